/*
 * Turns engine colours into raylib's byte colour for drawing, or into a three-float vector that
 * drops alpha.
 */
using System.Numerics;
using Color = Curbside.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Curbside.Engine.Raylib;

internal static class RaylibConversions
{
    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);
}
