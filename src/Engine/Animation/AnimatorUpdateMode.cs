namespace Curbside.Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: follows the time scale.</summary>
    Normal,
    /// <summary>Real time (menus that animate while the game is paused).</summary>
    UnscaledTime,
}
