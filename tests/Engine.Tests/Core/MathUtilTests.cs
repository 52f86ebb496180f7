/*
 * Checks the engine's rotation helpers against a convention in which an unrotated object faces -Z
 * with +Y up: a direction goes through a helper, and the test measures how far the turned -Z lands
 * from where it should point.
 */
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Tests.Core;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, -0.5f, 0f)]
    [InlineData(-3f, -2f, 4f)]
    [InlineData(0.2f, -0.9f, -0.1f)]
    public void Euler_angles_of_a_look_rotation_give_the_same_rotation_back(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(-Vector3.UnitZ, q)) < 1e-4f, "look rotation faces the direction");
        // Compares where both rotations send forward and not the quaternions themselves, because q
        // and -q are the same rotation. Roll about the direction is not covered by this.
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        Assert.True(Vector3.Distance(dir, Vector3.Transform(-Vector3.UnitZ, back)) < 1e-3f, $"round trip of {MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void Yaw_turns_forward_to_the_left_and_yaw_of_inverts_it()
    {
        var left = Vector3.Transform(-Vector3.UnitZ, MathUtil.Yaw(90f));
        Assert.True(Vector3.Distance(left, -Vector3.UnitX) < 1e-5f);
        Assert.Equal(90f, MathUtil.YawOf(-Vector3.UnitX), 3);
        Assert.Equal(-90f, MathUtil.YawOf(Vector3.UnitX), 3);
    }
}
