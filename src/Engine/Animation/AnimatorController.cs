using System.Text.Json;
using Curbside.Engine.Timeline;

namespace Curbside.Engine.Animation;

/// <summary>
/// An animation state machine as data: states, trigger and exit-time transitions, and a default state (the first
/// state when unset). Several animators may share one controller.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public List<AnimatorState> States { get; set; } = [];
    public List<AnimatorTransition> Transitions { get; set; } = [];
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, float length = 1f, bool loop = true)
    {
        var state = new AnimatorState { Name = name, Length = length, Loop = loop };
        States.Add(state);
        return state;
    }

    /// <summary>A move from <paramref name="from"/> to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorTransition AddTransition(string from, string to, string trigger)
    {
        var t = new AnimatorTransition { From = from, To = to, Trigger = trigger };
        Transitions.Add(t);
        return t;
    }

    /// <summary>A move to <paramref name="to"/> from whatever plays, when <paramref name="trigger"/> is set.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, string trigger) => AddTransition("", to, trigger);

    /// <summary>A move from <paramref name="from"/> to <paramref name="to"/> once <paramref name="exitTime"/> cycles have played.</summary>
    public AnimatorTransition AddExitTransition(string from, string to, float exitTime = 1f)
    {
        var t = new AnimatorTransition { From = from, To = to, ExitTime = exitTime };
        Transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in States)
        {
            var (shortHash, fullHash) = s.Hashes;
            if (shortHash == hash || fullHash == hash) return s;
        }
        return null;
    }

    public bool UsesTrigger(string trigger)
    {
        foreach (var t in Transitions) if (t.Trigger == trigger) return true;
        return false;
    }

    public AnimatorState? GetDefaultState() =>
        string.IsNullOrEmpty(DefaultState) ? (States.Count > 0 ? States[0] : null) : FindState(DefaultState);

    /// <summary>Problems that would make the controller misbehave, each naming its field; empty when sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        var where = string.IsNullOrEmpty(Name) ? "controller" : $"controller '{Name}'";
        var names = new HashSet<string>();
        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (s is null) { errors.Add($"{where}.states[{i}] is missing."); continue; }
            if (string.IsNullOrEmpty(s.Name)) errors.Add($"{where}.states[{i}].name is empty.");
            else if (!names.Add(s.Name)) errors.Add($"{where}.states[{i}].name '{s.Name}' is used twice.");
            if (!float.IsFinite(s.Length) || s.Length <= 0) errors.Add($"{where}.states[{i}].length must be above 0 seconds (was {s.Length}).");
            if (!float.IsFinite(s.Speed) || s.Speed < 0) errors.Add($"{where}.states[{i}].speed must be 0 or more (was {s.Speed}).");
        }
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t is null) { errors.Add($"{where}.transitions[{i}] is missing."); continue; }
            if (!t.IsFromAnyState && !names.Contains(t.From)) errors.Add($"{where}.transitions[{i}].from names no state ('{t.From}').");
            if (!names.Contains(t.To)) errors.Add($"{where}.transitions[{i}].to names no state ('{t.To}').");
            if (string.IsNullOrEmpty(t.Trigger) && t.ExitTime is null) errors.Add($"{where}.transitions[{i}] has neither a trigger nor an exit time.");
        }
        if (!string.IsNullOrEmpty(DefaultState) && !names.Contains(DefaultState)) errors.Add($"{where}.defaultState names no state ('{DefaultState}').");
        return errors;
    }

    /// <summary>Reads a controller; malformed or unsound data throws <see cref="InvalidDataException"/> naming the field.</summary>
    public static AnimatorController FromJson(string json, string source = "controller")
    {
        AnimatorController? c;
        try
        {
            c = JsonSerializer.Deserialize<AnimatorController>(json, TimelineAsset.JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not a valid animator controller{(ex.Path is null ? "" : " at " + ex.Path)}: {ex.Message}", ex);
        }
        if (c is null) throw new InvalidDataException($"{source}: the animator controller is empty.");
        var errors = c.Validate();
        if (errors.Count > 0) throw new InvalidDataException($"{source}: {string.Join(" ", errors)}");
        return c;
    }
}
