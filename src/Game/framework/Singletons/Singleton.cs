using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// Scene-local singleton base: found or created on first use, no duplicate handling, ends with its scene.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? instance;
    private static bool m_applicationIsQuitting;

    static Singleton() => StaticState.Register($"Singleton<{typeof(T).FullName}>", static () =>
    {
        instance = null;
        m_applicationIsQuitting = false;
    });

    /// <summary>The instance, found in the loaded scenes or created on first use; null once the application is quitting.</summary>
    public static T? GetInstance()
    {
        if (m_applicationIsQuitting) return null;
        instance = SingletonLookup.FindOrCreate(instance);
        return instance;
    }

    /// <summary>Quit hook: from now on <see cref="GetInstance"/> answers null for T.</summary>
    protected override void OnApplicationQuit() => m_applicationIsQuitting = true;
}
