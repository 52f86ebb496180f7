using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Presentation;

/// <summary>One look of a surface: tint, picture and tiling, or a whole material to give a renderer.</summary>
/// <remarks>The renderer shades without normal maps, so the normal-map picture and tiling are carried but not drawn.</remarks>
public sealed class TextureSO
{
    public Color textureColor = Color.White;
    public Picture? mainTexture;
    public Picture? normalmapTexture;
    public Vector2 mainTextureTiling = Vector2.One;
    public Vector2 normalmapTiling = Vector2.One;
    public Material? material;
}

/// <summary>
/// Gives a material (or its renderer) the next entry of a list of looks on each visit, remembering where it got to
/// under <see cref="prefsName"/>.
/// </summary>
public sealed class RandomTexture : Component
{
    public Material? m_Material;
    public List<TextureSO> textures = [];
    public string prefsName = "TextureIndex";
    public int switchIndex;
    public int index;

    protected override void Start() => OnTextureSwitch();

    /// <summary>Applies the stored entry and stores the next one.</summary>
    public void OnTextureSwitch()
    {
        switchIndex = PreferenceStore.GetInt(prefsName, switchIndex);
        if (switchIndex >= 0 && switchIndex < textures.Count)
        {
            var entry = textures[switchIndex];
            if (m_Material is not null) Apply(m_Material, entry);
            else if (GetComponent<MeshRenderer>() is { } renderer) renderer.Material = entry.material ?? renderer.Material;
            else Log.Error("Mesh Renderer Not Assigned!");
        }
        index = switchIndex;
        switchIndex = switchIndex + 1 >= textures.Count || switchIndex < 0 ? 0 : switchIndex + 1;
        PreferenceStore.SetInt(prefsName, switchIndex);
    }

    private static void Apply(Material m, TextureSO t)
    {
        m.Color = t.textureColor;
        m.Texture = t.mainTexture;
        m.TextureScale = t.mainTextureTiling;
    }
}

/// <summary>Gives a material one of its texture sets, picked at random, when the scene starts.</summary>
/// <remarks>No reflections are drawn, so a set's cube map and its colour are carried but not shown.</remarks>
public sealed class RandomTextureSwaper : Component
{
    public sealed class Texture
    {
        public Picture? mainTexture;
        public Picture? normalTexture;
        public Vector2 tiling = Vector2.One;
        public Color mainTextureColor = Color.White;
        public Picture? cubemap;
        public Color cubemapColor = Color.White;
    }

    public Material? material;
    public List<Texture> textures = [];

    /// <summary>Further materials that take the same pick (every wall of a street wears the same finish).</summary>
    public List<(Material Material, Color Color)> alsoFor = [];

    private Random _random = new();

    /// <summary>The random source (levels give a seeded one, so a street always looks the same).</summary>
    public Random RandomSource { set => _random = value; }

    /// <summary>The set picked on the first frame, or −1.</summary>
    public int Picked { get; private set; } = -1;

    protected override void Start() => Pick();

    /// <summary>Picks and applies a set once; later calls keep the first pick.</summary>
    public void Pick()
    {
        if (Picked >= 0 || textures.Count == 0 || material is null) return;
        Picked = _random.Next(textures.Count);
        var set = textures[Picked];
        material.Texture = set.mainTexture;
        material.Color = set.mainTextureColor;
        material.TextureScale = set.tiling;
        foreach (var (other, color) in alsoFor)
        {
            other.Texture = set.mainTexture;
            other.Color = color;
            other.TextureScale = set.tiling;
        }
    }
}

/// <summary>Switches the main texture of each listed material between its original and a second picture.</summary>
public sealed class TextureSwaperSO
{
    public List<(Picture? org_Texture, Picture? new_Texture, Material? material)> textureSwapData = [];

    /// <summary>True gives every listed material its new texture; false gives the original back.</summary>
    public void SwapTexture(bool isOrginial)
    {
        foreach (var (org, swap, material) in textureSwapData)
            if (material is not null) material.Texture = isOrginial ? swap : org;
    }
}
