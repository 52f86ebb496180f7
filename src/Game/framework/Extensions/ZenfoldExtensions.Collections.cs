namespace Zenfold;

// Collections and sequences.
public static partial class ZenfoldExtensions
{
    public static int switchIndex;
    public static int index;
    public static bool switched;

    /// <summary>Returns array[index] and moves index on, wrapping to 0 after the last element.</summary>
    public static T GetNextInSequence<T>(T[]? array, ref int index)
    {
        if (array is null || array.Length == 0) throw new ArgumentException("Array cannot be null or empty.", nameof(array));
        index = Wrap(index, array.Length);
        var item = array[index];
        index = (index + 1) % array.Length;
        return item;
    }

    /// <summary>
    /// True on the call whose counter equals the switch position (<see cref="switchIndex"/>), once per pass over
    /// the array; the counter moves on by one each call and wraps after the last index.
    /// </summary>
    public static bool SequenceSwitch<T>(T[]? array)
    {
        if (array is null || array.Length == 0) return switched = false;
        index = Wrap(index, array.Length);
        switched = index == switchIndex;
        index = (index + 1) % array.Length;
        return switched;
    }

    public static bool IsValidIndex<T>(this ICollection<T> collection, int index, int selectionIndex = -1) =>
        collection is not null && index >= 0 && index < collection.Count && index != selectionIndex;

    public static bool IsValidIndexWithWrap<T>(this ICollection<T> collection, int index, int selectionIndex = -1) =>
        collection is not null && collection.Count > 0 && IsValidIndex(collection, Wrap(index, collection.Count), selectionIndex);

    /// <summary>current moved by direction, wrapped into 0..total−1; 0 when there is nothing to choose.</summary>
    public static int GetIndexWithDirectionWrap(int direction, int current, int total) =>
        total <= 0 ? 0 : Wrap(direction + current + total, total);

    /// <summary>Pairs each target with the next source, passing over the source at <paramref name="skipIndex"/>.</summary>
    public static void AssignWithSkip<TTarget, TSource>(IList<TTarget>? targets, IList<TSource>? sources, Action<TTarget, TSource>? setup, int skipIndex)
    {
        if (targets is null || sources is null || setup is null)
        {
            Log("AssignWithSkip: One or more parameters are null.");
            return;
        }
        var usable = sources.Count - (skipIndex >= 0 && skipIndex < sources.Count ? 1 : 0);
        if (usable <= 0) return;
        var next = 0;
        foreach (var target in targets)
        {
            if (next == skipIndex) next = (next + 1) % sources.Count;
            setup(target, sources[next]);
            next = (next + 1) % sources.Count;
        }

        static void Log(string message) => Curbside.Engine.Core.Log.Warning(message);
    }

    private static int Wrap(int value, int count) => ((value % count) + count) % count;
}
