using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>A parameterless game-event channel (a data asset made by scene code): raising it calls every listener.</summary>
public class BrambleGameEventSO
{
    public List<BrambleGameEventListener> listeners = [];

    public void RegisterListener(BrambleGameEventListener listener) => listeners.Add(listener);

    public void UnRegisterListener(BrambleGameEventListener listener) => listeners.Remove(listener);

    /// <summary>Calls listeners from the last registered to the first.</summary>
    public void Raise()
    {
        // Walk a copy: a listener that unregisters (itself or another) mid-walk must not make us skip or repeat one.
        var snapshot = listeners.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            if (snapshot[i].IsAlive()) snapshot[i].OnEventRaised();
        }
    }
}
