using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>Keeps a picture at the filled end of a progress bar: the splash's truck drives along as the bar fills.</summary>
public sealed class RidesOnBar : Component
{
    public Slider? bar;
    /// <summary>The bar's length in its parent's units; the rider moves from −half to +half.</summary>
    public float length;
    public float y;

    protected override void Update()
    {
        if (bar is null || GetComponent<RectTransform>() is not { } rect) return;
        var k = bar.MaxValue > bar.MinValue ? (bar.Value - bar.MinValue) / (bar.MaxValue - bar.MinValue) : 0f;
        rect.AnchoredPosition = new Vector2((Math.Clamp(k, 0f, 1f) - 0.5f) * length, y);
    }
}
