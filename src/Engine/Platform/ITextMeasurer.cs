using System.Numerics;

namespace Curbside.Engine.Platform;

/// <summary>Measures text for layout; the window backend installs one that knows its font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);

    /// <summary>Width of one line (no line breaks).</summary>
    float LineWidth(string line, float fontSize) => Measure(line, fontSize).X;

    /// <summary>Size of a text block in the display face (titles); the body face where there is no other.</summary>
    Vector2 MeasureDisplay(string text, float fontSize) => Measure(text, fontSize);

    /// <summary>Height of one line of text, the step from one line to the next.</summary>
    float LineHeight(float fontSize) => Measure("", fontSize).Y;
}
