using System.Numerics;

namespace Curbside.Engine.Core;

/// <summary>
/// A template that builds a copy of an object tree on demand. The builder sets fields as a scene file would;
/// creation hooks run after it returns, once the copy has its position and rotation.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, SceneObject> _build;

    public Prefab(string name, Func<Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null) =>
        Instantiate(parent is null ? Vector3.Zero : parent.Position, parent?.Rotation ?? Quaternion.Identity, parent);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = GameEngine.Current;
        engine.Lifecycle.BeginDefer();
        try
        {
            var obj = _build(parent);
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        finally
        {
            engine.Lifecycle.EndDefer();
        }
    }

    public override string ToString() => Name;
}
