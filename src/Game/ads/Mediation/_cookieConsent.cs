/*
 * Groups a consent panel with its yes and no buttons; each reference is null until assigned.
 */
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads.Mediation;

/// <summary>The in-game cookie question.</summary>
public sealed class _cookieConsent
{
    public SceneObject? consentPanel;
    public Button? yesButton;
    public Button? noButton;
}
