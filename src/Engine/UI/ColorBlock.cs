using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Tints a selectable's target graphic takes in each state (multiplied with the graphic's colour).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
