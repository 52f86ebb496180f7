using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Enables (or disables) a component for a block, then sets the opposite.</summary>
public sealed class DisposableEnableComponent : DisposableScope
{
    private readonly Component _component;
    private readonly bool _isStartingEnabled;

    public DisposableEnableComponent(Component component, bool isStartingEnabled)
    {
        _component = component;
        _isStartingEnabled = isStartingEnabled;
        component.Enabled = isStartingEnabled;
    }

    protected override void OnEnd()
    {
        if (_component.IsAlive()) _component.Enabled = !_isStartingEnabled;
    }
}
