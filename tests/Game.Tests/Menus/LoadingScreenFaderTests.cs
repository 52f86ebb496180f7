/*
 * Steps the loading screen's fader with a fixed frame time and watches the transparency of its two
 * stacked images. Open builds a scene holding the fader and steps it once; a test then follows
 * UsingImageA, which flips when a fade ends, to learn which image is shown.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.TestFixtures;
using Curbside.Game.Menus;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Menus;

/// <summary>The loading screen's picture fader on a stepped clock.</summary>
public sealed class LoadingScreenFaderTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so added frame times carry no rounding and frame
    /// counts can be checked exactly.
    /// </summary>
    private readonly GameTestHost _g = new(frameSeconds: 0.125f);
    private LoadingScreenFader _fader = null!;

    public void Dispose() => _g.Dispose();

    private static Sprite[] Pictures(int n) => [.. Enumerable.Range(0, n).Select(i => new Sprite("p" + i, new Picture("p" + i, 1, 1)))];

    private void Open(Sprite[]? sprites, bool loop, bool images = true)
    {
        _g.Engine.Scenes.AddToBuild("Fader", _ =>
        {
            var canvas = Ui.Canvas("C");
            // Assigned while the scene loads, so it is usable only after Open. The fixed random
            // seed gives the same picture order on each run.
            _fader = new SceneObject("Fader").AddComponent(new LoadingScreenFader
            {
                imageA = images ? Ui.Image(canvas, null) : null,
                imageB = images ? Ui.Image(canvas, null) : null,
                sprites = sprites, loop = loop, random = new Random(5),
            });
        });
        _g.Engine.LoadFirstScene(_g.Engine.Scenes.GetDefinition("Fader")!.BuildIndex);
        _g.Host.StepFrame();
    }

    [Fact]
    public void Each_pass_shows_every_picture_once_cross_fading_over_the_transition()
    {
        var pictures = Pictures(3);
        Open(pictures, loop: true);
        var shown = new List<Sprite> { _fader.imageA!.Sprite! };
        Assert.Equal(1f, _fader.imageA.Color.A);
        Assert.Equal(0f, _fader.imageB!.Color.A);
        for (var pass = 0; pass < 5; pass++)
        {
            // After 22 frames one image is still fully opaque, so the fade has not passed its
            // start.
            _g.Host.Step(2.75f);
            Assert.Equal(1f, MathF.Max(_fader.imageA.Color.A, _fader.imageB.Color.A));
            // During the fade the two pictures share the screen; it ends with one fully shown.
            var before = _fader.UsingImageA;
            var mixed = 0;
            Assert.True(_g.Host.RunUntil(() =>
            {
                var (a, b) = (_fader.imageA.Color.A, _fader.imageB.Color.A);
                if (a is > 0f and < 1f) { mixed++; Assert.Equal(1f, a + b, 3); }
                return _fader.UsingImageA != before;
            }, 20));
            // Seven frames strictly between 0 and 1 fit a one-second fade of eight frames, the
            // last of which completes it.
            Assert.Equal(7, mixed);
            var visible = _fader.UsingImageA ? _fader.imageA : _fader.imageB;
            Assert.Equal(1f, visible.Color.A);
            Assert.Equal(0f, (_fader.UsingImageA ? _fader.imageB : _fader.imageA).Color.A);
            shown.Add(visible.Sprite!);
        }
        // The starting picture and five fades make six entries, two full passes of three.
        Assert.Equal(3, shown.Take(3).Distinct().Count());
        Assert.Equal(3, shown.Skip(3).Take(3).Distinct().Count());
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void One_picture_fades_onto_itself_only_while_looping(bool loop, int fades)
    {
        Open(Pictures(1), loop);
        var swaps = 0;
        var last = _fader.UsingImageA;
        // 96 frames are 12 seconds, so three fades mean one every 4 seconds.
        for (var i = 0; i < 3 * 32; i++)
        {
            _g.Host.StepFrame();
            if (_fader.UsingImageA != last) swaps++;
            last = _fader.UsingImageA;
        }
        Assert.Equal(fades, swaps);
    }

    [Theory]
    [InlineData(true, 0, "No sprites assigned!")]
    [InlineData(false, 2, "Missing Image references!")]
    public void Missing_parts_are_reported_and_nothing_runs(bool images, int count, string error)
    {
        Open(count == 0 ? [] : Pictures(count), loop: true, images);
        Assert.True(_g.Log.Contains(error, LogLevel.Error));
        // Without images the reference is null and passes; with images but no pictures, the image
        // must have stayed empty.
        Assert.Null(_fader.imageA?.Sprite);
    }
}
