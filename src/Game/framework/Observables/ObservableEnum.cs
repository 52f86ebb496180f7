namespace Zenfold;

/// <summary>An observable value of any enumeration type.</summary>
public sealed class ObservableEnum<TEnum> : ObservableProperty<TEnum> where TEnum : struct, Enum
{
    public ObservableEnum() { }
    public ObservableEnum(TEnum initialValue) : base(initialValue) { }
}
