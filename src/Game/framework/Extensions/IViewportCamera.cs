using System.Numerics;

namespace Zenfold;

/// <summary>A camera whose viewport rectangle (x, y, width, height in 0..1 of the window) can be changed.</summary>
public interface IViewportCamera
{
    Vector4 Rect { get; set; }
}
