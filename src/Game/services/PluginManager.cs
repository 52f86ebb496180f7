using Curbside.Engine.Core;

namespace Curbside.Game.Services;

/// <summary>Keeps the services' object alive across scene loads.</summary>
public sealed class PluginManager : Component
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad();
}
