namespace Curbside.Engine.Timeline;

/// <summary>What an activation track leaves its object as when the director stops.</summary>
public enum PostPlaybackState
{
    /// <summary>As the last evaluated frame left it.</summary>
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>As it was when the director started playing.</summary>
    Revert,
}
