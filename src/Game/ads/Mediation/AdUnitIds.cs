
namespace Curbside.Game.Ads.Mediation;

/// <summary>One ad unit as the scene gives it; only the Android identifier is used, trimmed.</summary>
public class AdUnitIds
{
    public string ANDROID = "";
    public string IOS = "";

    internal string Id => (ANDROID ?? "").Trim();
}
