using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// A component the render world lists while it is enabled (cameras, lights, renderers, emitters): it joins the
/// world of its engine on enable and leaves on disable.
/// </summary>
public abstract class RenderWorldMember : Component
{
    private protected RenderWorld? World { get; private set; }

    private protected abstract void Join(RenderWorld world);

    private protected abstract void Leave(RenderWorld world);

    protected internal override void OnEnable()
    {
        World = SceneObject.Engine.GetSystem<RenderWorld>();
        Join(World);
    }

    protected internal override void OnDisable()
    {
        if (World is { } world) Leave(world);
        World = null;
    }
}
