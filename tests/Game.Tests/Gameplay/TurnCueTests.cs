using Curbside.Game.Gameplay.Hud;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The turn cue's words move with the truck's speed: early enough to brake and steer when fast, not nagging when slow.</summary>
public sealed class TurnCueTests
{
    [Theory]
    [InlineData(12f, 10f, "in 10 m")]              // creeping up: not yet
    [InlineData(10f, 10f, "now")]
    [InlineData(5f, 0f, "now")]
    [InlineData(15f, 30f, "now")]                   // at speed the steering point comes earlier
    [InlineData(30f, 30f, "in 30 m, slow down")]    // too fast for the corner: brake first
    [InlineData(40f, 30f, "in 40 m")]
    [InlineData(60f, 50f, "in 60 m, slow down")]
    [InlineData(30f, 18f, "in 30 m")]               // already at corner speed: no call to slow down
    [InlineData(124f, 20f, "in 120 m")]
    public void The_cue_reads_by_distance_and_speed(float metres, float speedKmh, string expected)
    {
        var cue = new TurnCue();
        Assert.Equal(expected, TurnCue.DistanceText(metres, cue.StageAt(metres, speedKmh)));
    }
}
