namespace Curbside.Game.Ads.Mediation;

/// <summary>Which banners give way to full-screen ads.</summary>
#pragma warning disable CS8981 // the scene names the record so
public sealed class advanced
#pragma warning restore CS8981
{
    public bool HideAllBannersWhenFullScreenAdShown;
    public bool OnlyHideTopBannersWhenAppOpenShown;
}
