using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

/// <summary>What the simulated consent form answers when it is shown.</summary>
public enum FormAnswer
{
    Accept,
    Decline,
    Error,
    /// <summary>The form is drawn in the window and waits for the player's answer.</summary>
    Ask,
}
