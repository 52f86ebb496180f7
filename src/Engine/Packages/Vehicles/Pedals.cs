namespace Curbside.Engine.Packages.Vehicles;

/// <summary>How a pair of driving controls is meant.</summary>
public enum PedalStyle
{
    /// <summary>Keys and triggers that point a way (W/S, right/left trigger): one means ahead, the other back.</summary>
    Direction,
    /// <summary>Controls labelled GAS and BRAKE (the on-screen pedals, the mouse buttons): gas goes the way the gear shows.</summary>
    Labelled,
}

/// <summary>What the truck is asked to do this frame from the two driving controls.</summary>
public readonly record struct PedalCommand(float Throttle, float Brake, int ShiftTo)
{
    /// <summary>No gear change asked for.</summary>
    public const int NoShift = 0;
}

/// <summary>
/// The one table of what the two driving controls do in each gear, shared by every input source so the keyboard,
/// the gamepad, the on-screen pedals and the mouse buttons never disagree about it.
/// <list type="bullet">
/// <item>Direction controls: ahead drives forward in D and brakes in R; back brakes in D and backs up in R. Held at
/// a standstill, the control for the other way engages that gear (the reverse lights, the beeper and the HUD's R show it).</item>
/// <item>Labelled controls: gas drives the way the gear shows (forward in D, backwards in R); brake always brakes
/// and holds the truck at a standstill; they never change gear (that is the R / D button's job).</item>
/// </list>
/// </summary>
public static class Pedals
{
    /// <summary>Below this speed (km/h) a direction control held for the other way engages the other gear.</summary>
    public const float DirectionChangeKmh = 1.5f;

    /// <param name="style">How the controls are meant.</param>
    /// <param name="gear">The vehicle's gear: negative in reverse.</param>
    /// <param name="speedKmh">Signed speed along the heading.</param>
    /// <param name="first">Ahead (direction style) or gas (labelled), 0..1.</param>
    /// <param name="second">Back (direction style) or brake (labelled), 0..1.</param>
    /// <param name="changingGear">A gear change is under way: ask for no other.</param>
    public static PedalCommand Map(PedalStyle style, int gear, float speedKmh, float first, float second, bool changingGear = false)
    {
        var reverse = gear < 0;
        if (style == PedalStyle.Labelled) return new PedalCommand(first, second, PedalCommand.NoShift);
        var ahead = reverse ? second : first;
        var back = reverse ? first : second;
        var rolling = reverse ? -speedKmh : speedKmh;
        var shift = PedalCommand.NoShift;
        if (back > 0.5f && rolling <= DirectionChangeKmh && !changingGear) shift = reverse ? 1 : -1;
        return new PedalCommand(ahead, back, shift);
    }
}
