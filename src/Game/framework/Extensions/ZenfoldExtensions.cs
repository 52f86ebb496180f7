using System.Numerics;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// The makers' general toolbox: vectors, transforms, collections, colours, text, randomness, timing and scene
/// objects. Shared static state lives here; every helper runs on the main thread.
/// </summary>
public static partial class ZenfoldExtensions
{
    public static readonly Vector3 Vector3zero = new(0, 0, 0);
    public static readonly Vector3 Vector3one = new(1, 1, 1);
    public static readonly Vector3 Vector3yDown = new(0, -1, 0);

    public const int sortingOrderDefault = 5000;

    // The toolbox's counters, random source and canvas cache belong to one run, like the engine they serve.
    static ZenfoldExtensions() => StaticState.Register(nameof(ZenfoldExtensions), static () =>
    {
        switchIndex = 0;
        index = 0;
        switched = false;
        sequencialColorIndex = -1;
        RandomSource = Random.Shared;
        _cachedCanvasTransform = null;
        _cachedCanvasEngine = null;
        _codecCursor = 1;
    });


    /// <summary>Shared wait for the next physics step.</summary>
    public static readonly WaitForFixedStep waitForFixedUpdate = new();

    /// <summary>Shared wait for the end of the frame.</summary>
    public static readonly WaitForEndOfFrame waitForEndOfFrame = WaitForEndOfFrame.Instance;

    /// <summary>Wait objects by duration, so repeated delays allocate nothing.</summary>
    public static readonly Dictionary<float, WaitForSeconds> WaitForSecondsDict = new(100, new FloatComparer());

    /// <summary>Random source of every helper here; tests swap in a seeded one.</summary>
    public static Random RandomSource { get; set; } = Random.Shared;

    /// <summary>
    /// The wait for <paramref name="seconds"/> of game time: the one-frame marker (null) when it is shorter than a
    /// frame at the target rate, otherwise a cached wait object.
    /// </summary>
    public static WaitForSeconds? Seconds(float seconds)
    {
        var rate = Time.TargetFrameRate;
        // An uncapped frame rate has no frame length to compare with; only a zero or negative wait is one frame.
        var frame = rate > 0 ? 1f / rate : 0f;
        if (seconds < frame || (rate <= 0 && seconds <= 0f)) return null;
        if (!WaitForSecondsDict.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            WaitForSecondsDict.Add(seconds, wait);
        }
        return wait;
    }

    /// <summary>Durations within the smallest positive float of each other share one wait object.</summary>
    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= float.Epsilon;

        // Only zero and the tiniest subnormals can be that close without being equal: they share one bucket.
        public int GetHashCode(float value) => MathF.Abs(value) < 1e-37f ? 0 : value.GetHashCode();
    }
}
