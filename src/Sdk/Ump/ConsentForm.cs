/*
 * Shows the consent form after the profile's delay and records the answer through
 * ConsentInformation before calling dismissed; FormRequired stays false until
 * ConsentInformation.Update finds a region that needs consent.
 */
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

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
                    // Recorded before dismissed runs, so the callback already sees the new status.
                    ConsentInformation.Answer(accepted);
                    dismissed(null);
                });
                return;
            }
            if (p.Answer == FormAnswer.Error)
            {
                // Nothing is recorded on error, so a required form stays required.
                dismissed(new FormError(1, "The consent form could not be loaded."));
                return;
            }
            // Decline passes false: the status still becomes Obtained, but Declined makes
            // CanRequestAds false.
            ConsentInformation.Answer(p.Answer == FormAnswer.Accept);
            dismissed(null);
        });
    }
}
