namespace Zenfold;

/// <summary>Schedule kind of an <see cref="AdvanceUpdateManager"/> group.</summary>
public enum UpdateType
{
    FrameBased = 0,
    TimeBased = 1,
    RoutineBased = 2,
}
