namespace Curbside.Engine.Platform;

/// <summary>Hands an already checked address to the system's opener. Tests swap in one that records.</summary>
public interface IUrlLauncher
{
    /// <summary>Starts the opener for <paramref name="url"/>; false when it could not be started.</summary>
    bool Launch(string url);
}
