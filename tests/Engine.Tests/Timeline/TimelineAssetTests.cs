/*
 * Checks how timelines are written to JSON, read back and refused when the JSON is bad. One test
 * sends a timeline built in code through ToJson and FromJson, another reads text in the form a
 * person would write, and the last feeds in broken text. The optional second argument of FromJson
 * names the source, which then opens the error message.
 */
using System.Numerics;
using Curbside.Engine.Timeline;

namespace Curbside.Engine.Tests.Timeline;

public sealed class TimelineAssetTests
{
    [Fact]
    public void Json_round_trip_keeps_every_track_kind()
    {
        var asset = new TimelineAsset { Name = "end", Duration = 6 };
        asset.AddTransformTrack("Camera", Interpolation.Smooth).Key(0, new Vector3(1, 2, 3), new Vector3(0, 45, 0)).Key(6, Vector3.Zero);
        asset.Add(new ActivationTrack { Name = "Truck", PostPlayback = PostPlaybackState.Revert }).Active(0.5, 2);
        asset.AddSignalTrack("Fx").Signal(5, "Complete");

        var back = TimelineAsset.FromJson(asset.ToJson());

        Assert.Equal(6, back.Duration);
        // IsType wants the exact class, so these checks show that each track's kind and its place
        // in the list both survive the trip.
        var cam = Assert.IsType<TransformTrack>(back.Tracks[0]);
        Assert.Equal(Interpolation.Smooth, cam.Interpolation);
        Assert.Equal(new Vector3(1, 2, 3), cam.Keys[0].Position);
        Assert.Equal(new Vector3(0, 45, 0), cam.Keys[0].EulerAngles);
        var truck = Assert.IsType<ActivationTrack>(back.Tracks[1]);
        Assert.Equal(PostPlaybackState.Revert, truck.PostPlayback);
        // End is worked out from the clip's start and length: 0.5 + 2 = 2.5.
        Assert.Equal(2.5, truck.Clips[0].End);
        Assert.Equal("Complete", Assert.IsType<SignalTrack>(back.Tracks[2]).Markers[0].Method);
    }

    [Fact]
    public void Hand_written_level_json_reads_and_a_zero_duration_follows_the_content()
    {
        // No duration is given, so the effective one is taken from the content: the last key is at
        // 9 s and the clip ends at 2 + 3 = 5 s, which makes it 9. Kinds and enum values are
        // written in lower case.
        const string json = """
            { "name": "pickup", "tracks": [
                { "kind": "transform", "name": "Camera", "keys": [ { "time": 0, "position": [0, 5, 0] }, { "time": 9, "position": [4, 5, 0] } ] },
                { "kind": "activation", "name": "Bins", "clips": [ { "start": 2, "duration": 3 } ], "postPlayback": "inactive" } ] }
            """;
        var asset = TimelineAsset.FromJson(json, "levels/level3.json");
        Assert.Equal(9, asset.EffectiveDuration);
        Assert.Equal(PostPlaybackState.Inactive, ((ActivationTrack)asset.Tracks[1]).PostPlayback);
    }

    /// <summary>
    /// The cases go from an unknown track kind to single bad fields. For a fault inside a track the
    /// message carries the path to it, with the track's index and name and then the clip's index,
    /// so the author can find the entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "kind": "laser", "name": "x" } ] }""", "not a valid timeline")]
    [InlineData("""{ "tracks": [ { "kind": "transform", "name": "Camera", "keys": [ { "time": 0, "position": [1, 2] } ] } ] }""", "three numbers")]
    [InlineData("""{ "tracks": [ { "kind": "activation", "name": "Bins", "clips": [ { "start": 1, "duration": 0 } ] } ] }""", "tracks[0] ('Bins').clips[0].duration")]
    [InlineData("""{ "duration": -1, "tracks": [] }""", "duration must be 0 or more")]
    [InlineData("""{ "tracks": [ { "kind": "signal", "name": "Fx", "markers": [ { "time": 1, "method": "" } ] } ] }""", "method is empty")]
    public void Bad_json_fails_loudly_with_the_source_and_the_field(string json, string expected)
    {
        var ex = Assert.Throws<InvalidDataException>(() => TimelineAsset.FromJson(json, "levels/level3.json"));
        Assert.StartsWith("levels/level3.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
