namespace Zenfold;

/// <summary>An event that takes and drops parameterless listeners (a button's click, a timeline signal).</summary>
public interface IListenerSource
{
    void AddListener(Action listener);
    void RemoveListener(Action listener);
}
