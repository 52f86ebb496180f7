/*
 * Tests that preferences survive restarts, crashes, damaged files and full disks.
 * PreferenceFile.Open loads a folder and makes its values the current PreferenceStore; tests
 * change values through that static store, let the file save them, and check the result with
 * Reopen, which loads the folder afresh. Failures are injected through hooks on the file, such as
 * OpenTemporary and BeforeReplace. The expected pattern is a temporary file that replaces
 * prefs.json only once complete, with damaged originals set aside under another name and one error
 * logged.
 */
using System.Text.RegularExpressions;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;

namespace Curbside.Engine.Tests.Persistence;

public sealed class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLogSink _log = new();

    public PreferenceFileTests() => Log.SetSinks(_log);

    /// <summary>
    /// The current store and the log sinks are static, so without this the next test would start
    /// with the values and the sink of this one.
    /// </summary>
    public void Dispose()
    {
        PreferenceStore.Current = new Preferences();
        Log.SetSinks(new ConsoleLogSink());
        _dir.Dispose();
    }

    /// <summary>
    /// A lazy query: it runs again on each use, so it also shows errors logged after an earlier
    /// look.
    /// </summary>
    private IEnumerable<(LogLevel Level, string Message)> Errors => _log.Lines.Where(l => l.Level == LogLevel.Error);

    /// <summary>
    /// Stands in for a restart: the folder is read into new Preferences, which remain readable
    /// after the file is disposed. Loading can itself change the folder, for example by removing a
    /// leftover temporary file, so check the disk first where that matters.
    /// </summary>
    private Preferences Reopen()
    {
        using var file = PreferenceFile.Load(_dir.Path, new Preferences());
        return file.Preferences;
    }

    [Fact]
    public void Every_kind_reads_back_bit_for_bit_after_a_restart()
    {
        // Chosen to defeat an ordinary comparison: 0 and -0 compare equal, and the last value is a
        // NaN with a payload bit that text such as "NaN" would lose. That is why the check below
        // compares the raw bits.
        float[] floats = [0f, -0f, 1e-45f, float.Epsilon, float.MaxValue, float.MinValue, 0.1f, 1f / 3f, float.NaN,
            float.PositiveInfinity, float.NegativeInfinity, BitConverter.UInt32BitsToSingle(0x7FC00001)];
        int[] ints = [0, -1, 3, int.MinValue, int.MaxValue];
        // These strain the JSON escaping: quotes, line ends, a control character, text beyond the
        // basic plane, and a string that looks like a preferences file itself.
        string[] strings = ["", "plain", "with \"quotes\" and \\ backslash", "line1\nline2\r\n\ttab", "emoji 🚛🗑️", "ümlaut ß 日本", "\u0001ctl", "{\"version\":2}"];

        using (var file = PreferenceFile.Open(_dir.Path))
        {
            Assert.Same(file.Preferences, PreferenceStore.Current);
            for (var i = 0; i < floats.Length; i++) PreferenceStore.SetFloat("F" + i, floats[i]);
            for (var i = 0; i < ints.Length; i++) PreferenceStore.SetInt("I" + i, ints[i]);
            for (var i = 0; i < strings.Length; i++) PreferenceStore.SetString("S" + i, strings[i]);
            // Two keys that differ only in case must stay two entries.
            PreferenceStore.SetInt("case", 1);
            PreferenceStore.SetInt("Case", 2);
        } // dispose writes pending changes

        var back = Reopen();
        // The fallback 42 is not among the stored numbers, so a lost key cannot pass as a value.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToUInt32Bits(floats[i]), BitConverter.SingleToUInt32Bits(back.GetFloat("F" + i, 42f)));
        for (var i = 0; i < ints.Length; i++) Assert.Equal(ints[i], back.GetInt("I" + i, 42));
        for (var i = 0; i < strings.Length; i++) Assert.Equal(strings[i], back.GetString("S" + i, "missing"));
        Assert.Equal((1, 2), (back.GetInt("case"), back.GetInt("Case")));
        Assert.True(back.HasKey("S0"));
        Assert.False(back.HasKey("S99"));
        Assert.Equal(PreferenceKind.Int, back.Values["I2"].Kind); // an int stays an int
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Half a surrogate pair has no UTF-8 form. The save must still succeed, with U+FFFD in its
    /// place, so that one bad string does not hold back the other values.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_cannot_break_saving()
    {
        using (var file = PreferenceFile.Open(_dir.Path))
        {
            PreferenceStore.SetString("Name", "ab\uD800c");
            Assert.True(file.SaveNow());
        }
        Assert.Equal("ab\uFFFDc", Reopen().GetString("Name"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_as_the_store()
    {
        // Never disposed: the process "dies" after the failed rename, so nothing else gets written.
        var file = PreferenceFile.Open(_dir.Path);
        PreferenceStore.SetInt("Level", 1);
        PreferenceStore.Save();
        PreferenceStore.SetInt("Level", 2);
        // The hook runs when the temporary file is complete but has not yet replaced prefs.json,
        // which is the moment a power cut would leave both on disk.
        file.BeforeReplace = () => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => file.SaveNow());
        Assert.True(File.Exists(file.TempPath));
        Assert.Contains("2", File.ReadAllText(file.TempPath));

        var back = Reopen();
        // With both files present the old one wins: the store has 1, not 2, and loading clears the
        // temporary file away. A temporary file on its own is treated differently, as a later test
        // shows.
        Assert.Equal(1, back.GetInt("Level"));
        Assert.False(File.Exists(_dir.File("prefs.json.tmp")));
    }

    /// <summary>
    /// In order: an empty file, broken JSON, a root that is no object, an unknown version, a value
    /// of the wrong type, an entry with two kinds at once, and an int with a fraction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("{\"version\":2,\"values\":{}}")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":\"three\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":1,\"float\":2}}}")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":1.5}}}")]
    public void An_unreadable_file_is_moved_aside_reported_once_and_the_game_starts_empty(string content)
    {
        var path = _dir.File("prefs.json");
        File.WriteAllText(path, content);

        using var file = PreferenceFile.Open(_dir.Path);

        Assert.Empty(file.Preferences.Values);
        var error = Assert.Single(Errors).Message;
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.corrupt-*.json"));
        // The name carries a stamp of eight and six digits.
        Assert.Matches(@"prefs\.corrupt-\d{8}-\d{6}\.json$", aside);
        Assert.Contains(path, error);
        Assert.Contains(aside, error);
        Assert.Equal(content, File.ReadAllText(aside));
        // The file is moved, not copied, and as no entry was readable nothing is written in its
        // place until the next save.
        Assert.False(File.Exists(path));

        // The empty store works and saves normally.
        PreferenceStore.SetInt("Level", 4);
        Assert.True(file.SaveNow());
        Assert.Equal(4, Reopen().GetInt("Level"));
    }

    // "<FF>" stands for a byte that is never valid UTF-8.
    private static byte[] Bytes(string content) =>
        content.Split("<FF>").Select(System.Text.Encoding.UTF8.GetBytes).Aggregate((a, b) => [.. a, 0xFF, .. b]);

    /// <summary>
    /// All of this is valid JSON, but the version is not a number or "values" is not an object.
    /// Such a shape has to be treated as damage rather than escape from Open as an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":\"1\",\"values\":{}}")]
    [InlineData("{\"version\":null,\"values\":{}}")]
    [InlineData("{\"version\":true,\"values\":{}}")]
    [InlineData("{\"version\":{},\"values\":{}}")]
    [InlineData("{\"version\":[1],\"values\":{}}")]
    [InlineData("{\"version\":1,\"values\":[]}")]
    public void A_file_with_a_damaged_frame_is_set_aside_not_a_crash(string content)
    {
        File.WriteAllText(_dir.File("prefs.json"), content);
        using var file = PreferenceFile.Open(_dir.Path);
        Assert.Empty(file.Preferences.Values);
        Assert.Contains("could not be read", Assert.Single(Errors).Message);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "prefs.corrupt-*.json"))));
    }

    /// <summary>
    /// The bad entries are a quoted number, int.MaxValue plus one, a null, an array, half a
    /// surrogate pair and an invalid byte. When the key itself cannot be read, the message gives
    /// the position instead: the bad entry follows Level, so it is "entry 2".
    /// </summary>
    [Theory]
    [InlineData("\"TotalCash\":{\"int\":\"700\"}", "TotalCash")]
    [InlineData("\"TotalCash\":{\"int\":2147483648}", "TotalCash")]
    [InlineData("\"TotalCash\":{\"int\":null}", "TotalCash")]
    [InlineData("\"TotalCash\":[700]", "TotalCash")]
    [InlineData("\"Name\":{\"string\":\"a\\ud800b\"}", "Name")]
    [InlineData("\"Na\\ud800me\":{\"string\":\"x\"}", "entry 2")]
    [InlineData("\"Name\":{\"string\":\"a<FF>b\"}", "Name")]
    [InlineData("\"Na<FF>me\":{\"string\":\"x\"}", "entry 2")]
    public void One_bad_entry_keeps_every_readable_one_and_names_what_was_dropped(string bad, string named)
    {
        // Good entries stand on both sides of the bad one, so reading has to go on after it. Coins
        // is written as 700.0 and still counts as an int, since no fraction is lost.
        var content = "{\"version\":1,\"values\":{\"Level\":{\"int\":3}," + bad + ",\"UnlockedLevel3\":{\"int\":1},\"Coins\":{\"int\":700.0}}}";
        File.WriteAllBytes(_dir.File("prefs.json"), Bytes(content));

        using (var file = PreferenceFile.Open(_dir.Path))
        {
            Assert.Equal((3, 1, 700), (PreferenceStore.GetInt("Level"), PreferenceStore.GetInt("UnlockedLevel3"), PreferenceStore.GetInt("Coins")));
            Assert.Equal(3, file.Preferences.Values.Count);
            var error = Assert.Single(Errors).Message;
            Assert.Contains(named, error);
            var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.corrupt-*.json"));
            Assert.Contains(aside, error);
            // Compared as bytes, because decoding to text would hide a changed invalid byte.
            Assert.Equal(Bytes(content), File.ReadAllBytes(aside));
            Assert.False(file.IsDirty);
        }
        // The kept entries are on disk already, so a run that changes nothing still finds them next time.
        var back = Reopen();
        Assert.Equal((3, 1, 700), (back.GetInt("Level"), back.GetInt("UnlockedLevel3"), back.GetInt("Coins")));
        // Still a single error after the second load: the rewritten file no longer has the bad
        // entry.
        Assert.Single(Errors);
    }

    /// <summary>
    /// Here there is no prefs.json beside the temporary file. A complete one is taken over as the
    /// real file with its bytes unchanged; a truncated one is set aside, and the error names the
    /// temporary path.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":6}}}", true)]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"in", false)]
    public void A_lone_unfinished_save_is_recovered_when_whole_and_kept_when_not(string content, bool whole)
    {
        File.WriteAllText(_dir.File("prefs.json.tmp"), content);
        using var file = PreferenceFile.Open(_dir.Path);
        Assert.False(File.Exists(file.TempPath));
        if (whole)
        {
            Assert.Equal(6, PreferenceStore.GetInt("Level"));
            Assert.Equal(content, File.ReadAllText(file.FilePath));
            Assert.Empty(Errors);
        }
        else
        {
            Assert.Empty(file.Preferences.Values);
            Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "prefs.corrupt-*.json"))));
            Assert.Contains(file.TempPath, Assert.Single(Errors).Message);
        }
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_still_reads()
    {
        // The true makes the encoder put the byte order mark before the first brace, which the
        // loader must skip.
        File.WriteAllText(_dir.File("prefs.json"), "{\"version\":1,\"values\":{\"Level\":{\"int\":3},\"SFX\":{\"float\":0.5}}}", new System.Text.UTF8Encoding(true));
        var back = Reopen();
        Assert.Equal((3, 0.5f), (back.GetInt("Level"), back.GetFloat("SFX")));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The stamp in the name has no part finer than a second, and both files are likely set aside
    /// within the same one. The second must then get a different name instead of overwriting the
    /// first.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_gets_its_own_name()
    {
        File.WriteAllText(_dir.File("prefs.json"), "junk 1");
        PreferenceFile.Open(_dir.Path).Dispose();
        File.WriteAllText(_dir.File("prefs.json"), "junk 2");
        PreferenceFile.Open(_dir.Path).Dispose();
        // Sorted by content, because the order in which a folder lists its files is not fixed.
        var asides = Directory.GetFiles(_dir.Path, "prefs.corrupt-*.json").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["junk 1", "junk 2"], asides);
    }

    [Fact]
    public void A_failed_write_logs_one_error_and_loses_nothing()
    {
        using var file = PreferenceFile.Open(_dir.Path);
        PreferenceStore.SetInt("Coins", 100);
        PreferenceStore.Save();
        var before = File.ReadAllBytes(file.FilePath);

        var disk = new FullDisk();
        // From here on the temporary file gets created, but writing to it and closing it both
        // fail.
        file.OpenTemporary = disk.Open;
        PreferenceStore.SetInt("Coins", 250);
        Assert.False(file.SaveNow());
        PreferenceStore.SetInt("Coins", 300);
        Assert.False(file.SaveNow());

        // Two saves failed, yet one error is logged: a continuing failure is not repeated.
        Assert.Single(Errors);
        Assert.Contains(file.FilePath, Errors.Single().Message);
        Assert.DoesNotContain("..", Errors.Single().Message);
        // Memory keeps the newest value while prefs.json keeps its old bytes, so neither the
        // session nor the last good save is lost.
        Assert.Equal(300, PreferenceStore.GetInt("Coins"));
        Assert.Equal(before, File.ReadAllBytes(file.FilePath));
        Assert.True(file.IsDirty);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp")); // the half-made temporary file is taken away

        disk.Full = false;
        // With space again, the pending change is written without a new one being made, and it is
        // 300, the latest value, not the 250 that failed first.
        Assert.True(file.Flush());
        Assert.Equal(300, Reopen().GetInt("Coins"));
    }

    /// <summary>
    /// Walks one file through each occasion to save: the timed autosave, pause, loss of focus, quit
    /// and engine shutdown. Each step makes a new change first, so that a save by an earlier step
    /// cannot satisfy a later check.
    /// </summary>
    [Fact]
    public void Changes_are_written_about_a_second_later_and_at_once_on_pause_and_quit()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };
        var file = PreferenceFile.Open(_dir.Path);
        file.AttachTo(host.Engine);
        host.Engine.Scenes.AddToBuild("Test", _ => { });
        host.Engine.LoadFirstScene();
        Time.TimeScale = 0f; // a paused game still saves: the wait runs on real time
        host.StepFrames(3);

        PreferenceStore.SetInt("Level", 3);
        // Frames last 0.1 s, so nine of them are 0.9 s and still too early; two more make 1.1 s
        // and the file must be there.
        host.StepFrames(9);
        Assert.False(File.Exists(file.FilePath));
        host.StepFrames(2);
        Assert.Equal(3, Reopen().GetInt("Level"));
        Assert.False(file.IsDirty);

        PreferenceStore.SetFloat("SFX", 0.5f);
        // No frame is stepped after the change, so only the notification itself can have written
        // it.
        host.Engine.NotifyPause(true);
        Assert.Equal(0.5f, Reopen().GetFloat("SFX"));

        PreferenceStore.SetInt("Coins", 5);
        host.Engine.NotifyFocus(false);
        Assert.Equal(5, Reopen().GetInt("Coins"));

        PreferenceStore.SetString("Name", "Dana");
        host.Engine.NotifyQuit();
        Assert.Equal("Dana", Reopen().GetString("Name"));

        // Changed after the quit was announced, so only the shutdown below can save it. The file
        // is disposed last, after the check, so its own final write cannot help.
        PreferenceStore.SetInt("Late", 1);
        host.Dispose(); // engine shutdown flushes too
        Assert.Equal(1, Reopen().GetInt("Late"));
        file.Dispose();
        Assert.Empty(Errors);
    }

    [Fact]
    public void Autosave_after_a_failure_waits_for_the_next_change_instead_of_retrying_every_frame()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };
        using var file = PreferenceFile.Open(_dir.Path);
        host.Engine.AddSystem(new PreferenceAutosave(file));
        var disk = new FullDisk();
        file.OpenTemporary = disk.Open;
        PreferenceStore.SetInt("A", 1);
        // Thirty frames are 3 s, time enough for several attempts if the autosave kept retrying.
        host.StepFrames(30);
        Assert.Single(Errors);
        Assert.True(file.WriteFailing);

        disk.Full = false;
        host.StepFrames(30);
        // The single error above does not prove that retries stopped, since repeated failures are
        // logged once anyway. This does: the disk has had room for 3 s and the change is still
        // unwritten.
        Assert.True(file.IsDirty); // nothing new asked for a write
        PreferenceStore.SetInt("A", 2);
        // Eleven frames are 1.1 s, just past the delay that the new change started.
        host.StepFrames(11);
        Assert.False(file.IsDirty);
        Assert.Equal(2, Reopen().GetInt("A"));
        // The first save that works after a failure is announced, so the log shows that the
        // trouble is over.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Info && Regex.IsMatch(l.Message, "saved .* again"));
    }

    /// <summary>
    /// A folder cannot be opened as a file, so saving has to use a different temporary name. It
    /// does so for both saves with just one warning, and reports no error because nothing was lost.
    /// </summary>
    [Fact]
    public void A_folder_named_like_the_temporary_file_does_not_block_saving()
    {
        Directory.CreateDirectory(_dir.File("prefs.json.tmp"));
        using (var file = PreferenceFile.Open(_dir.Path))
        {
            PreferenceStore.SetInt("TotalCash", 900);
            Assert.True(file.SaveNow());
            PreferenceStore.SetInt("TotalCash", 950);
            Assert.True(file.SaveNow());
        }
        Assert.Equal(950, Reopen().GetInt("TotalCash"));
        Assert.Empty(Errors);
        var warning = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning).Message;
        Assert.Contains(_dir.File("prefs.json.tmp") + "' is a folder", warning);
        // GetFiles lists files only, so the blocking folder is not counted; this checks that no
        // temporary file was left behind.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    /// <summary>
    /// No access is not the same as damage: the content may be perfectly good. Moving it aside and
    /// starting empty would cost the player the progress, so loading stops with advice on restoring
    /// access.
    /// </summary>
    [Fact]
    public void A_save_the_game_may_not_read_is_refused_not_moved_aside()
    {
        var path = _dir.File("prefs.json");
        var content = Bytes("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":5000}}}");
        File.WriteAllBytes(path, content);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        // An administrator reads past permissions; the reader stands in for the player's own account.
        byte[] AsPlayer(string p, long max) =>
            !OperatingSystem.IsWindows() && (File.GetUnixFileMode(p) & UnixFileMode.UserRead) == 0
                ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.")
                : SafeFile.ReadAllBytes(p, max);

        var ex = Assert.Throws<PreferenceFileException>(() => PreferenceFile.Load(_dir.Path, new Preferences(), AsPlayer));

        Assert.Contains(path, ex.Message);
        Assert.Contains(OperatingSystem.IsWindows() ? "Security" : "chmod u+rw", ex.Message);
        // Read access has to come back before the test can compare the content.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(content, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.corrupt-*"));
    }

    /// <summary>
    /// The mark tells the loader the encoding and byte order. The emoji and the accented letter
    /// show that the text is really decoded, as plain ASCII would not reveal each mistake.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_in_UTF16_with_a_byte_order_mark_reads_and_is_written_back_as_UTF8(bool bigEndian)
    {
        var text = "{\"version\":1,\"values\":{\"TotalCash\":{\"int\":5000},\"Name\":{\"string\":\"Zoë 🚛\"}}}";
        File.WriteAllText(_dir.File("prefs.json"), text, new System.Text.UnicodeEncoding(bigEndian, byteOrderMark: true));

        using (var file = PreferenceFile.Open(_dir.Path))
        {
            Assert.Equal((5000, "Zoë 🚛"), (PreferenceStore.GetInt("TotalCash"), PreferenceStore.GetString("Name")));
            // Without a change nothing would be pending, and disposing the file would have no
            // reason to write it again.
            PreferenceStore.SetInt("TotalCash", 5100);
        }

        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.corrupt-*"));
        // A first byte of '{' means that no mark was written; the UTF-16 file began with FE or FF.
        Assert.Equal((byte)'{', File.ReadAllBytes(_dir.File("prefs.json"))[0]);
        Assert.Equal(5100, Reopen().GetInt("TotalCash"));
    }

    /// <summary>
    /// The string "5000" and the float 5000.0 become the int 5000 exactly. "lots" is no number and
    /// 5000.5 would lose its half, so both read as the default 0.
    /// </summary>
    [Theory]
    [InlineData("{\"string\":\"5000\"}", 5000, true)]
    [InlineData("{\"float\":5000.0}", 5000, true)]
    [InlineData("{\"string\":\"lots\"}", 0, false)]
    [InlineData("{\"float\":5000.5}", 0, false)]
    public void A_value_of_the_wrong_kind_is_converted_when_nothing_is_lost_and_kept_aside_otherwise(string stored, int reads, bool lossless)
    {
        File.WriteAllText(_dir.File("prefs.json"), "{\"version\":1,\"values\":{\"TotalCash\":" + stored + "}}");
        using (PreferenceFile.Open(_dir.Path))
        {
            Assert.Equal(reads, PreferenceStore.GetInt("TotalCash"));
            Assert.Equal(reads, PreferenceStore.GetInt("TotalCash")); // reported once, not per read
            // The count is taken after two reads: one warning for a lossy value, none for an exact
            // conversion.
            Assert.Equal(lossless ? 0 : 1, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("\"TotalCash\"")));
            // This replaces the stored value in prefs.json, so a value that could not be converted
            // would now be gone if it were not kept in a file of its own.
            PreferenceStore.SetInt("TotalCash", reads + 700);
        }

        Assert.Equal(reads + 700, Reopen().GetInt("TotalCash"));
        var kept = Directory.GetFiles(_dir.Path, "prefs.kept-*.json");
        if (lossless)
        {
            Assert.Empty(kept);
            Assert.Empty(Errors);
            return;
        }
        var error = Assert.Single(Errors).Message;
        Assert.Contains(Assert.Single(kept), error);
        // Blanks and line feeds are removed first, so the comparison does not depend on how the
        // kept file is indented.
        Assert.Contains(stored, File.ReadAllText(kept[0]).Replace(" ", "").Replace("\n", ""));
    }

    /// <summary>
    /// The first case repeats a key within one object, the second repeats the whole "values"
    /// object. Both can be read, and the later 20 beats the 10, but a value is dropped on the way,
    /// so the original is set aside and an error says what was repeated.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":10},\"TotalCash\":{\"int\":20}}}", "\"TotalCash\" appears more than once")]
    [InlineData("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":10}},\"values\":{\"TotalCash\":{\"int\":20},\"Level\":{\"int\":2}}}", "2 \"values\" objects")]
    public void Duplicates_are_reported_and_the_last_value_wins(string content, string named)
    {
        File.WriteAllText(_dir.File("prefs.json"), content);
        using (PreferenceFile.Open(_dir.Path)) Assert.Equal(20, PreferenceStore.GetInt("TotalCash"));

        var error = Assert.Single(Errors).Message;
        Assert.Contains(named, error);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.corrupt-*.json"));
        Assert.Contains(aside, error);
        Assert.Equal(content, File.ReadAllText(aside));
        // The winning value must also be on disk after the original was set aside, not just in
        // memory.
        Assert.Equal(20, Reopen().GetInt("TotalCash"));
    }

    /// <summary>
    /// A folder in the place of prefs.json is neither moved aside nor replaced. Open throws, naming
    /// the path, and leaves the folder where it is.
    /// </summary>
    [Fact]
    public void A_preferences_file_that_is_not_a_regular_file_is_refused_untouched()
    {
        Directory.CreateDirectory(_dir.File("prefs.json"));
        var ex = Assert.Throws<PreferenceFileException>(() => PreferenceFile.Open(_dir.Path));
        Assert.Contains(_dir.File("prefs.json") + "' is a folder", ex.Message);
        Assert.True(Directory.Exists(_dir.File("prefs.json")));
    }
}
