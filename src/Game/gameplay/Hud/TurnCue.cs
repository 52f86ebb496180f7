using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;
using Curbside.Game.Content;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>How urgent the turn cue is.</summary>
public enum TurnCueStage { Ahead, SlowDown, Now }

/// <summary>
/// The route advisor's cue: "TURN LEFT" / "TURN RIGHT" with an arrow and the distance to the junction, shown from
/// <see cref="showWithinMetres"/> before the turn until the truck is through it, while the path line shows.
/// The moments it asks the driver to slow down and to steer move with the truck's speed: a loaded truck at speed
/// needs time to see the cue, brake and turn the wheel, so a fixed distance comes too late when fast.
/// Strings are made once, so the HUD allocates nothing per frame.
/// </summary>
public sealed class TurnCue : Component, ILevelStartPreparer
{
    public SceneObject? panel;
    public Image? background;
    public Text? actionText, distanceText;
    public Image? arrow;
    public float showWithinMetres = 180f;
    /// <summary>Before the middle of a turn, where a truck starts to steer for a town corner, metres.</summary>
    public float nowMetres = 8f;
    /// <summary>Seconds a driver takes to see the cue and act on it.</summary>
    public float reactionSeconds = 1f;
    /// <summary>A speed a truck takes a town corner at, km/h.</summary>
    public float turnSpeed = 18f;
    /// <summary>Braking a driver does without a fright, m/s².</summary>
    public float comfortableBraking = 3f;
    public Color aheadColor = new(0.06f, 0.32f, 0.55f, 0.92f);
    public Color slowColor = new(0.78f, 0.42f, 0.05f, 0.94f);
    public Color nowColor = new(0.1f, 0.55f, 0.25f, 0.94f);

    private RouteGuide? _guide;
    private VehicleController? _vehicle;
    private SceneObject? _truck;
    private static readonly string[] Distances = Enumerable.Range(0, 61).Select(i => string.Create(CultureInfo.InvariantCulture, $"in {i * 5} m")).ToArray();
    private static readonly string[] SlowDistances = Distances.Select(d => d + ", slow down").ToArray();

    public bool Prepare(GameManager gm)
    {
        _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        return Distances.Length > 0;
    }

    /// <summary>Where the cue says "now": the steering point plus what the truck covers while the driver reacts.</summary>
    public float NowDistance(float speedKmh) => nowMetres + MathF.Max(speedKmh, 0f) / 3.6f * reactionSeconds;

    /// <summary>Which cue a truck this far from the turn at this speed gets.</summary>
    public TurnCueStage StageAt(float metres, float speedKmh)
    {
        var now = NowDistance(speedKmh);
        if (metres <= now) return TurnCueStage.Now;
        var v = MathF.Max(speedKmh, 0f) / 3.6f;
        var vt = turnSpeed / 3.6f;
        if (v <= vt + 0.5f) return TurnCueStage.Ahead;
        // Reaction, then braking down to the corner speed, before the steering point.
        var slowFrom = now + v * reactionSeconds + (v * v - vt * vt) / (2f * MathF.Max(comfortableBraking, 0.5f));
        return metres <= slowFrom ? TurnCueStage.SlowDown : TurnCueStage.Ahead;
    }

    /// <summary>The distance wording: "now" up close, else in steps of 5 m (10 m beyond 100 m), with "slow down" when due.</summary>
    public static string DistanceText(float metres, TurnCueStage stage)
    {
        if (stage == TurnCueStage.Now) return "now";
        var step = metres > 100f ? 10f : 5f;
        var rounded = (int)(MathF.Round(metres / step) * step);
        var i = Math.Clamp(rounded / 5, 0, Distances.Length - 1);
        return stage == TurnCueStage.SlowDown ? SlowDistances[i] : Distances[i];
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
        var metres = _guide!.DistanceToTurn;
        var stage = StageAt(metres, TruckSpeed());
        if (actionText is not null) actionText.Value = t.Direction == TurnDirection.Left ? "TURN LEFT" : "TURN RIGHT";
        if (distanceText is not null) distanceText.Value = DistanceText(metres, stage);
        if (arrow is not null) arrow.Sprite = t.Direction == TurnDirection.Left ? HudIcons.TurnLeft : HudIcons.TurnRight;
        if (background is not null) background.Color = stage switch { TurnCueStage.Now => nowColor, TurnCueStage.SlowDown => slowColor, _ => aheadColor };
    }

    private float TruckSpeed()
    {
        var truck = GameManager.instance?.mainVehicle;
        if (!ReferenceEquals(truck, _truck))
        {
            _truck = truck;
            _vehicle = truck.IsAlive() ? truck!.GetComponent<VehicleController>() : null;
        }
        return _vehicle is not null && _truck.IsAlive() ? _vehicle.speed : 0f;
    }
}
