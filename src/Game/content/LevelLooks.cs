using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Presentation;

namespace Curbside.Game.Content;

/// <summary>
/// Dresses a level's walls and shop signs before its static geometry is merged: every wall of the street takes one
/// finish (brick, boards or render, by the level's seed), and each shop gets one of the three signs, kept out of the
/// merge so they can light up at dusk and night.
/// </summary>
public sealed class LevelLooks : Component
{
    public int seed = 1;

    // One finish material per wall colour, shared by the levels that use the colour.
    private static readonly Dictionary<Color, Material> WallMaterials = [];

    protected override void Start()
    {
        var walls = new List<MeshRenderer>();
        var signs = new List<MeshRenderer>();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.SceneObject.Name == "Walls") walls.Add(r);
            else if (r.SceneObject.Name == "Sign") signs.Add(r);
        }
        var finishes = new List<(Material, Color)>();
        foreach (var w in walls)
        {
            var color = w.Material?.Color ?? Color.White;
            Material m;
            lock (WallMaterials)
                if (!WallMaterials.TryGetValue(color, out m!)) WallMaterials[color] = m = new Material("Wall finish", color);
            w.Material = m;
            if (!finishes.Exists(f => ReferenceEquals(f.Item1, m))) finishes.Add((m, color));
        }
        if (finishes.Count > 0)
        {
            var swaper = SceneObject.AddComponent(new RandomTextureSwaper
            {
                material = finishes[0].Item1, textures = TextureArt.WallFinishes(finishes[0].Item2), alsoFor = finishes.Skip(1).ToList(), RandomSource = new Random(seed),
            });
            swaper.Pick();
        }
        var kinds = TextureArt.SignMaterials;
        for (var i = 0; i < signs.Count; i++)
        {
            signs[i].IsStatic = false;
            signs[i].Material = kinds[(i + seed) % kinds.Count];
        }
    }
}
