namespace Curbside.Engine.Timeline;

/// <summary>A time range on a track, in seconds from the timeline's start.</summary>
public sealed class TimelineClip
{
    public TimelineClip() { }

    public TimelineClip(double start, double duration)
    {
        Start = start;
        Duration = duration;
    }

    public double Start { get; set; }
    public double Duration { get; set; }
    public double End => Start + Duration;
}
