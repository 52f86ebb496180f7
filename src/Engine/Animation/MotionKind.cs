namespace Curbside.Engine.Animation;

/// <summary>The shapes of procedural motion a state can drive, so characters visibly move without skinned clips.</summary>
public enum MotionKind
{
    /// <summary>Up and down along the axis (default up): amplitude in units, frequency in cycles per second.</summary>
    Bob,
    /// <summary>Back and forth about the axis (default right): amplitude in degrees.</summary>
    Swing,
    /// <summary>A raised limb waving about the axis (default forward): between 0 and the amplitude in degrees.</summary>
    Wave,
    /// <summary>Once per state cycle: out along the axis (default forward) by the amplitude, rising half of it at the middle.</summary>
    ThrowArc,
    /// <summary>A bouncing step with a side-to-side roll: amplitude is the bounce height, frequency steps per second.</summary>
    WalkCycle,
    /// <summary>Turns about the axis (default up) at the frequency in revolutions per second.</summary>
    Spin,
}
