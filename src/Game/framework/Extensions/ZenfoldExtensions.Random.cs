/*
 * Picks random ids, names, list elements, directions and orderings for the rest of the game. Most
 * methods turn one whole-number draw, bounded by a collection's length, into an index; the
 * direction methods build vectors from RandomRange floats instead. The id methods share RandomText
 * and differ in alphabet and length. Nothing drawn is remembered here, so results can repeat
 * between calls, while the two shuffles change the caller's collection in place.
 */
using System.Numerics;

namespace Zenfold;

// Randomness. Every draw goes through RandomSource.
public static partial class ZenfoldExtensions
{
    /// <summary>
    /// Letter order has no effect, since characters are picked by random index; a character listed
    /// twice would be drawn twice as often.
    /// </summary>
    private const string IdChars = "0123456789abcdefghijklmnopqrstuvxywz";
    private const string IdCharsLong = "0123456789abcdefghijklmnopqrstuvxywzABCDEFGHIJKLMNOPQRSTUVXYWZ";
    private const string SurnameLetters = "ABCDEFGHIJKLMNOPQRSTUVXYWZ";

    /// <summary>First names of <see cref="GetRandomName"/>; "Chris" and "Alex" appear twice on purpose.</summary>
    public static readonly IReadOnlyList<string> RandomNames =
    [
        "Gabe", "Cliff", "Tim", "Ron", "Jon", "John", "Mike", "Seth", "Alex", "Steve", "Chris", "Will", "Bill", "James",
        "Jim", "Ahmed", "Omar", "Peter", "Pierre", "George", "Lewis", "Lewie", "Adam", "William", "Ali", "Eddie", "Ed",
        "Dick", "Robert", "Bob", "Rob", "Neil", "Tyson", "Carl", "Chris", "Christopher", "Jensen", "Gordon", "Morgan",
        "Richard", "Wen", "Wei", "Luke", "Lucas", "Noah", "Ivan", "Yusuf", "Ezio", "Connor", "Milan", "Nathan", "Victor",
        "Harry", "Ben", "Charles", "Charlie", "Jack", "Leo", "Leonardo", "Dylan", "Steven", "Jeff", "Alex", "Mark",
        "Leon", "Oliver", "Danny", "Liam", "Joe", "Tom", "Thomas", "Bruce", "Clark", "Tyler", "Jared", "Brad", "Jason",
    ];

    /// <summary>
    /// The index bound comes from Count, so entries can be added or removed freely as long as one
    /// remains.
    /// </summary>
    public static readonly IReadOnlyList<string> RandomCityNames =
    [
        "Alabama", "New York", "Old York", "Bangkok", "Lisbon", "Vee", "Agen", "Agon", "Ardok", "Arbok", "Kobra",
        "House", "Noun", "Hayar", "Salma", "Chancellor", "Dascomb", "Payn", "Inglo", "Lorr", "Ringu", "Brot",
        "Mount Loom", "Kip", "Chicago", "Madrid", "London", "Gam", "Greenvile", "Franklin", "Clinton", "Springfield",
        "Salem", "Fairview", "Fairfax", "Washington", "Madison", "Georgetown", "Arlington", "Marion", "Oxford",
        "Harvard", "Valley", "Ashland", "Burlington", "Manchester", "Clayton", "Milton", "Auburn", "Dayton",
        "Lexington", "Milford", "Riverside", "Cleveland", "Dover", "Hudson", "Kingston", "Mount Vernon", "Newport",
        "Oakland", "Centerville", "Winchester", "Rotary", "Bailey", "Saint Mary", "Three Waters", "Veritas", "Chaos",
        "Center", "Millbury", "Stockland", "Deerstead Hills", "Plaintown", "Fairchester", "Milaire View", "Bradton",
        "Glenfield", "Kirkmore", "Fortdell", "Sharonford", "Inglewood", "Englecamp", "Harrisvania", "Bosstead",
        "Brookopolis", "Metropolis", "Colewood", "Willowbury", "Hearthdale", "Weelworth", "Donnelsfield", "Greenline",
        "Greenwich", "Clarkswich", "Bridgeworth", "Normont", "Lynchbrook", "Ashbridge", "Garfort", "Wolfpain",
        "Waterstead", "Glenburgh", "Fortcroft", "Kingsbank", "Adamstead", "Mistead", "Old Crossing", "Crossing",
        "New Agon", "New Agen", "Old Agon", "New Valley", "Old Valley", "New Kingsbank", "Old Kingsbank", "New Dover",
        "Old Dover", "New Burlington", "Shawshank", "Old Shawshank", "New Shawshank", "New Bradton", "Old Bradton",
        "New Metropolis", "Old Clayton", "New Clayton",
    ];

