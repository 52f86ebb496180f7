namespace Curbside.Engine.Animation;

/// <summary>What an animator does while no camera can see its object.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses every part every frame, seen or not (for code that reads the limbs of what is off screen).</summary>
    AlwaysAnimate = 0,
    /// <summary>
    /// Time, transitions, events and behaviours run as ever, and so do motions of the object itself; its parts
    /// (limbs and other children) are posed only while a camera can see it, and the frame it comes into view.
    /// </summary>
    CullUpdateTransforms = 1,
}
