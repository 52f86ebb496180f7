using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// Persistent singleton base: one instance of T for the whole run, kept across scene loads. A copy that a later
/// scene brings along destroys its whole object when it is created. Reach it through <see cref="GetInstance"/>.
/// </summary>
public abstract class SingletonPresistent<T> : Component where T : SingletonPresistent<T>
{
    private static T? instance;
    private static bool m_applicationIsQuitting;

    static SingletonPresistent() => StaticState.Register($"SingletonPresistent<{typeof(T).FullName}>", static () =>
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

    /// <summary>Creation hook: registers this copy or destroys it as a duplicate. Overrides call this first.</summary>
    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = (T)this;
            SceneObject.DontDestroyOnLoad();
        }
        else if (!ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            // GetInstance found this copy before its creation hook ran.
            SceneObject.DontDestroyOnLoad();
        }
    }

    /// <summary>Quit hook: from now on <see cref="GetInstance"/> answers null for T.</summary>
    protected override void OnApplicationQuit() => m_applicationIsQuitting = true;
}
