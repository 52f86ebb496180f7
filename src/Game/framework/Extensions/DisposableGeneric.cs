namespace Zenfold;

/// <summary>Calls one action on creation and another on disposal.</summary>
public sealed class DisposableGeneric : DisposableScope
{
    private readonly Action? _onEnd;

    public DisposableGeneric(Action? onStartAction, Action? onEndAction)
    {
        _onEnd = onEndAction;
        onStartAction?.Invoke();
    }

    protected override void OnEnd() => _onEnd?.Invoke();
}
