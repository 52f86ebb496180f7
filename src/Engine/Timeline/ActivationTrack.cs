namespace Curbside.Engine.Timeline;

/// <summary>Keeps its bound object active during its clips and inactive outside them.</summary>
public sealed class ActivationTrack : TrackAsset
{
    public List<TimelineClip> Clips { get; set; } = [];

    public PostPlaybackState PostPlayback { get; set; } = PostPlaybackState.LeaveAsIs;

    // A loop, not a query: playback asks for the end every frame.
    public override double End
    {
        get
        {
            var end = 0.0;
            for (var i = 0; i < Clips.Count; i++) if (Clips[i] is { } item) end = Math.Max(end, item.End);
            return end;
        }
    }

    /// <summary>Adds a clip and returns the track, for building timelines in code.</summary>
    public ActivationTrack Active(double start, double duration)
    {
        Clips.Add(new TimelineClip(start, duration));
        return this;
    }

    /// <summary>
    /// Whether the object is active at <paramref name="time"/>. Clips cover [start, end); a clip reaching the
    /// timeline's end also covers the end itself, so a held or finished timeline keeps showing it.
    /// </summary>
    public bool IsActiveAt(double time, double timelineDuration)
    {
        foreach (var c in Clips)
        {
            if (time >= c.Start && (time < c.End || (c.End >= timelineDuration && time <= c.End))) return true;
        }
        return false;
    }

    internal override void Validate(string where, List<string> errors)
    {
        for (var i = 0; i < Clips.Count; i++)
        {
            var c = Clips[i];
            if (c is null) { errors.Add($"{where}.clips[{i}] is missing."); continue; }
            if (!Finite(c.Start) || c.Start < 0) errors.Add($"{where}.clips[{i}].start must be a number of seconds at or after 0 (was {c.Start}).");
            if (!Finite(c.Duration) || c.Duration <= 0) errors.Add($"{where}.clips[{i}].duration must be above 0 (was {c.Duration}).");
        }
    }
}
