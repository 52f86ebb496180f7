using Curbside.Engine.Core;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Android;

/// <summary>
/// Android runtime permissions. Granted permissions are kept on the device between runs (<see cref="SdkStorage"/>);
/// a request shows the prompt and the profile's answer comes after its latency. Game thread only.
/// </summary>
public static class Permission
{
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";
    public const string StorageFile = "android-permissions.txt";

    private static readonly List<string> Requests = [];
    private static HashSet<string>? _granted;

    static Permission() => StaticState.Register(nameof(Permission), static () =>
    {
        Requests.Clear();
        _granted = null;
    });

    /// <summary>Every permission requested in this run, in order (tests).</summary>
    public static IReadOnlyList<string> Requested => Requests;

    public static bool HasUserAuthorizedPermission(string permission) => Granted.Contains(permission);

    /// <summary>Shows the prompt; <paramref name="answered"/> hears whether it was granted (not for a dismissed prompt).</summary>
    public static void RequestUserPermission(string permission, Action<string, bool>? answered = null)
    {
        Requests.Add(permission);
        var profile = SdkProfile.Current.Section<AndroidProfile>(AndroidProfile.SectionName);
        SdkCall.After(profile.AnswerSeconds, () =>
        {
            if (profile.Answer == PermissionAnswer.Dismiss) return;
            var granted = profile.Answer == PermissionAnswer.Grant;
            if (granted && Granted.Add(permission)) SdkStorage.Write(StorageFile, string.Join('\n', Granted.Order(StringComparer.Ordinal)));
            answered?.Invoke(permission, granted);
        });
    }

    private static HashSet<string> Granted => _granted ??= Load();

    private static HashSet<string> Load()
    {
        var text = SdkStorage.Read(StorageFile) ?? "";
        return new HashSet<string>(text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
    }
}
