using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Content;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// The route advisor's cue: "TURN LEFT" / "TURN RIGHT" with an arrow and the distance to the junction, shown from
/// <see cref="showWithinMetres"/> before the turn until the truck is through it, while the path line shows.
/// Strings are made once, so the HUD allocates nothing per frame.
/// </summary>
public sealed class TurnCue : Component, ILevelStartPreparer
{
    public SceneObject? panel;
    public Text? actionText, distanceText;
    public Image? arrow;
    public float showWithinMetres = 180f;
    /// <summary>Closer than this, the cue says "now".</summary>
    public float nowMetres = 12f;

    private RouteGuide? _guide;
    private static readonly string[] Distances = Enumerable.Range(0, 61).Select(i => string.Create(CultureInfo.InvariantCulture, $"in {i * 5} m")).ToArray();

    public bool Prepare(GameManager gm)
    {
        _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        return Distances.Length > 0;
    }

    /// <summary>The distance wording: "now" up close, else in steps of 5 m (10 m beyond 100 m).</summary>
    public static string DistanceText(float metres, float nowMetres)
    {
        if (metres <= nowMetres) return "now";
        var step = metres > 100f ? 10f : 5f;
        var rounded = (int)(MathF.Round(metres / step) * step);
        return Distances[Math.Clamp(rounded / 5, 0, Distances.Length - 1)];
    }

    protected override void Update()
    {
        _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        var line = _guide?.drawer;
        var turn = _guide?.NextTurn;
        var show = turn is not null && line is not null && line.SceneObject.ActiveInHierarchy && _guide!.DistanceToTurn <= showWithinMetres;
        if (panel is not null && panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        var t = turn!.Value;
        if (actionText is not null) actionText.Value = t.Direction == TurnDirection.Left ? "TURN LEFT" : "TURN RIGHT";
        if (distanceText is not null) distanceText.Value = DistanceText(_guide!.DistanceToTurn, nowMetres);
        if (arrow is not null) arrow.Sprite = t.Direction == TurnDirection.Left ? HudIcons.TurnLeft : HudIcons.TurnRight;
    }
}
