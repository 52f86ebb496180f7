using Curbside.Engine.Core;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2, RegulatedUSState = 3, Other = 4 }

/// <summary>What the simulated consent form answers when it is shown.</summary>
public enum FormAnswer
{
    Accept,
    Decline,
    Error,
    /// <summary>The form is drawn in the window and waits for the player's answer.</summary>
    Ask,
}

/// <summary>Section "consent" of the SDK profile.</summary>
public sealed class ConsentProfile
{
    public const string SectionName = "consent";

    public double UpdateSeconds { get; set; }

    /// <summary>The information update fails with an error.</summary>
    public bool UpdateFails { get; set; }

    /// <summary>Where the player is when no debug geography is given.</summary>
    public DebugGeography Region { get; set; } = DebugGeography.Other;

    public double FormSeconds { get; set; }
    public FormAnswer Answer { get; set; } = FormAnswer.Accept;

    internal static ConsentProfile Current => SdkProfile.Current.Section<ConsentProfile>(SectionName);
}

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = [];
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
}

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

/// <summary>The consent form: shown only when required and not yet answered; its answer is the profile's.</summary>
public static class ConsentForm
{
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed)
    {
        if (!ConsentInformation.FormRequired)
        {
            SdkCall.After(0, () => dismissed(null));
            return;
        }
        ShowForm(dismissed);
    }

    /// <summary>The privacy options form: lets the player answer again.</summary>
    public static void ShowPrivacyOptionsForm(Action<FormError?> dismissed) => ShowForm(dismissed);

    private static void ShowForm(Action<FormError?> dismissed)
    {
        var p = ConsentProfile.Current;
        SdkCall.After(p.FormSeconds, () =>
        {
            if (p.Answer == FormAnswer.Ask)
            {
                Simulation.Ads.AdScreen.Current.AskConsent(accepted =>
                {
                    ConsentInformation.Answer(accepted);
                    dismissed(null);
                });
                return;
            }
            if (p.Answer == FormAnswer.Error)
            {
                dismissed(new FormError(1, "The consent form could not be loaded."));
                return;
            }
            ConsentInformation.Answer(p.Answer == FormAnswer.Accept);
            dismissed(null);
        });
    }
}
