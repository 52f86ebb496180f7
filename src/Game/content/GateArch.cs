using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>
/// A checkpoint gate: two round pillars on plinths carrying a striped arch over the road, a chequered banner under
/// its crown, lamps on the pillar tops and a glowing line across the road.
/// </summary>
internal static class GateArch
{
    private const float PillarTop = 4.2f;
    private const float Rise = 2.2f;
    private const int Pieces = 12;

    public static void Build(Transform t, float width)
    {
        var half = width * 0.5f;
        var green = GameArt.GateGreen;
        var dark = (green * 0.7f) with { A = 1 };
        foreach (var sx in new[] { -1f, 1f })
        {
            var x = sx * half;
            GameArt.Box(t, "Plinth", new Vector3(x, 0.3f, 0), new Vector3(1.2f, 0.6f, 1.2f), dark);
            GameArt.Cylinder(t, "Pillar", new Vector3(x, 0.6f + (PillarTop - 0.6f) * 0.5f, 0), 0.42f, PillarTop - 0.6f, green);
            foreach (var y in new[] { 1.6f, 2.8f })
                GameArt.Cylinder(t, "Band", new Vector3(x, y, 0), 0.45f, 0.3f, Color.White);
            GameArt.Sphere(t, "Lamp", new Vector3(x, PillarTop + Rise * 0.15f + 0.55f, 0.6f), 0.28f, GameArt.Glow);
        }
        // The arch: short straight pieces along a half ellipse from pillar to pillar, striped green and white.
        for (var i = 0; i < Pieces; i++)
        {
            var a0 = MathF.PI * i / Pieces;
            var a1 = MathF.PI * (i + 1) / Pieces;
            var p0 = new Vector2(MathF.Cos(a0) * half, PillarTop + MathF.Sin(a0) * Rise);
            var p1 = new Vector2(MathF.Cos(a1) * half, PillarTop + MathF.Sin(a1) * Rise);
            var mid = (p0 + p1) * 0.5f;
            var along = p1 - p0;
            var piece = GameArt.Box(t, "Arch", new Vector3(mid.X, mid.Y, 0), new Vector3(along.Length() + 0.12f, 0.75f, 0.75f), i % 2 == 0 ? green : Color.White);
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        }
        // A chequered banner hangs under the crown, facing both ways.
        const int squares = 8;
        var bw = Math.Min(width * 0.55f, 7f);
        var sq = bw / squares;
        var y0 = PillarTop + Rise - 1.15f;
        GameArt.Box(t, "Banner", new Vector3(0, y0, 0), new Vector3(bw + 0.2f, sq * 2f + 0.2f, 0.12f), Color.White);
        for (var row = 0; row < 2; row++)
            for (var c = 0; c < squares; c++)
            {
                if ((row + c) % 2 == 1) continue;
                GameArt.Box(t, "Chequer", new Vector3(-bw * 0.5f + sq * (c + 0.5f), y0 - sq * 0.5f + sq * row, 0), new Vector3(sq, sq, 0.16f), Color.FromBytes(0x1c, 0x1d, 0x20));
            }
        foreach (var sx in new[] { -1f, 1f })
            GameArt.Box(t, "BannerCord", new Vector3(sx * bw * 0.45f, y0 + sq + 0.5f, 0), new Vector3(0.05f, 0.9f, 0.05f), GameArt.Steel);
        GameArt.Box(t, "Glow", new Vector3(0, 0.06f, 0), new Vector3(width - 0.6f, 0.02f, 0.5f), GameArt.GateGreen, glow: true);
    }
}
