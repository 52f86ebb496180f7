using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>Builds a level's streets, props and cutscenes once: at scene build, or when the root first activates.</summary>
public sealed class LevelContent : Component
{
    public Action? build;

    public bool IsBuilt { get; private set; }

    protected override void Awake() => BuildNow();

    /// <summary>Builds the content now unless it is already there; creation hooks wait until it is complete.</summary>
    public void BuildNow()
    {
        if (IsBuilt || build is null) return;
        IsBuilt = true;
        GameEngine.Current.BuildDeferred(build);
    }
}
