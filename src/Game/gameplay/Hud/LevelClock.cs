using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// The level's running time on the HUD, with the par beside it where the level or the mode has one. It counts game
/// time while the HUD is up: from the start of driving to the finish, without pauses or pickup cutscenes (the HUD
/// is hidden during those), so the time is the player's driving. The best time of each level is kept beside the
/// progress keys.
/// </summary>
public sealed class LevelClock : Component, ILevelStartPreparer
{
    /// <summary>
    /// Checkpoint runs without a par of their own get one from the route: this average speed (about 14 km/h, turns
    /// and traffic included; the autopilot drives about twice as fast), plus a stop per pickup.
    /// </summary>
    public const float ParMetresPerSecond = 4f;
    public const float ParSecondsPerPickup = 10f;

    public Text? timeText;
    public Text? parText;

    public float Seconds { get; private set; }
    public float? ParSeconds { get; private set; }
    public bool Stopped { get; private set; }

    private int _shownSeconds = -1;

    private static class MenuColors
    {
        public static readonly Color NewBest = new(1f, 0.82f, 0.25f);
        public static readonly Color Best = new(0.8f, 0.85f, 0.9f);
    }

    /// <summary>The HUD's whole-second labels, made behind the loading screen so driving allocates nothing.</summary>
    private static readonly Lazy<string[]> Labels = new(() => [.. Enumerable.Range(0, LabelledSeconds).Select(i => LevelProgress.FormatTime(i)[..^2])]);
    private const int LabelledSeconds = 3600;

    public bool Prepare(GameManager gm)
    {
        _ = Labels.Value;
        var route = gm.CurrentLevelRoot?.GetComponent<LevelRoute>();
        ParSeconds = route is null ? null : ParFor(route, gm.PlayedMode);
        if (parText is not null) parText.Value = ParSeconds is { } par ? "PAR " + LevelProgress.FormatTime(par)[..^2] : "TIME";
        Show();
        return true;
    }

    /// <summary>The par of a level: its own, or for a checkpoint run one worked out from the route's length.</summary>
    public static float? ParFor(LevelRoute route, int mode)
    {
        if (route.parSeconds > 0f) return route.parSeconds;
        if (mode != 1 || route.points.Count < 2) return null;
        var metres = 0f;
        for (var i = 1; i < route.points.Count; i++) metres += Vector2.Distance(route.points[i - 1], route.points[i]);
        var par = metres / ParMetresPerSecond + route.pickups.Count * ParSecondsPerPickup;
        return MathF.Ceiling(par / 10f) * 10f;
    }

    protected override void Update()
    {
        if (Stopped) return;
        Seconds += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        var whole = (int)Seconds;
        if (whole == _shownSeconds || timeText is null) return;
        _shownSeconds = whole;
        timeText.Value = Labels.Value[Math.Min(whole, LabelledSeconds - 1)];
        // Over par the clock turns red; the reward does not change.
        timeText.Color = ParSeconds is { } par && Seconds > par ? new Color(0.95f, 0.4f, 0.35f) : Color.White;
    }

    /// <summary>Stops the clock and writes the time, and the best or "NEW BEST", on the complete screen.</summary>
    public void FinishAndShow(int mode, int index, bool keep, Text? time, Text? best)
    {
        var (seconds, previous, newBest) = Finish(mode, index, keep);
        // The HUD reads whole seconds; the result is given to the tenth.
        if (time is not null) time.Value = LevelProgress.FormatTime(seconds);
        if (best is null) return;
        best.Value = newBest ? "NEW BEST" : previous is { } b ? "BEST " + LevelProgress.FormatTime(b) : "";
        best.Color = newBest ? MenuColors.NewBest : MenuColors.Best;
    }

    /// <summary>
    /// Stops the clock at the finish and keeps a new best time (a player's own level keeps nothing). Returns the
    /// time, the best before this run, and whether this run beat it.
    /// </summary>
    public (float Seconds, float? PreviousBest, bool NewBest) Finish(int mode, int index, bool keep)
    {
        Stopped = true;
        Show();
        var best = keep ? LevelProgress.BestTime(mode, index) : null;
        var newBest = keep && Seconds > 0f && (best is null || Seconds < best.Value);
        if (newBest) PreferenceStore.SetFloat(LevelProgress.BestTimeKey(mode, index), MathF.Round(Seconds, 2));
        return (Seconds, best, newBest);
    }
}
