/*
 * Checks that preferences and binary files give back equal values, and what the helpers do with
 * bad input: they log and return a default or false rather than throw. The file tests work in a
 * temporary directory that is deleted in a finally block, so a failed assertion leaves nothing
 * behind.
 */
using Curbside.Engine.Persistence;
using static Zenfold.ZenfoldExtensions;

namespace Curbside.Game.Tests.Framework.Prefs;

public sealed class JsonAndFileTests : PrefsFixture
{
    public sealed record Progress(string Name, int Coins, List<int> Levels)
    {
        /// <summary>
        /// The equality generated for a record would compare the lists by reference, and a loaded
        /// copy would then never equal the saved value.
        /// </summary>
        public bool Equals(Progress? other) =>
            other is not null && Name == other.Name && Coins == other.Coins && Levels.SequenceEqual(other.Levels);

        /// <summary>
        /// Leaving out the levels is allowed: equal records still get equal hashes.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(Name, Coins);
    }

    [Fact]
    public void Dictionary_text_holds_json_keys_and_values_in_key_order()
    {
        // Entries keep the order they were added in, b before a. Each key is JSON text of its own,
        // so its quotes appear escaped inside the outer JSON.
        var text = SaveDictionaryJson(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 });
        Assert.Equal("{\"keyList\":[\"\\u0022b\\u0022\",\"\\u0022a\\u0022\"],\"valueList\":[\"2\",\"1\"]}", text);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, LoadDictionaryJson<string, int>(text));

        // With the key 1 given twice, the later value wins.
        var dup = "{\"keyList\":[\"1\",\"1\"],\"valueList\":[\"\\\"x\\\"\",\"\\\"y\\\"\"]}";
        Assert.Equal("y", LoadDictionaryJson<int, string>(dup)[1]);
        Assert.Empty(LoadDictionaryJson<int, string>("not json"));
        Assert.NotEmpty(Logs.Lines);
    }

    [Fact]
    public void Json_entries_and_files_read_back_equal()
    {
        var value = new Progress("Sam", 1500, [1, 2, 3]);
        Assert.True(SetJsonToPrefs("p", value));
        Assert.Equal(value, GetJsonFromPrefs<Progress>("p"));
        Assert.Null(GetJsonFromPrefs<Progress>("none"));

        var dir = Directory.CreateTempSubdirectory("zenfold");
        try
        {
            var path = Path.Combine(dir.FullName, "save.bin");
            Assert.True(SaveAsBinary(value, path));
            Assert.Equal(value, LoadFromBinary<Progress>(path));
            // A missing file gives the type's default, 0 for an int, and logs an error.
            Assert.Equal(0, LoadFromBinary<int>(Path.Combine(dir.FullName, "missing.bin")));
            Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Error loading data from " + Path.Combine(dir.FullName, "missing.bin") + ": ", StringComparison.Ordinal));

            File.WriteAllText(path, "garbage");
            Assert.Null(LoadFromBinary<Progress>(path));
            var badPath = Path.Combine(dir.FullName, "no-such-dir", "x.bin");
            Assert.False(SaveAsBinary(value, badPath));
            Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Error saving data to " + badPath + ": ", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
        Assert.False(PreferenceStore.HasKey("none"));
    }

    public sealed class Unwritable
    {
        /// <summary>
        /// The serializer has to read this getter, so the save fails partway through.
        /// </summary>
        public int Coins => throw new InvalidOperationException("cannot be written");
    }

    [Fact]
    public void A_binary_save_that_fails_leaves_the_previous_file_whole()
    {
        var dir = Directory.CreateTempSubdirectory("zenfold");
        try
        {
            var path = Path.Combine(dir.FullName, "save.bin");
            var kept = new Progress("Sam", 1500, [1, 2, 3]);
            Assert.True(SaveAsBinary(kept, path));

            Assert.False(SaveAsBinary(new Unwritable(), path));

            Assert.Equal(kept, LoadFromBinary<Progress>(path));
            // The directory listing also shows that the failed save left no extra file beside the
            // old one.
            Assert.Equal(["save.bin"], dir.GetFiles().Select(f => f.Name));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
