namespace Zenfold;

/// <summary>Sets a flag for the length of a block: action(startingValue), then action(!startingValue).</summary>
public sealed class DisposableSetBoolean : DisposableScope
{
    private readonly Action<bool> _action;
    private readonly bool _startingValue;

    public DisposableSetBoolean(Action<bool> action, bool startingValue)
    {
        _action = action;
        _startingValue = startingValue;
        action(startingValue);
    }

    protected override void OnEnd() => _action(!_startingValue);
}
