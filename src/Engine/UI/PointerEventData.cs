using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// The pointer as the UI sees it (the mouse standing in for one touch). Positions are window pixels, origin top
/// left. One instance is reused for every event: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public MouseButton Button { get; internal set; } = MouseButton.Left;

    /// <summary>Wheel movement this frame (notches, positive away from the player).</summary>
    public float ScrollDelta { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether a drag starts only past the threshold; a potential-drag handler may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object that received the press, if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object receiving the drag, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The top-most UI object under the pointer this frame.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
}
