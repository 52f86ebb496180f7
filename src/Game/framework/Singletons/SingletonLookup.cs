using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>The find-or-create step both singleton bases share.</summary>
internal static class SingletonLookup
{
    /// <summary>The current instance if alive, else the first active T in the loaded scenes, else a new object named after T.</summary>
    public static T FindOrCreate<T>(T? current) where T : Component
    {
        if (current.IsAlive()) return current;
        var found = SceneObject.FindFirstObjectOfType<T>();
        if (found.IsAlive()) return found;
        // Adding runs the creation hook at once (outside a scene build).
        return (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
    }
}
