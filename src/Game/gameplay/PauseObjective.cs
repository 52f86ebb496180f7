using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay;

/// <summary>Repeats the level's objective on the pause screen, so a player who forgot the task can read it again.</summary>
public sealed class PauseObjective : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label is null) return;
        var goal = GameManager.instance?.CurrentLevelRecord?.objectiveText ?? "";
        label.Value = goal.Length == 0 ? "" : "Objective: " + goal;
    }
}
