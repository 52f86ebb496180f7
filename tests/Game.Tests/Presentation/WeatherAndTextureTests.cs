/*
 * Tests the weather switch, the livery that changes with each visit, the sign texture swap and the
 * look-around camera, each on a few hand-made objects without loading a level. The weather and
 * livery tests follow a stored index: they seed PreferenceStore, run the component, then read back
 * both what is shown and what was stored for next time. The constructor puts in a new preference
 * store for each test, so no index carries over. The camera tests make their own hosts, since one
 * of them depends on an exact frame length.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.Game.Presentation;

namespace Curbside.Game.Tests.Presentation;

/// <summary>The weather switch and the texture variants on their own.</summary>
public sealed class WeatherAndTextureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so this store replaces whichever one is
    /// current once the host has been built.
    /// </summary>
    public WeatherAndTextureTests() => PreferenceStore.Current = new Preferences();

    public void Dispose() => _host.Dispose();

    private static Weather ThreeVariants(out List<SceneObject> variants)
    {
        variants = [new SceneObject("A"), new SceneObject("B"), new SceneObject("C")];
        var weather = new Weather { lightSetting = Curbside.Game.Gameplay.LevelWeather.LightingSets(null) };
        // Drops entries 3 to 5 of the lighting list to fit it to three variants; RemoveRange
        // throws if the list has fewer than six.
        weather.lightSetting.lightSettings.RemoveRange(3, 3);
        foreach (var v in variants) weather.switchObjects.Add(v.Transform);
        return new SceneObject("Weather").AddComponent(weather);
    }

    [Fact]
    public void A_stored_index_past_the_variants_shows_the_last_on_a_step_through_and_stores_the_first()
    {
        // With three variants the last index is 2, so 7 is shown as C, and the step after the last
        // one wraps to 0.
        PreferenceStore.SetInt("CurrentWeather", 7);
        var weather = ThreeVariants(out var variants);
        var raised = new List<int>();
        Weather.OnWeatherChangedAction += raised.Add;
        weather.SequenceWeatherSwitch();
        // Removing works although raised.Add is written out again, because delegates with the same
        // target and method compare equal. Left in place, the static event would keep the list
        // alive and go on filling it.
        Weather.OnWeatherChangedAction -= raised.Add;
        Assert.Equal([false, false, true], variants.Select(v => v.ActiveSelf));
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, PreferenceStore.GetInt("CurrentWeather", -1));
        // The event is class-wide: other levels running at the same time may raise it too.
        Assert.Contains(0, raised);
        Assert.Same(SkyMaterial.Overcast, RenderSettings.Current.Sky);
    }

    [Fact]
    public void The_random_switch_keeps_the_lighting_and_stores_its_pick()
    {
        var weather = ThreeVariants(out var variants);
        // Sets a known sky first, so the later check can show that the random switch left it
        // alone.
        weather.OnWeatherSwitch(0);
        Assert.Same(SkyMaterial.Day, RenderSettings.Current.Sky);
        // A fixed seed repeats the same pick on each run; the assertions still hold for whichever
        // variant it shows.
        weather.RandomSource = new Random(3);
        weather.RandomWeatherSwitch();
        var shown = variants.FindIndex(v => v.ActiveSelf);
        Assert.Equal(shown, PreferenceStore.GetInt("CurrentWeather", -1));
        Assert.Same(SkyMaterial.Day, RenderSettings.Current.Sky);
    }

    [Fact]
    public void Each_visit_shows_the_next_livery_and_a_stored_index_past_the_list_applies_nothing_and_starts_again()
    {
        var paint = new Material("paint", Color.White);
        var liveries = TextureArt.Liveries(new Color(0.9f, 0.6f, 0.1f));
        Picture? Visit()
        {
            // Cleared before each visit, so a null result means that this visit applied nothing
            // and not that an old picture remained.
            paint.Texture = null;
            new SceneObject("Livery").AddComponent(new RandomTexture { m_Material = paint, textures = liveries });
            _host.StepFrame();
            return paint.Texture;
        }
        // Three liveries, so the fourth visit is back at the first.
        Assert.Equal([liveries[0].mainTexture, liveries[1].mainTexture, liveries[2].mainTexture, liveries[0].mainTexture], new[] { Visit(), Visit(), Visit(), Visit() });
        PreferenceStore.SetInt("TextureIndex", 9);
        Assert.Null(Visit());
        Assert.Equal(0, PreferenceStore.GetInt("TextureIndex", -1));
    }

    [Fact]
    public void The_texture_swap_gives_each_material_its_new_picture_and_back_and_every_sign_has_a_lit_face()
    {
        var (a, b) = (new Material("a", Color.White), new Material("b", Color.White));
        var (a0, a1, b0, b1) = (new Picture("a0", 1, 1), new Picture("a1", 1, 1), new Picture("b0", 1, 1), new Picture("b1", 1, 1));
        // The third entry has no material, and the swap has to pass over it without throwing.
        var swap = new TextureSwaperSO { textureSwapData = [(a0, a1, a), (b0, b1, b), (a0, a1, null)] };
        swap.SwapTexture(true);
        Assert.Equal([a1, b1], new[] { a.Texture, b.Texture });
        swap.SwapTexture(false);
        Assert.Equal([a0, b0], new[] { a.Texture, b.Texture });
        // The shipped signs (shared by running levels, so only read here).
        Assert.Equal(TextureArt.SignMaterials, TextureArt.SignSwap.textureSwapData.Select(d => d.material));
        Assert.All(TextureArt.SignSwap.textureSwapData, d => Assert.True(d.org_Texture is not null && d.new_Texture is not null && d.org_Texture != d.new_Texture));
    }
}

/// <summary>The look-around camera's turning on its own and its pitch limit.</summary>
public sealed class DragRotaterTests
{
    /// <summary>
    /// Ten frames in a row hold five multiples of 2 wherever the frame count starts, so the result
    /// does not depend on earlier frames.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 10)]
    // Every other frame, by the same amount a frame.
    [InlineData(2, 10, 5)]
    public void Automatic_turning_runs_on_frames_that_are_multiples_of_the_interval(int interval, int frames, int turns)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var rotater = new SceneObject("Look").AddComponent(new OnDragCameraRotater { interval = interval, rotationSpeed = 5f, useCameraRotation = true });
        host.StepFrame();
        var start = rotater._rotationY;
        host.StepFrames(frames);
        // One turn is rotationSpeed 5 times 0.1 s, or 0.5: ten turns add 5 and five turns add 2.5.
        Assert.Equal(start + turns * 0.5f, rotater._rotationY, 3);
    }

    [Fact]
    public void A_drag_past_the_pitch_limit_is_held_at_it_and_swaps_the_cameras()
    {
        using var host = new HeadlessHost();
        var main = new SceneObject("Main");
        var look = new SceneObject("Look");
        var rotater = look.AddComponent(new OnDragCameraRotater { mainCamera = main, dragCamera = look });
        host.StepFrame();
        var drag = new Curbside.Engine.UI.PointerEventData();
        // Written through reflection, which also reaches a setter that is not accessible from
        // here.
        typeof(Curbside.Engine.UI.PointerEventData).GetProperty("Delta")!.SetValue(drag, new System.Numerics.Vector2(0f, 100f));
        rotater.OnDrag(drag);
        // The drag of 100 would carry the pitch well past the limit, so it stops at exactly 40.
        Assert.Equal(40f, rotater._rotationX);
        Assert.True(look.ActiveSelf && !main.ActiveSelf);
        Assert.True(rotater.useCameraRotation);
    }
}
