using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Locks (or unlocks) a button for a block: enabled = !isStartingLocked, then enabled = isStartingLocked.</summary>
public sealed class DisposableLockButton : DisposableScope
{
    private readonly Component _button;
    private readonly bool _isStartingLocked;

    public DisposableLockButton(Component button, bool isStartingLocked)
    {
        _button = button;
        _isStartingLocked = isStartingLocked;
        button.Enabled = !isStartingLocked;
    }

    protected override void OnEnd()
    {
        if (_button.IsAlive()) _button.Enabled = _isStartingLocked;
    }
}
