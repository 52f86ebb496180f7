using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Zenfold;

/// <summary>A text placed in the world (labels over objects, debug numbers); drawn by whoever renders world text.</summary>
public sealed class WorldText : Component
{
    public string text = "";
    public int fontSize = 40;
    public Color color = Color.White;
    public TextAlign anchor = TextAlign.UpperLeft;
    public int sortingOrder = ZenfoldExtensions.sortingOrderDefault;
}
