namespace Curbside.Engine.Platform;

/// <summary>
/// The calendar clock (date and time of day), apart from the frame clock. Everything that reads the date goes
/// through <see cref="Current"/>, so tests can set the day; hosts put <see cref="System"/> back when they start.
/// </summary>
public abstract class WallClock
{
    static WallClock() => Core.StaticState.Register(nameof(WallClock), static () => _current = System);

    public abstract DateTime UtcNow { get; }

    /// <summary>Local time of the machine's zone.</summary>
    public virtual DateTime Now => this is ManualWallClock manual ? manual.Now : UtcNow.ToLocalTime();

    /// <summary>The machine's own clock.</summary>
    public static WallClock System { get; } = new SystemWallClock();

    private static WallClock _current = System;

    public static WallClock Current
    {
        get => _current;
        set => _current = value ?? System;
    }

    private sealed class SystemWallClock : WallClock
    {
        public override DateTime UtcNow => DateTime.UtcNow;
        public override DateTime Now => DateTime.Now;
    }
}

/// <summary>A clock that stands still until it is set or advanced (tests, scripted runs).</summary>
public sealed class ManualWallClock : WallClock
{
    private DateTime _local;

    /// <summary>Starts at <paramref name="now"/> (local), or at noon on 1 June 2026 when none is given.</summary>
    public ManualWallClock(DateTime? now = null) => Now = now ?? new DateTime(2026, 6, 1, 12, 0, 0);

    /// <summary>Local time; reading it through a <see cref="WallClock"/> reference gives the same value.</summary>
    public new DateTime Now
    {
        get => _local;
        set => _local = value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    public override DateTime UtcNow => _local.ToUniversalTime();

    public void Advance(TimeSpan span) => _local += span;
}
