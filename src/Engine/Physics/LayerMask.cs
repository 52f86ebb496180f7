namespace Curbside.Engine.Physics;

/// <summary>
/// A set of layers (bit i = layer i) used by queries and the collision matrix. Layer names are shared by the
/// whole game; indexes 0..31.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Number of layers a mask can hold.</summary>
    public const int LayerCount = 32;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static readonly string[] Names = CreateDefaultNames();

    public LayerMask(int value) => Value = value;

    /// <summary>The layer bits.</summary>
    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the layer with index <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>Mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (var i = 0; i < LayerCount; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>Name of a layer, or an empty string for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : "";

    /// <summary>Names a layer (scene set-up registers the game's extra layers this way).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        ArgumentNullException.ThrowIfNull(name);
        Names[layer] = name;
    }

    private static string[] CreateDefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Traffic";
        names[9] = "Player";
        names[10] = "Props";
        return names;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
