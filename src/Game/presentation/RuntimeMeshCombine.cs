using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Presentation;

/// <summary>
/// Merges the meshes of an object's direct children into one mesh on the object itself (one draw instead of many).
/// Children with a mesh are switched off once merged; the others are left as they are.
/// </summary>
public sealed class RuntimeMeshCombine : Component
{
    /// <summary>Raised on the first frame (scenes bind <see cref="Combine"/> to it).</summary>
    public NotificationList OnStartEvent { get; } = new();

    protected override void Start() => OnStartEvent.Invoke();

    public void Combine()
    {
        var parts = new List<Mesh.Part>();
        Material? material = null;
        // Into this object's space, so the merged mesh draws where the children did.
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        foreach (var child in Transform.Children.ToList())
        {
            if (child.SceneObject.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } renderer) continue;
            material ??= renderer.Material;
            parts.Add(new Mesh.Part(mesh, child.LocalToWorld * toLocal, renderer.SharedMaterial.Color));
            child.SceneObject.SetActive(false);
        }
        if (parts.Count == 0) return;
        var own = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent(new MeshRenderer());
        own.Mesh = Mesh.Combine(parts, SceneObject.Name + " (combined)");
        // Colours are baked into the vertices; a white copy of the first material keeps its look otherwise.
        own.Material = (material ?? Material.Default).Clone(SceneObject.Name + " (combined)");
        own.Material.Color = Color.White;
        SceneObject.SetActive(true);
    }
}
