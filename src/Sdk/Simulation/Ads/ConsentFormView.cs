/*
 * Shows a consent card over a dark shade and reports the player's choice as one bool. Build lays
 * out the form and keeps the callback; both buttons lead to Answer, which passes the choice on at
 * most once per Build. Nothing here hides the form afterwards, so that is left to the callback's
 * owner.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Sdk.Simulation.Ads;

/// <summary>The consent service's own form: what the ads may use, and consent or do not consent.</summary>
public sealed class ConsentFormView : Component
{
    private Action<bool>? _answered;

    /// <summary>
    /// Both buttons are null until Build has run.
    /// </summary>
    public Button ConsentButton { get; private set; } = null!;
    public Button DoNotConsentButton { get; private set; } = null!;

    internal void Build(Action<bool> answered)
    {
        _answered = answered;
        Ui.Panel(this, new Color(0, 0, 0, 0.7f), "Shade", rounded: false);
        var card = Ui.Panel(this, new Color(0.97f, 0.97f, 0.98f), "Form");
        card.RectTransform.AnchorTo(AnchorPreset.Center, Vector2.Zero, new Vector2(420, 250));
        var title = Ui.Text(card, "Curbside asks for your consent", 20, new Color(0.1f, 0.1f, 0.12f), name: "Title");
        title.RectTransform.AnchorTo(AnchorPreset.Top, new Vector2(0, -14), new Vector2(400, 30));
        var body = Ui.Text(card,
            "The game's partners would like to use your data to show you personalised ads and measure them. " +
            "You can change your choice later in the privacy options. (Simulated consent form.)",
            13, new Color(0.2f, 0.2f, 0.25f), name: "Body");
        body.Wrap = true;
        body.RectTransform.AnchorTo(AnchorPreset.Top, new Vector2(0, -50), new Vector2(380, 110));
        ConsentButton = Ui.Button(card, "Consent", () => Answer(true), new Vector2(170, 40), new Color(0.2f, 0.45f, 0.9f), "Consent", 16);
        // Half of 170 is 85, so offsets of 95 and -95 leave 10 units either side of the centre, a
        // 20-unit gap.
        ConsentButton.RectTransform.AnchorTo(AnchorPreset.Bottom, new Vector2(95, 16), new Vector2(170, 40));
        DoNotConsentButton = Ui.Button(card, "Do not consent", () => Answer(false), new Vector2(170, 40), new Color(0.85f, 0.85f, 0.88f), "Do not consent", 16);
        DoNotConsentButton.RectTransform.AnchorTo(AnchorPreset.Bottom, new Vector2(-95, 16), new Vector2(170, 40));
    }

    private void Answer(bool accepted)
    {
        // Cleared before the call, so a second press, or one made from inside the callback, finds
        // null and reports nothing.
        var answered = _answered;
        _answered = null;
        answered?.Invoke(accepted);
    }
}
