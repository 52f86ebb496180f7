namespace Curbside.Engine.Animation;

/// <summary>A snapshot of the state an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        Name = state.Name;
        (shortNameHash, fullPathHash) = state.Hashes;
        this.normalizedTime = normalizedTime;
        length = state.Length;
        loop = state.Loop;
        this.speed = speed;
    }

    public string Name { get; }

    /// <summary>Hash of the state's name.</summary>
    public int shortNameHash { get; }

    /// <summary>Hash of "Base Layer." followed by the state's name.</summary>
    public int fullPathHash { get; }

    /// <summary>Cycles played since the state was entered: the whole part counts loops, the fraction is the point in the cycle.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one cycle.</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>The state's speed times the animator's.</summary>
    public float speed { get; }

    /// <summary>Whether this is the state called <paramref name="name"/> (or "Base Layer." + that name).</summary>
    public bool IsName(string name) => name == Name || name == Animator.BaseLayerName + "." + Name;
}
