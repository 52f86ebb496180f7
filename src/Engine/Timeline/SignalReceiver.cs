using Curbside.Engine.Core;

namespace Curbside.Engine.Timeline;

/// <summary>
/// Reactions to timeline signals by name, wired by scene code. A signal that names no reaction here falls back to a
/// public parameterless method of that name on the object's components.
/// </summary>
public sealed class SignalReceiver : Component
{
    private readonly Dictionary<string, Action> _reactions = new(StringComparer.Ordinal);

    /// <summary>Sets (or replaces) the reaction to <paramref name="signal"/>.</summary>
    public void AddReaction(string signal, Action reaction)
    {
        ArgumentNullException.ThrowIfNull(reaction);
        _reactions[signal] = reaction;
    }

    public void RemoveReaction(string signal) => _reactions.Remove(signal);

    /// <summary>Calls the reaction to <paramref name="signal"/>; false when there is none.</summary>
    public bool TryReact(string signal)
    {
        if (!_reactions.TryGetValue(signal, out var reaction)) return false;
        reaction();
        return true;
    }
}
