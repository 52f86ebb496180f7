namespace Zenfold;

/// <summary>Layer names for the engine's layer indices 0..31.</summary>
public static class ZenfoldLayers
{
    private static readonly string?[] Names = new string?[32];

    static ZenfoldLayers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Gives a layer index a name (scene set-up does this once).</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer >= Names.Length) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
        Names[layer] = name;
    }

    /// <summary>The index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] ?? "" : "";
}
