using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Zenfold;

/// <summary>A sprite shown as a user-interface image at an anchored position and size.</summary>
public sealed class SpriteImage : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);
}
