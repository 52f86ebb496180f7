namespace Curbside.Engine.Timeline;

/// <summary>Whether a director is advancing.</summary>
public enum PlayState
{
    Paused,
    Playing,
}
