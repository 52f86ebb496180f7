/*
 * Plain switches and object references for a countdown panel, with no logic of its own. The
 * references start null; by default the count is 3 and the background and time-scale pause are on.
 */
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads.Mediation;

/// <summary>The loading countdown panel and its switches.</summary>
public sealed class _loadingAdStuff
{
    public bool ShowLoadingBar;
    public bool ShowWhenLoaded;
    public bool ShowBackground = true;
    public bool PauseTimeScale = true;
    public bool PauseAudioListerner;
    public int _CountdownTime = 3;
    public SceneObject? _Timer_Panel;
    public SceneObject? _FullScreenBackGround;
    public Text? _CountdownDisplay;
    public SceneObject? LoadingType_Integer;
    public SceneObject? LoadingType_Bar;
    public Slider? Loading_Bar;
    public SceneObject? BlackBackgroundImageForBanners;
}
