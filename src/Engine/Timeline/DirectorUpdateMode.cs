namespace Curbside.Engine.Timeline;

/// <summary>Which clock advances a director.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Game time: follows the time scale and stops while the game is paused.</summary>
    GameTime,
    /// <summary>Real time, unaffected by the time scale.</summary>
    UnscaledGameTime,
    /// <summary>Only <see cref="PlayableDirector.time"/> and <see cref="PlayableDirector.Evaluate"/> move it.</summary>
    Manual,
}
