using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>Merges a level's static meshes per material once the level is shown: a few draws instead of thousands.</summary>
public sealed class StaticGeometry : Component
{
    private bool _built;

    protected override void Start()
    {
        if (_built) return;
        _built = true;
        var world = GameEngine.Current.GetSystem<RenderWorld>();
        // A run that draws nothing (headless, flat out) has no use for merged meshes.
        if (!world.Drawn) return;
        // Every finish in the atlas merges into one look, so the city's pictures add no batches.
        world.Atlas = CityAtlas.Atlas;
        var batches = world.BuildStaticBatches(Transform);
        Log.Info($"Level '{SceneObject.Name}': static geometry merged into {batches} batches.");
    }
}
