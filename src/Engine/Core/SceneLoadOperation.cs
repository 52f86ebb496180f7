namespace Curbside.Engine.Core;

/// <summary>
/// A background scene load. Progress rises to 0.9 once the scene is ready; with <see cref="AllowSceneActivation"/>
/// false it waits there, and activation follows at the end of the frame in which it is allowed.
/// Yield it from a routine to wait until it is done.
/// </summary>
public sealed class SceneLoadOperation : CustomYield
{
    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode, int framesToReady)
    {
        Definition = definition;
        Mode = mode;
        FramesLeft = Math.Max(1, framesToReady);
    }

    internal SceneDefinition Definition { get; }
    internal LoadSceneMode Mode { get; }
    internal int FramesLeft;

    public string SceneName => Definition.Name;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>False holds the activation back; progress then stops at 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
