using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Audio;

public sealed class GameSoundsTests
{
    [Fact]
    public void Every_effect_synthesises_to_the_length_its_voices_are_timed_by()
    {
        // The music's lengths are checked with its preset; the effects here are the game's own variations.
        var effects = GameSounds.All().Where(c => !c.Name.StartsWith("Music", StringComparison.Ordinal)).ToList();
        Assert.True(effects.Count > 10);
        foreach (var clip in effects)
        {
            clip.Prepare();
            Assert.True(clip.FrameCount == clip.RenderedFrameCount, $"{clip.Name}: declared {clip.FrameCount} frames, synthesised {clip.RenderedFrameCount}");
        }
    }
}
