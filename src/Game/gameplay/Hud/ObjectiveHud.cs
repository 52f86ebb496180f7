using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// The objective while driving: bins collected of all and gates of all (in checkpoint mode the gates left), then
/// the depot; and what comes next with its distance along the route. Texts change only when a number does.
/// </summary>
public sealed class ObjectiveHud : Component, ILevelStartPreparer
{
    public Text? progressText;
    public Text? nextText;

    private RouteGuide? _guide;
    private (int Bins, int Gates, int Metres, GoalKind? Kind) _shown = (-1, -1, -1, null);
    private readonly Dictionary<(bool Checkpoints, int Bins, int BinsTotal, int Gates, int GatesTotal), string> _progressLines = [];
    private int _preparedLevel = -1;

    /// <summary>Makes every progress line and distance line this level can show, so driving allocates no text.</summary>
    public bool Prepare(GameManager gm)
    {
        _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        if (_guide is null) return false;
        _guide.PrepareFor(gm);
        if (_guide.Goals.Count == 0) return false;
        if (_preparedLevel == gm.currentLevel) return true;
        _preparedLevel = gm.currentLevel;
        var checkpoints = PreferenceStore.GetInt("Mode", 0) == 1;
        for (var b = 0; b <= _guide.PickupsTotal; b++)
            for (var g = 0; g <= _guide.GatesTotal; g++)
                ProgressLine(checkpoints, b, _guide.PickupsTotal, g, _guide.GatesTotal);
        // The distance shown is along the route, or straight to the goal when off it: the route's length with a margin.
        var farthest = (int)MathF.Min(MetreSteps * MetreStep, _guide.Goals[^1].Along + 100f);
        foreach (var goal in _guide.Goals)
            for (var m = 0; m <= farthest; m += MetreStep) NextLine(goal.Kind, m);
        return true;
    }

    private string ProgressLine(bool checkpoints, int bins, int binsTotal, int gates, int gatesTotal)
    {
        var key = (checkpoints, bins, binsTotal, gates, gatesTotal);
        if (!_progressLines.TryGetValue(key, out var line)) _progressLines[key] = line = Progress(checkpoints, bins, binsTotal, gates, gatesTotal);
        return line;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm is null || !Prepare(gm)) return;
        var guide = _guide!;
        var next = guide.NextGoal;
        var metres = next is null ? 0 : (int)(MathF.Round(guide.DistanceToGoal / 5f) * 5f);
        var now = (guide.PickupsDone, guide.GatesDone, metres, next?.Kind);
        if (now == _shown) return;
        // The progress line changes only with a goal done; the distance every few metres.
        if (progressText is not null && (now.PickupsDone != _shown.Bins || now.GatesDone != _shown.Gates))
            progressText.Value = ProgressLine(PreferenceStore.GetInt("Mode", 0) == 1, now.PickupsDone, guide.PickupsTotal, now.GatesDone, guide.GatesTotal);
        _shown = now;
        if (nextText is not null) nextText.Value = next is null ? "" : NextLine(next.Kind, metres);
    }

    private const int MetreStep = 5;
    private const int MetreSteps = 400;
    private static readonly string?[][] NextLines = new string?[3][];

    /// <summary>"Next: gate  40 m": made once per kind and distance, so driving allocates no text.</summary>
    public static string NextLine(GoalKind kind, int metres)
    {
        var step = metres / MetreStep;
        if (metres < 0 || metres % MetreStep != 0 || step > MetreSteps)
            return $"Next: {GoalName(kind)}  {metres.ToString(CultureInfo.InvariantCulture)} m";
        var row = NextLines[(int)kind] ??= new string?[MetreSteps + 1];
        return row[step] ??= $"Next: {GoalName(kind)}  {metres.ToString(CultureInfo.InvariantCulture)} m";
    }

    public static string Progress(RouteGuide guide, bool checkpointMode) =>
        Progress(checkpointMode, guide.PickupsDone, guide.PickupsTotal, guide.GatesDone, guide.GatesTotal);

    private static string Progress(bool checkpointMode, int binsDone, int binsTotal, int gatesDone, int gatesTotal)
    {
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        var binsLeft = binsTotal - binsDone;
        if (checkpointMode)
        {
            var left = gatesTotal - gatesDone;
            if (left == 0 && binsLeft == 0) return "All gates passed: drive to the depot";
            var gates = left > 0 ? $"Gates left: {I(left)}" : "All gates passed";
            return binsTotal > 0 ? $"{gates}   Bins {I(binsDone)} / {I(binsTotal)}" : gates;
        }
        var parts = new List<string>();
        if (binsTotal > 0) parts.Add($"Bins {I(binsDone)} / {I(binsTotal)}");
        if (gatesTotal > 0) parts.Add($"Gates {I(gatesDone)} / {I(gatesTotal)}");
        var done = binsDone == binsTotal && gatesDone == gatesTotal;
        return done ? "All bins emptied: drive to the depot" : string.Join("   ", parts) + "   then the depot";
    }

    private static string GoalName(GoalKind kind) => kind switch
    {
        GoalKind.Pickup => "bin stop",
        GoalKind.Gate => "gate",
        _ => "depot",
    };
}
