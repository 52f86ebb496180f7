using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Animation;

/// <summary>
/// Tells animators whether a camera can see their object, and after the cameras have moved for the frame poses the
/// parts of those that were out of view at their update but are in view now, so what is drawn always shows this
/// frame's pose. Allocates nothing once its lists have grown.
/// </summary>
internal sealed class AnimatorPoses : ILateFrameSystem
{
    private readonly List<Animator> _pending = new(64);
    private readonly List<Frustum> _views = new(4);
    private GameEngine? _engine;
    private RenderWorld? _world;
    private int _viewsFrame = -1;
    private bool _viewsLate;

    public void Attach(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Whether any enabled camera may show a sphere around <paramref name="center"/>; with no camera at all, what
    /// a picture would show cannot be told, so everything counts as seen.
    /// </summary>
    public bool InView(System.Numerics.Vector3 center, float radius)
    {
        var views = Views(late: false);
        if (views.Count == 0) return true;
        for (var i = 0; i < views.Count; i++)
            if (views[i].Intersects(center, radius)) return true;
        return false;
    }

    /// <summary>The animator skipped its parts this update; it is looked at again once the cameras have moved.</summary>
    public void Defer(Animator animator) => _pending.Add(animator);

    public void LateFrame()
    {
        if (_pending.Count == 0) return;
        var views = Views(late: true);
        for (var i = 0; i < _pending.Count; i++)
        {
            var a = _pending[i];
            if (!a.IsAlive() || !a.IsActiveAndEnabled) continue;
            var (center, radius) = a.ViewSphere();
            if (views.Count == 0) { a.PoseParts(); continue; }
            for (var v = 0; v < views.Count; v++)
                if (views[v].Intersects(center, radius)) { a.PoseParts(); break; }
        }
        _pending.Clear();
    }

    // Each camera's view, worked out once per frame before the cameras move (updates) and once after (this system).
    private List<Frustum> Views(bool late)
    {
        var frame = _engine?.Time.FrameCount ?? 0;
        if (frame == _viewsFrame && late == _viewsLate) return _views;
        _viewsFrame = frame;
        _viewsLate = late;
        _views.Clear();
        _world ??= _engine?.GetSystem<RenderWorld>();
        if (_world is null) return _views;
        var cameras = _world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsAlive() && c.IsActiveAndEnabled) _views.Add(Frustum.Of(c, c.Aspect, QualitySettings.DrawDistanceScale));
        }
        return _views;
    }
}
