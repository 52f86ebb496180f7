using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>A parameterless game-event channel (a data asset made by scene code): raising it calls every listener.</summary>
public class BrambleGameEventSO
{
    public List<BrambleGameEventListener> listeners = [];

    // Listeners taken off during a raise and not yet passed by its walk, with how many of their entries went.
    private Dictionary<BrambleGameEventListener, int>? _removedDuringRaise;
    private int _raising;

    public void RegisterListener(BrambleGameEventListener listener) => listeners.Add(listener);

    public void UnRegisterListener(BrambleGameEventListener listener)
    {
        if (!listeners.Remove(listener) || _raising == 0) return;
        _removedDuringRaise ??= new Dictionary<BrambleGameEventListener, int>(ReferenceEqualityComparer.Instance);
        _removedDuringRaise[listener] = _removedDuringRaise.GetValueOrDefault(listener) + 1;
    }

    /// <summary>Calls listeners from the last registered to the first; one taken off before its turn is not called.</summary>
    public void Raise()
    {
        // Walk a copy, so removals mid-walk neither skip nor repeat anyone. Removal takes a listener's first entry,
        // the one the downward walk reaches last, so an entry removed ahead of the walk is the next one met.
        var snapshot = listeners.ToArray();
        _raising++;
        try
        {
            for (var i = snapshot.Length - 1; i >= 0; i--)
            {
                var listener = snapshot[i];
                if (_removedDuringRaise is { } removed && removed.TryGetValue(listener, out var n))
                {
                    if (n == 1) removed.Remove(listener);
                    else removed[listener] = n - 1;
                    continue;
                }
                if (listener.IsAlive()) listener.OnEventRaised();
            }
        }
        finally
        {
            if (--_raising == 0) _removedDuringRaise?.Clear();
        }
    }
}
