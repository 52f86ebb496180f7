using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Particles as flat quads facing the eye: one turn per emitter (its particles fall or fly alike), so drawing a
/// thousand raindrops costs a thousand scale-and-move matrices and two triangles each, not a look rotation and a
/// box each.
/// </summary>
public static class ParticleQuads
{
    /// <summary>A unit square in the XY plane, centred, its front toward +Z (wound as the other meshes): what each matrix places.</summary>
    public static Mesh Quad { get; } = new("particle quad",
        [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [0, 2, 1, 0, 3, 2],
        [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)]);

    /// <summary>
    /// Writes the world matrices (System.Numerics layout) of the emitter's drawn particles at the current quality
    /// level into <paramref name="into"/> and returns how many. A streaking emitter stretches its quads along
    /// the mean direction of travel and turns them about it toward <paramref name="eye"/>; others face the eye
    /// squarely, upright along <paramref name="cameraUp"/>. With <paramref name="pixelPerMetre"/> (the width of one
    /// pixel one metre from the eye) no quad is drawn narrower than a pixel, so thin drops do not vanish between
    /// the rasteriser's samples.
    /// </summary>
    public static int Write(ParticleEmitter emitter, Vector3 eye, Vector3 cameraUp, Span<Matrix4x4> into, float pixelPerMetre = 0f)
    {
        var ps = emitter.Particles;
        if (ps.Length == 0) return 0;
        var centre = Vector3.Zero;
        var travel = Vector3.Zero;
        for (var i = 0; i < ps.Length; i++)
        {
            centre += ps[i].Position;
            travel += ps[i].Velocity;
        }
        centre /= ps.Length;
        var toEye = eye - centre;
        toEye = toEye.LengthSquared() > 1e-8f ? Vector3.Normalize(toEye) : Vector3.UnitZ;
        var stretch = emitter.Stretch > 0f && travel.LengthSquared() > 1e-6f;
        var axis = stretch ? Vector3.Normalize(travel) : (cameraUp.LengthSquared() > 1e-8f ? Vector3.Normalize(cameraUp) : Vector3.UnitY);
        var side = Vector3.Cross(axis, toEye);
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        side = Vector3.Normalize(side);
        var face = Vector3.Cross(side, axis);

        var n = 0;
        for (var i = 0; i < ps.Length && n < into.Length; i++)
        {
            if (!QualitySettings.DrawsParticle(i)) continue;
            ref readonly var p = ref ps[i];
            var size = emitter.SizeOf(p);
            if (size <= 1e-4f) continue;
            var length = stretch ? size + p.Velocity.Length() * emitter.Stretch : size;
            var width = pixelPerMetre > 0f ? MathF.Max(size, Vector3.Distance(eye, p.Position) * pixelPerMetre) : size;
            var s = side * width;
            var a = axis * length;
            var f = face * size;
            into[n++] = new Matrix4x4(
                s.X, s.Y, s.Z, 0f,
                a.X, a.Y, a.Z, 0f,
                f.X, f.Y, f.Z, 0f,
                p.Position.X, p.Position.Y, p.Position.Z, 1f);
        }
        return n;
    }
}
