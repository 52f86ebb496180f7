namespace Zenfold;

/// <summary>A subscription to the bus of T: a typed callback and a parameterless one.</summary>
public interface IEventBinding<T>
{
    Action<T> OnEvent { get; set; }
    Action OnEventNoArgs { get; set; }
}
