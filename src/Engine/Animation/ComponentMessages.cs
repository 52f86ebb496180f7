using System.Buffers;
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
        // A copy, since the called method may add or remove components; rented, since animation events fire while
        // driving and a frame there allocates nothing.
        var components = target.Components;
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) copy[i] = components[i];
            for (var i = 0; i < count; i++)
            {
                var c = copy[i];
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
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Component>.Shared.Return(copy);
        }
        return found;
    }
}
