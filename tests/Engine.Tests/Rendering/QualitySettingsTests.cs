/*
 * Covers the shared quality level: its clamping and change event, its reset by a new host, and its
 * effect on particle counts and draw distance. The level is static, so each test works inside a
 * HeadlessHost, whose creation puts it back to 2, the highest.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class QualitySettingsTests
{
    [Fact]
    public void Level_changes_are_clamped_announced_once_and_forgotten_by_a_new_host()
    {
        using (new HeadlessHost())
        {
            Assert.Equal(["Low", "Medium", "High"], QualitySettings.names);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            var changes = 0;
            QualitySettings.Changed += () => changes++;

            QualitySettings.SetQualityLevel(0);
            // Setting the level it already has must not raise the event again, so one change is
            // counted for two calls.
            QualitySettings.SetQualityLevel(0);
            Assert.Equal((0, 1), (QualitySettings.GetQualityLevel(), changes));
            // A stored value from elsewhere still gives a real level.
            QualitySettings.SetQualityLevel(7);
            // The value 7 is clamped to 2, which differs from the current 0 and so counts as the
            // second change.
            Assert.Equal((2, 2), (QualitySettings.GetQualityLevel(), changes));
            QualitySettings.SetQualityLevel(-3);
            Assert.Equal(0, QualitySettings.GetQualityLevel());
        }
        using (new HeadlessHost())
        {
            // The first host ended at level 0, so reading 2 here shows that the new host reset it.
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            QualitySettings.SetQualityLevel(1); // the old subscriber belongs to a dead engine and must not run
        }
    }

    [Theory]
    [InlineData(0, 35)]
    [InlineData(1, 65)]
    [InlineData(2, 100)]
    public void Lower_levels_draw_less_of_the_distance_and_an_even_share_of_the_particles(int level, int drawnOf100)
    {
        using var host = new HeadlessHost();
        QualitySettings.SetQualityLevel(level);
        // DrawsParticle decides by slot number alone. The check after this one counts slots 50 to
        // 99: at level 0 at least 35 / 2 - 1 = 16 of the 35 drawn must lie there, where a block at
        // the front would leave none.
        Assert.Equal(drawnOf100, Enumerable.Range(0, 100).Count(QualitySettings.DrawsParticle));
        // The drawn slots are spread out, not a block at the front.
        Assert.True(Enumerable.Range(50, 50).Count(QualitySettings.DrawsParticle) >= drawnOf100 / 2 - 1);

        var camera = new SceneObject("Cam").AddComponent(new Camera { FarClip = 100f });
        camera.Transform.LookAt(-Vector3.UnitZ);
        // The scale shortens the far clip of 100. The box 70 units away must drop out at level 0
        // and stay at the higher levels, while the one at 40 is seen at all three.
        var view = Frustum.Of(camera, 1f, QualitySettings.DrawDistanceScale);
        var far = Bounds.FromCenterSize(new Vector3(0, 0, -70), Vector3.One);
        Assert.Equal(level > 0, view.Intersects(far));
        Assert.True(view.Intersects(Bounds.FromCenterSize(new Vector3(0, 0, -40), Vector3.One)));
    }
}
