using Curbside.Engine.Core;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

/// <summary>The consent state of this player: asked for, answered and remembered across runs.</summary>
public static class ConsentInformation
{
    private const string StoreFile = "consent.txt";
    private static ConsentStatus? _status;
    private static bool _required;

    static ConsentInformation() => StaticState.Register(nameof(ConsentInformation), static () =>
    {
        _status = null;
        _required = false;
    });

    public static ConsentStatus ConsentStatus => _status ??= Stored();

    /// <summary>Ads may be requested: consent was given or is not needed here.</summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Obtained && !Declined;

    /// <summary>The remembered answer was a refusal.</summary>
    public static bool Declined { get; private set; }

    internal static bool FormRequired => _required && ConsentStatus is ConsentStatus.Required or ConsentStatus.Unknown;

    /// <summary>Asks the service whether this player must be asked; the answer arrives on the game thread.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(request);
        var p = ConsentProfile.Current;
        var geography = request.ConsentDebugSettings?.DebugGeography is { } g and not DebugGeography.Disabled ? g : p.Region;
        SdkCall.After(p.UpdateSeconds, () =>
        {
            if (p.UpdateFails || !Engine.Platform.Connectivity.IsOnline)
            {
                completed(new FormError(2, "Error making request: the consent service could not be reached."));
                return;
            }
            _required = geography is DebugGeography.EEA or DebugGeography.RegulatedUSState;
            if (!_required && ConsentStatus != ConsentStatus.Obtained) _status = ConsentStatus.NotRequired;
            else if (_required && ConsentStatus == ConsentStatus.NotRequired) _status = ConsentStatus.Required;
            completed(null);
        });
    }

    /// <summary>Forgets the answer (testing the form again).</summary>
    public static void Reset()
    {
        _status = ConsentStatus.Unknown;
        Declined = false;
        _required = false;
        SdkStorage.Write(StoreFile, "");
    }

    internal static void Answer(bool accepted)
    {
        _status = ConsentStatus.Obtained;
        Declined = !accepted;
        SdkStorage.Write(StoreFile, accepted ? "accepted" : "declined");
    }

    private static ConsentStatus Stored()
    {
        var text = SdkStorage.Read(StoreFile)?.Trim();
        Declined = text == "declined";
        return text is "accepted" or "declined" ? ConsentStatus.Obtained : ConsentStatus.Unknown;
    }
}
