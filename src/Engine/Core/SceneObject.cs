using System.Diagnostics.CodeAnalysis;

namespace Curbside.Engine.Core;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and components.
/// Destroying is deferred to the end of the frame; afterwards <see cref="IsDestroyed"/> is true and
/// <see cref="ObjectExtensions.IsAlive(SceneObject?)"/> treats it as absent.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal Scene? OwnScene;

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/> (or at the root of the current scene).</summary>
    public SceneObject(string name, Transform? parent)
    {
        Engine = GameEngine.Current;
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            OwnScene = Engine.Scenes.SceneForNewObjects;
            OwnScene.AddRoot(this);
            _activeInHierarchy = OwnScene.IsLoaded || OwnScene.IsBuilding;
        }
        else
        {
            Transform.SetParent(parent, false);
        }
    }

    internal GameEngine Engine { get; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (0 is "Default").</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene Scene => Transform.Root.SceneObject.OwnScene!;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Adds a component made by the caller, so editor-set fields can be given in an initializer before its
    /// creation hook runs. The instance must be new (not attached anywhere).
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        return (T)AddComponent((Component)component);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only view would box its enumerator at every node.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(list);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var hit = t.SceneObject.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Activates or deactivates this object; descendants follow with their enable/disable hooks.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActiveInHierarchy()) RefreshActiveInHierarchy();
    }

    private bool ComputeActiveInHierarchy()
    {
        if (IsDestroyed || !_activeSelf) return false;
        var parent = Transform.Parent;
        if (parent is not null) return parent.SceneObject._activeInHierarchy;
        return OwnScene is { } s && (s.IsLoaded || s.IsBuilding);
    }

    internal void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Parents switch before their children, as the engine's enable order promises.
        for (var i = 0; i < _components.Count; i++) Engine.Lifecycle.Refresh(_components[i]);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj is not null && !obj.IsDestroyed) obj.Engine.Lifecycle.QueueDestroy(obj); }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        obj.Engine.Routines.ScheduleDetached(() => Destroy(obj), delaySeconds, realtime: false);
    }

    /// <summary>Keeps this object (which must be a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad() => Engine.Scenes.KeepAcrossLoads(this);

    /// <summary>Creates a copy of a template at a position and rotation (in the scene being built or the active one).</summary>
    public static SceneObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static SceneObject Instantiate(Prefab template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>First active object with that name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current.Scenes.FindObject(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindObject(o => o.Tag == tag);

    public static List<SceneObject> FindAllWithTag(string tag) => GameEngine.Current.Scenes.FindObjects(o => o.Tag == tag);

    /// <summary>The first active component of type T in the loaded scenes (scene order, depth first).</summary>
    public static T? FindFirstObjectOfType<T>() where T : class => GameEngine.Current.Scenes.FindFirstComponent<T>(includeInactive: false);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameEngine.Current.Scenes.FindComponents<T>(includeInactive);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>The engine's null test: a destroyed object or component counts as absent.</summary>
public static class ObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t is not null && !t.SceneObject.IsDestroyed;
}
