namespace Zenfold;

/// <summary>
/// A switch statement as a chain: <c>SwitchCase&lt;int&gt;.Switch(v).Case(1, A).Case(2, B).Default(C).Execute()</c>.
/// Only the first matching case runs; the fallback runs on <see cref="Execute"/> when none matched.
/// </summary>
public sealed class SwitchCase<T>
{
    private readonly T _value;
    private bool _matched;
    private Action? _default;

    private SwitchCase(T value) => _value = value;

    public static SwitchCase<T> Switch(T value) => new(value);

    public SwitchCase<T> Case(T value, Action? action)
    {
        if (!_matched && EqualityComparer<T>.Default.Equals(_value, value))
        {
            _matched = true;
            action?.Invoke();
        }
        return this;
    }

    public SwitchCase<T> Default(Action? action)
    {
        _default = action;
        return this;
    }

    public void Execute()
    {
        if (!_matched) _default?.Invoke();
    }
}
