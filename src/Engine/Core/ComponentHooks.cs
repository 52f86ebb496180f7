/*
 * Reflects over a component type to find which optional hooks it overrides, and caches the flags
 * so the engine can skip empty ones.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Curbside.Engine.Core;

/// <summary>Which optional hooks a component type overrides, worked out once per type.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Shared by every component of the type, so don't change these after Build.
    /// </summary>
    public bool Update, LateUpdate, FixedUpdate, Pause, Focus, Quit;

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>
    /// The names must match Component's methods: after a rename there, the lookup finds nothing and
    /// the hook silently stops running.
    /// </summary>
    private static ComponentHooks Build(Type type) => new()
    {
        Update = Overrides(type, "Update"),
        LateUpdate = Overrides(type, "LateUpdate"),
        FixedUpdate = Overrides(type, "FixedUpdate"),
        Pause = Overrides(type, "OnApplicationPause", typeof(bool)),
        Focus = Overrides(type, "OnApplicationFocus", typeof(bool)),
        Quit = Overrides(type, "OnApplicationQuit"),
    };

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An override in an intermediate base class counts; a method hiding the hook with "new" is
        // its own base definition, so it doesn't.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
