using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>A fake bar for an ad loading screen: from 12% to full in about 2.5 s of game time; no ad is asked for.</summary>
public sealed class LoadingScreenAdvertisement : Component
{
    public const float StartValue = 0.12f, Speed = 0.35f;

    public Slider? _loadingBar;
    public Text? _loadingText;
    public bool adShown;

    private bool _filling;

    protected override void OnEnable()
    {
        _filling = true;
        Show(StartValue);
    }

    protected override void Update()
    {
        if (!_filling || _loadingBar is null) return;
        var value = Math.Min(1f, _loadingBar.Value + Speed * Time.DeltaTime);
        Show(value);
        if (value < 1f) return;
        _filling = false;
        Log.Info("Loading complete!");
    }

    private void Show(float value)
    {
        _loadingBar?.Value = value;
        _loadingText?.Value = AdsWrapper.Percent(value);
    }
}
