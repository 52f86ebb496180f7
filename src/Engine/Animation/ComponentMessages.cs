using System.Collections.Concurrent;
using System.Reflection;
using Curbside.Engine.Core;

namespace Curbside.Engine.Animation;

/// <summary>
/// Calls a method by name on the components of an object, the way animation events and timeline signals name
/// their targets in scene data. Only public parameterless methods are called, on enabled components.
/// </summary>
public static class ComponentMessages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>Calls <paramref name="method"/> on every component of <paramref name="target"/> that has it; false when none had.</summary>
    public static bool Send(SceneObject target, string method)
    {
        if (!target.IsAlive() || string.IsNullOrEmpty(method)) return false;
        var found = false;
        // A copy: the called method may add or remove components.
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            var m = Cache.GetOrAdd((c.GetType(), method), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
            if (m is null) continue;
            found = true;
            try
            {
                m.Invoke(c, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
        return found;
    }
}
