using Curbside.Engine.Core;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Tracking;

/// <summary>The app-tracking authorization status.</summary>
public enum AuthorizationStatus
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}

/// <summary>Section "tracking" of the SDK profile.</summary>
public sealed class TrackingProfile
{
    public const string SectionName = "tracking";

    /// <summary>From the first status read (the prompt appearing) to the player's answer.</summary>
    public double AnswerSeconds { get; set; }

    /// <summary>The status once answered.</summary>
    public AuthorizationStatus Answer { get; set; } = AuthorizationStatus.Authorized;
}

/// <summary>
/// The app-tracking permission. The first status read shows the prompt; the status is "not determined" until the
/// profile's answer comes after its latency. Game thread only.
/// </summary>
public static class TrackingTransparency
{
    private static double? _askedAt;

    static TrackingTransparency() => StaticState.Register(nameof(TrackingTransparency), static () => _askedAt = null);

    public static AuthorizationStatus GetAuthorizationStatus()
    {
        var profile = SdkProfile.Current.Section<TrackingProfile>(TrackingProfile.SectionName);
        var now = GameEngine.Current.Time.UnscaledTimeSinceStart;
        _askedAt ??= now;
        return now - _askedAt.Value >= profile.AnswerSeconds - 1e-9 ? profile.Answer : AuthorizationStatus.NotDetermined;
    }
}
