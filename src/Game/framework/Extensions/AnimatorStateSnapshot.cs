namespace Zenfold;

/// <summary>What an animator reports about the state playing on one layer.</summary>
public readonly record struct AnimatorStateSnapshot(string Name, int FullPathHash, float NormalizedTime, float Length)
{
    /// <summary>True when the state's name (or its full path, "Layer.State") is <paramref name="name"/>.</summary>
    public bool IsName(string name) => Name == name || Name.EndsWith("." + name, StringComparison.Ordinal);
}