    /// <summary>
    /// Eight draws from 36 characters give 36^8, about 2.8 trillion, possible ids. Uniqueness is
    /// not checked, so a caller that needs it must compare against the ids already in use.
    /// </summary>
    public static string GetIdString() => RandomText(IdChars, 8);

    /// <summary>
    /// Upper-case letters take part too, so ids must be compared case-sensitively. A negative count
    /// is raised to 0 and gives an empty string, where the array allocation in RandomText would
    /// otherwise throw.
    /// </summary>
    public static string GetIdStringLong(int chars = 10) => RandomText(IdCharsLong, Math.Max(0, chars));

    public static string GetRandomName(bool withSurname = false)
    {
        // Each entry is equally likely, so a name listed twice comes up twice as often as the
        // others.
        var name = RandomNames[RandomSource.Next(RandomNames.Count)];
        // The surname is only an initial with a full stop, as in "Omar K.", and costs a second
        // draw that is skipped when not asked for.
        return withSurname ? name + " " + SurnameLetters[RandomSource.Next(SurnameLetters.Length)] + "." : name;
    }

    public static string GetRandomCityName() => RandomCityNames[RandomSource.Next(RandomCityNames.Count)];

    /// <summary>True with probability chance / chanceMax.</summary>
    public static bool TestChance(int chance, int chanceMax = 100) => chanceMax > 0 && RandomSource.Next(chanceMax) < chance;

    /// <summary>A random direction in the XY plane; the zero vector in the rare near-zero draw.</summary>
    public static Vector3 GetRandomDir()
    {
        var v = new Vector3(RandomRange(-1f, 1f), RandomRange(-1f, 1f), 0f);
        // Normalizing a zero vector would divide by zero and give NaN components, so tiny draws
        // return zero and callers must accept a direction without length. A draw of (0.3, -0.4, 0)
        // has length 0.5 and becomes (0.6, -0.8, 0).
        return v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
    }

    /// <summary>A random direction in the ground (XZ) plane.</summary>
    public static Vector3 GetRandomDirXZ()
    {
        var v = new Vector3(RandomRange(-1f, 1f), 0f, RandomRange(-1f, 1f));
        // Same guard as in GetRandomDir, with Y kept at 0 so the result stays level.
        return v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
    }

    /// <summary>Swaps a random element with element 0, <paramref name="iterations"/> times.</summary>
    public static void ShuffleArray<T>(T[] arr, int iterations)
    {
        if (arr is null || arr.Length == 0) return;
        // Zero or negative iterations leave the array as it was. Each pass moves at most two
        // elements, so a long array needs many passes to be well mixed.
        for (var n = 0; n < iterations; n++)
        {
            // r may be 0, in which case the swap changes nothing.
            var r = RandomSource.Next(arr.Length);
            (arr[0], arr[r]) = (arr[r], arr[0]);
        }
    }

    /// <summary>Swaps each element from the last down to index 2 with a random one at or before it.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        if (list is null) return;
        for (var i = list.Count - 1; i >= 2; i--)
        {
            // The + 1 lets an element stay where it is: at i = 4, k is 0 to 4. Positions above i
            // are already settled and are not touched again.
            var k = RandomSource.Next(i + 1);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }

    /// <summary>
    /// A null or empty list gives default, which for value types looks like a real element: an
    /// empty int list returns 0. Check Count first where that matters.
    /// </summary>
    public static T? GetRandomElement<T>(this IReadOnlyList<T> list) =>
        list is null || list.Count == 0 ? default : list[RandomSource.Next(list.Count)];

    /// <summary>A uniform float in [min, max].</summary>
    public static float RandomRange(float min, float max) => min + (float)RandomSource.NextDouble() * (max - min);

    private static string RandomText(string alphabet, int length)
    {
        var chars = new char[length];
        // Each position is drawn independently, so characters can repeat within one text.
        for (var i = 0; i < length; i++) chars[i] = alphabet[RandomSource.Next(alphabet.Length)];
        return new string(chars);
    }
}
