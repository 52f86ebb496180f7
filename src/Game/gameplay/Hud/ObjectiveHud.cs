using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// The objective while driving: bins collected of all and gates of all (in checkpoint mode the gates left), then
/// the depot; and what comes next with its distance along the route. Texts change only when a number does.
/// </summary>
public sealed class ObjectiveHud : Component
{
    public Text? progressText;
    public Text? nextText;

    private RouteGuide? _guide;
    private (int Bins, int Gates, int Metres, GoalKind? Kind) _shown = (-1, -1, -1, null);

    protected override void Update()
    {
        _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        if (_guide is null || _guide.Goals.Count == 0) return;
        var next = _guide.NextGoal;
        var metres = next is null ? 0 : (int)(MathF.Round(_guide.DistanceToGoal / 5f) * 5f);
        var now = (_guide.PickupsDone, _guide.GatesDone, metres, next?.Kind);
        if (now == _shown) return;
        // The progress line changes only with a goal done; the distance every few metres.
        if (progressText is not null && (now.PickupsDone != _shown.Bins || now.GatesDone != _shown.Gates))
            progressText.Value = Progress(_guide, PreferenceStore.GetInt("Mode", 0) == 1);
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

    public static string Progress(RouteGuide guide, bool checkpointMode)
    {
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        var binsLeft = guide.PickupsTotal - guide.PickupsDone;
        if (checkpointMode)
        {
            var left = guide.GatesTotal - guide.GatesDone;
            if (left == 0 && binsLeft == 0) return "All gates passed: drive to the depot";
            var gates = left > 0 ? $"Gates left: {I(left)}" : "All gates passed";
            return guide.PickupsTotal > 0 ? $"{gates}   Bins {I(guide.PickupsDone)} / {I(guide.PickupsTotal)}" : gates;
        }
        var parts = new List<string>();
        if (guide.PickupsTotal > 0) parts.Add($"Bins {I(guide.PickupsDone)} / {I(guide.PickupsTotal)}");
        if (guide.GatesTotal > 0) parts.Add($"Gates {I(guide.GatesDone)} / {I(guide.GatesTotal)}");
        var done = guide.PickupsDone == guide.PickupsTotal && guide.GatesDone == guide.GatesTotal;
        return done ? "All bins emptied: drive to the depot" : string.Join("   ", parts) + "   then the depot";
    }

    private static string GoalName(GoalKind kind) => kind switch
    {
        GoalKind.Pickup => "bin stop",
        GoalKind.Gate => "gate",
        _ => "depot",
    };
}
