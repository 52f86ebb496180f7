using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Sdk.Simulation.Ads;

/// <summary>A banner or medium rectangle in its slot: a small poster plainly marked as a test. A press on it is its click.</summary>
public sealed class BannerAdView : Component
{
    public string Network { get; private set; } = "";
    public Vector2 Size { get; private set; }
    public BannerAnchor Anchor { get; private set; }
    public string Product { get; private set; } = "";
    public bool Visible => SceneObject.ActiveSelf && !IsDestroyed;

    private Action? _clicked;

    internal void Build(string network, Vector2 size, BannerAnchor anchor, int seed, Action? collapse, Action? clicked)
    {
        _clicked = clicked;
        Network = network;
        Size = size;
        Anchor = anchor;
        var (product, line) = Creatives.Pick(seed);
        Product = product;
        var rect = GetComponent<RectTransform>()!;
        var preset = (AnchorPreset)(int)anchor;
        rect.AnchorTo(preset, Vector2.Zero, size);
        var body = SceneObject.AddComponent(new Image { Color = AdScreen.Tone(seed, 2) });
        body.RaycastTarget = true;
        // Pressed with the pointer only, as the full-screen poster is.
        SceneObject.AddComponent(new Button { Navigable = false }).OnClick.AddListener(Click);
        var tall = size.Y >= 120;
        var title = Ui.Text(this, product, tall ? 30 : Math.Min(22, size.Y * 0.42f), Color.White, name: "Product");
        title.RectTransform.StretchFill(4, tall ? 60 : 2, 4, tall ? 90 : size.Y * 0.4f);
        var mark = Ui.Text(this, tall ? Creatives.TestMark + "\n" + line : Creatives.TestMark + " · " + network,
            tall ? 14 : Math.Min(13, size.Y * 0.26f), new Color(1f, 0.9f, 0.3f), name: "Test mark");
        mark.RectTransform.StretchFill(4, tall ? 150 : size.Y * 0.6f, 4, 2);
        if (collapse is null) return;
        CollapseButton = Ui.Button(this, "^", collapse, new Vector2(28, 20), new Color(0.9f, 0.9f, 0.9f), "Collapse ad", 14);
        var edge = anchor is BannerAnchor.TopLeft or BannerAnchor.Top or BannerAnchor.TopRight ? AnchorPreset.Bottom : AnchorPreset.Top;
        CollapseButton.RectTransform.AnchorTo(edge, Vector2.Zero, new Vector2(28, 20));
    }

    /// <summary>A press on the banner: the ad was clicked. Its product is made up, so no page opens.</summary>
    public void Click()
    {
        if (IsDestroyed) return;
        Creatives.LogClick(Product, Network);
        _clicked?.Invoke();
    }

    /// <summary>The fold control of an expanded collapsible banner.</summary>
    public Button? CollapseButton { get; private set; }

    internal void Resize(Vector2 size)
    {
        Size = size;
        GetComponent<RectTransform>()!.SizeDelta = size;
        if (CollapseButton is not null) CollapseButton.SceneObject.SetActive(false);
    }

    public void SetVisible(bool visible)
    {
        if (!IsDestroyed) SceneObject.SetActive(visible);
    }
}
