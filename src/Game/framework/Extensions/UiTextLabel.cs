using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Zenfold;

/// <summary>A user-interface text made by code (debug labels); left-middle aligned and not wrapped unless changed.</summary>
public sealed class UiTextLabel : Component
{
    public string text = "";
    public string font = "Arial.ttf";
    public int fontSize = 14;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.MiddleLeft;
    public bool wrap;
    public Vector2 anchoredPosition;
}
