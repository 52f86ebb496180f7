namespace Zenfold;

/// <summary>Shape of a timed loading bar.</summary>
public enum StaticLoadingProgression
{
    /// <summary>Grows linearly with time.</summary>
    Speed = 0,

    /// <summary>Eases in and out over the duration.</summary>
    Duration = 1,
}
