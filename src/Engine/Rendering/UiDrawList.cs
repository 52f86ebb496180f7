using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

public enum UiCommandKind { Rect, Picture, Text, PushClip, PopClip }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a partly filled image is cut (fill amount below 1).</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>One drawing command of the UI, in window pixels (origin top left).</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    public Picture? Picture;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public float FillAmount;
    public FillMethod FillMethod;
    public bool Wrap;
    /// <summary>Rotation about the rectangle's centre, degrees counter-clockwise on screen.</summary>
    public float RotationDegrees;
    /// <summary>
    /// Nine-slice borders of a Picture command in picture pixels (left, top, right, bottom); all zero draws the
    /// picture stretched. Corners keep their size times <see cref="SliceScale"/>, edges and middle stretch.
    /// </summary>
    public Vector4 Slice;
    /// <summary>Window pixels per picture pixel for the slice borders (0 counts as 1).</summary>
    public float SliceScale;
    /// <summary>Part of <see cref="Picture"/> drawn, in its pixels (x, y, width, height); all zero draws the whole.</summary>
    public Vector4 Source;
    /// <summary>Text drawn in the display face (titles) rather than the body face.</summary>
    public bool Display;
    /// <summary>Width of the letters' outline in window pixels (0 for none), drawn in <see cref="EdgeColor"/>.</summary>
    public float Outline;
    /// <summary>Offset of the letters' drop shadow in window pixels (zero for none), drawn in <see cref="EdgeColor"/>.</summary>
    public Vector2 Shadow;
    public Color EdgeColor;
}

/// <summary>
/// The UI of one frame as an ordered list of commands (back to front). The UI system fills it, the renderer
/// draws it; the list is reused frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private UiCommand[] _items = new UiCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<UiCommand> Commands => new(_items, 0, Count);

    public void Clear() => Count = 0;

    /// <summary>
    /// Turns the commands added since <paramref name="first"/> by a UI object's rotations: each rectangle moves so
    /// its centre lands where the turn takes it and rotates by the turn. Clips stay as the UI computed them.
    /// </summary>
    internal void Turn(int first, UI.RectTransform rt)
    {
        for (var i = first; i < Count; i++)
        {
            ref var c = ref _items[i];
            if (c.Kind is UiCommandKind.PushClip or UiCommandKind.PopClip) continue;
            var half = c.Size * 0.5f;
            c.Position = rt.Turn(c.Position + half) - half;
            c.RotationDegrees += rt.TurnDegrees;
        }
    }

    public void Add(in UiCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void Rect(Vector2 position, Vector2 size, Color color, float rotation = 0f) =>
        Add(new UiCommand { Kind = UiCommandKind.Rect, Position = position, Size = size, Color = color, FillAmount = 1f, RotationDegrees = rotation });

    public void Picture(Vector2 position, Vector2 size, Picture picture, Color tint, float fill = 1f, FillMethod method = FillMethod.Horizontal, float rotation = 0f) =>
        Add(new UiCommand { Kind = UiCommandKind.Picture, Position = position, Size = size, Picture = picture, Color = tint, FillAmount = fill, FillMethod = method, RotationDegrees = rotation });

    public void Text(Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align, bool wrap = false) =>
        Add(new UiCommand { Kind = UiCommandKind.Text, Position = position, Size = size, Text = text, FontSize = fontSize, Color = color, Align = align, Wrap = wrap });

    /// <summary>A text command in the display face, with an outline and a drop shadow (window pixels).</summary>
    public void DisplayText(Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align,
        float outline, Vector2 shadow, Color edge) =>
        Add(new UiCommand
        {
            Kind = UiCommandKind.Text, Position = position, Size = size, Text = text, FontSize = fontSize, Color = color, Align = align,
            Display = true, Outline = outline, Shadow = shadow, EdgeColor = edge,
        });

    /// <summary>
    /// Starts clipping later commands to a rectangle until the matching <see cref="PopClip"/>. The UI already
    /// intersects nested clips, so a renderer may simply use the latest rectangle and restore the previous one on pop.
    /// </summary>
    public void PushClip(Vector2 position, Vector2 size) => Add(new UiCommand { Kind = UiCommandKind.PushClip, Position = position, Size = size });
    public void PopClip() => Add(new UiCommand { Kind = UiCommandKind.PopClip });
}

/// <summary>The engine system that carries this frame's UI commands from the UI to the renderer.</summary>
public sealed class UiFrame : IEngineSystem
{
    public UiDrawList DrawList { get; } = new();

    /// <summary>False when nothing draws the UI (flat-out headless runs): layout still runs, commands are skipped.</summary>
    public bool Drawn { get; set; } = true;
}
