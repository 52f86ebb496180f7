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
        _guide ??= SceneObject.FindObjectsOfType<RouteGuide>().FirstOrDefault();
        if (_guide is null || _guide.Goals.Count == 0) return;
        var next = _guide.NextGoal;
        var metres = next is null ? 0 : (int)(MathF.Round(_guide.DistanceToGoal / 5f) * 5f);
        var now = (_guide.PickupsDone, _guide.GatesDone, metres, next?.Kind);
        if (now == _shown) return;
        _shown = now;
        if (progressText is not null) progressText.Value = Progress(_guide, PreferenceStore.GetInt("Mode", 0) == 1);
        if (nextText is not null) nextText.Value = next is null ? "" : $"Next: {GoalName(next.Kind)}  {metres.ToString(CultureInfo.InvariantCulture)} m";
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
