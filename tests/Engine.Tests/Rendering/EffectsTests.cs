/*
 * Tests particle emitters, fog, line renderers and the quads that particles are drawn with. The
 * constructor loads an empty scene, after which each test adds its component to a new object and,
 * where time matters, steps the host. Emission counts are checked against ranges because a stream
 * is spread over whole frames, while bursts are exact.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class EffectsTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Engine = { RethrowExceptions = true } };

    public EffectsTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Burst_fills_at_most_the_pool_falls_under_gravity_and_dies_after_its_lifetime()
    {
        var obj = new SceneObject("sparkle");
        obj.Transform.Position = new Vector3(0, 10, 0);
        var em = obj.AddComponent(new ParticleEmitter { MaxParticles = 16, BurstOnEnable = 40, Lifetime = 0.5f, Speed = 0f, Seed = 7 });
        // The burst asks for 40 but the pool holds 16. It has already happened when AddComponent
        // returns, with no frame stepped.
        Assert.Equal(16, em.AliveCount);
        // Speed is zero, so gravity is the only thing here that can bring the particles below
        // their starting height of 10.
        _host.StepFrames(10);
        Assert.All(em.Particles.ToArray(), p => Assert.True(p.Position.Y < 10f));
        _host.Step(1f);
        Assert.Equal(0, em.AliveCount);
        // An emitter without living particles stays registered with the render world; deactivating
        // its object is what takes it out.
        Assert.Contains(em, _host.Engine.GetSystem<RenderWorld>().Emitters);
        obj.SetActive(false);
        Assert.DoesNotContain(em, _host.Engine.GetSystem<RenderWorld>().Emitters);
    }

    [Fact]
    public void Stream_emits_at_its_rate_on_game_time_only()
    {
        // The long lifetime and large pool keep deaths and the maximum out of the count, leaving
        // 60 per second for one second, give or take two.
        var em = new SceneObject("rain").AddComponent(new ParticleEmitter { EmissionRate = 60, Lifetime = 10f, MaxParticles = 1000 });
        _host.Step(1f);
        Assert.InRange(em.AliveCount, 58, 62);
        // With a scale of zero game time stands still, so another second of stepping neither adds
        // particles nor ages any away.
        _host.Engine.Time.TimeScale = 0;
        _host.Step(1f);
        Assert.InRange(em.AliveCount, 58, 62);
    }

    [Fact]
    public void Stopping_ends_the_stream_and_playing_starts_it_with_a_burst()
    {
        var em = new SceneObject("dust").AddComponent(new ParticleEmitter { EmissionRate = 60, BurstOnEnable = 5, Lifetime = 10f, MaxParticles = 1000 });
        em.Stop();
        _host.Step(1f);
        // The five particles of the starting burst live on after Stop; only the stream has ended.
        Assert.Equal((false, 5), (em.IsEmitting, em.AliveCount));
        em.Play();
        // Play adds a new burst of five at once, and the stream then adds about 60 in the next
        // second: 5 + 5 + 60 = 70.
        Assert.Equal((true, 10), (em.IsEmitting, em.AliveCount));
        _host.Step(1f);
        Assert.InRange(em.AliveCount, 68, 72);
    }

    [Theory]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 190f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    public void Fog_factor_follows_the_chosen_model(FogMode mode, float distance, float expected)
    {
        var s = new RenderSettings { FogMode = mode, FogStartDistance = 80, FogEndDistance = 300, FogDensity = 0.01f };
        // Linear fog at 190 gives (190 - 80) / (300 - 80) = 0.5 and is clamped to 0 before the
        // start and 1 past the end. Exponential fog at 100 gives 1 - e^(-0.01 × 100), about 0.632.
        Assert.Equal(expected, s.FogFactor(distance), 3);
        s.FogEnabled = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    [Fact]
    public void Line_points_read_back_and_out_of_range_indices_are_refused()
    {
        var line = new SceneObject("path").AddComponent(new LineRenderer { UseWorldSpace = false });
        line.Transform.Position = new Vector3(10, 0, 0);
        line.SetPositions([Vector3.Zero, Vector3.UnitZ]);
        // With world space off, points are relative to the object, so (0, 0, 1) moves along with
        // its position to (10, 0, 1).
        Assert.Equal(new Vector3(10, 0, 1), line.GetWorldPosition(1));
        // Two points allow the indices 0 and 1; setting index 2 does not lengthen the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
    }

    [Fact]
    public void Rain_is_drawn_as_quads_stretched_down_its_fall_and_turned_to_the_eye()
    {
        var obj = new SceneObject("rain");
        obj.Transform.Position = new Vector3(0, 20, 0);
        var em = obj.AddComponent(new ParticleEmitter
        {
            MaxParticles = 40, BurstOnEnable = 40, Lifetime = 5f, Speed = 10f, Spread = 0f, Direction = -Vector3.UnitY,
            Stretch = 0.05f, ShrinkOverLifetime = false, Size = 0.04f, Seed = 3,
        });
        var into = new Matrix4x4[64];
        var eye = new Vector3(0, 20, 30);
        // The new host starts at the highest quality, where no particle is skipped, so quad i
        // belongs to particle i in the loop below.
        var n = ParticleQuads.Write(em, eye, Vector3.UnitY, into);
        Assert.Equal(40, n);
        for (var i = 0; i < n; i++)
        {
            var m = into[i];
            // System.Numerics uses row vectors, so the second row is where the quad's own Y axis
            // ends up, length included, and the third row is its normal.
            var along = new Vector3(m.M21, m.M22, m.M23);
            var face = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
            var p = em.Particles[i];
            // Size plus speed times stretch: at 10 units per second that is 0.04 + 10 × 0.05 =
            // 0.54.
            Assert.Equal(0.04f + p.Velocity.Length() * 0.05f, along.Length(), 3);   // long along the fall
            Assert.True(Vector3.Normalize(along).Y < -0.99f);
            // The long axis is tied to the fall, so the quad can only turn around it and cannot
            // always face the eye exactly. That is why the limit is 0.95 and not 1.
            Assert.True(Vector3.Dot(face, Vector3.Normalize(eye - p.Position)) > 0.95f); // seen flat on
            Assert.Equal(p.Position, m.Translation);
        }
        // A lower quality draws fewer of them.
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(Enumerable.Range(0, 40).Count(QualitySettings.DrawsParticle), ParticleQuads.Write(em, eye, Vector3.UnitY, into));
    }
}
