namespace Curbside.Engine.Timeline;

/// <summary>What a director does when playback reaches the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stop, rewind to 0 and raise the stopped event.</summary>
    None,
    /// <summary>Keep showing the last frame; the director stays playing.</summary>
    Hold,
    /// <summary>Start again from 0.</summary>
    Loop,
}
