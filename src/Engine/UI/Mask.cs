using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// Clips the object's descendants to its rectangle, for drawing and for the pointer. With
/// <see cref="ShowMaskGraphic"/> false the object's own graphic is not drawn (it still shapes the clip).
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
