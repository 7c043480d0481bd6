/*
 * Tests the preference stores: typed values that survive reopening, fallbacks, when the file is
 * written, damaged files, and exclusive use of a folder. Each test works in its own TempFolder,
 * and a FilePreferenceStore must be closed before the same folder can be opened again, which sets
 * the order of the using blocks. The last two tests start a helper process, which prints lines on
 * its output to tell the test how far it has got.
 */
using System.Text;

namespace NineCalls.Engine.Tests;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_reopened_store_exactly_as_written()
    {
        using var dir = new TempFolder();
        var log = new DiagnosticLog();
        // The block closes this store before the next Open; while it is open, a second one on the
        // folder would be refused.
        using (var store = FilePreferenceStore.Open(dir.Path, log))
        {
            store.SetInt("Episode", 2);
            store.SetInt("Sound", 7);
            store.SetInt("MenuPanel", -3);
            store.SetInt("Cash", int.MinValue);
            store.SetInt("episode", 9); // a different key: keys are case-sensitive
            // Quotes, a line break, a tab and non-ASCII letters all have to be escaped or encoded
            // properly to come back unchanged.
            store.SetString("minimap_FogOfWar_values", "0,1;\"quoted\"\n\tünïcødé ✓");
            store.SetString("empty", "");
            store.Flush();
        }
        using (var again = FilePreferenceStore.Open(dir.Path, log))
        {
            Assert.Equal(2, again.GetInt("Episode"));
            Assert.Equal(7, again.GetInt("Sound"));
            Assert.Equal(-3, again.GetInt("MenuPanel"));
            Assert.Equal(int.MinValue, again.GetInt("Cash"));
            Assert.Equal(9, again.GetInt("episode"));
            Assert.Equal("0,1;\"quoted\"\n\tünïcødé ✓", again.GetString("minimap_FogOfWar_values"));
            Assert.Equal("", again.GetString("empty", "fallback"));
            Assert.True(again.HasKey("empty"));
            // Null means that no file had to be set aside as unreadable when opening.
            Assert.Null(again.SetAsidePath);
        }
    }

    /// <summary>
    /// Runs the same checks on the file store and the memory store, so both keep one contract.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Absent_keys_read_0_or_the_fallback(bool fileStore)
    {
        using var dir = new TempFolder();
        IPreferenceStore store = fileStore ? FilePreferenceStore.Open(dir.Path, new DiagnosticLog()) : new MemoryPreferenceStore();
        try
        {
            Assert.Equal(0, store.GetInt("Episode"));
            Assert.Equal(5, store.GetInt("Episode", 5));
            Assert.Equal("", store.GetString("minimap_FogOfWar_values"));
            Assert.Equal("none", store.GetString("minimap_FogOfWar_values", "none"));
            Assert.False(store.HasKey("Episode"));
            store.SetString("Episode", "two");
            Assert.Equal(0, store.GetInt("Episode")); // a text is not an integer
            store.SetInt("Episode", 2);
            // Setting an integer replaced the text under the same key, so the text reads as
            // absent; a key holds one value of one type.
            Assert.Equal("fb", store.GetString("Episode", "fb"));
            Assert.Equal(2, store.GetInt("Episode"));
            // Two writes of different types to one key leave a single entry.
            Assert.Single(store.Snapshot());
        }
        finally { (store as IDisposable)?.Dispose(); }
    }

    [Fact]
    public void The_loop_writes_the_file_by_the_end_of_the_frame_and_only_when_something_changed()
    {
        using var dir = new TempFolder();
        var store = FilePreferenceStore.Open(dir.Path, new DiagnosticLog());
        using var ctx = new EngineContext(new EngineOptions { Prefs = store });
        var c = new GameObject("menu").AddComponent<Counter>();
        // Sets the value on each update, and no Flush is called: the engine loop itself has to
        // save.
        c.onUpdate = _ => PlayerPrefs.SetInt("Episode", 1);
        ctx.RunFrames(1);
        Assert.Contains("\"Episode\": 1", File.ReadAllText(dir.File(FilePreferenceStore.FileName)));
        ctx.RunFrames(10); // the same value every frame is no change
        // Eleven frames have run by now, all setting the same value, and only the first caused a
        // write.
        Assert.Equal(1, store.WriteCount);
        c.onUpdate = x => PlayerPrefs.SetInt("Cash", x.updates);
        ctx.RunFrames(3);
        // The counter differs in each of the three frames, so there are three more writes: 1 + 3 =
        // 4.
        Assert.Equal(4, store.WriteCount);
        // No temporary file may be left beside the real one after a write.
        Assert.False(File.Exists(dir.File(FilePreferenceStore.FileName + ".tmp")));
    }

    /// <summary>
    /// Besides broken syntax, this covers valid JSON that still must be refused: a list at the top,
    /// a value of the wrong type, 3000000000, which is above the int limit of 2147483647, a version
    /// of 99, and no version at all.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "",
        "{",
        "garbage \0\0\0",
        "[1,2,3]",
        "{\"version\": 1, \"ints\": {\"Episode\": \"two\"}}",
        "{\"version\": 1, \"ints\": {\"Episode\": 3000000000}}",
        "{\"version\": 1, \"texts\": {\"a\": 5}}",
        "{\"version\": 99, \"ints\": {}}",
        "{\"ints\": {\"Episode\": 2}}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_does_not_parse_is_set_aside_with_one_log_line_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        // Written without a byte order mark, so the file holds the given text and nothing more.
        File.WriteAllText(dir.File(FilePreferenceStore.FileName), content, new UTF8Encoding(false));
        var log = new DiagnosticLog();
        using (var store = FilePreferenceStore.Open(dir.Path, log))
        {
            Assert.Empty(store.Snapshot());
            Assert.NotNull(store.SetAsidePath);
            Assert.StartsWith("prefs.corrupt-", Path.GetFileName(store.SetAsidePath));
            // The damaged content must be kept unchanged under the new name, so nothing the player
            // had is lost.
            Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
            Assert.False(File.Exists(dir.File(FilePreferenceStore.FileName)));
            Assert.Equal(1, log.CountOf("could not be read"));
            Assert.Contains(store.SetAsidePath!, log.Tail(1)[0]);
            // There is no Flush here, so the value read back below shows that closing the store
            // saves it, and that a store which set a file aside can still write.
            store.SetInt("Episode", 1);
        }
        using (var fresh = FilePreferenceStore.Open(dir.Path, log))
        {
            Assert.Equal(1, fresh.GetInt("Episode"));
            Assert.Null(fresh.SetAsidePath);
        }
    }

    [Fact]
    public void A_second_store_on_the_same_folder_in_this_process_is_refused()
    {
        using var dir = new TempFolder();
        using var first = FilePreferenceStore.Open(dir.Path, new DiagnosticLog());
        var e = Assert.Throws<PreferenceStoreInUseException>(() => FilePreferenceStore.Open(dir.Path, new DiagnosticLog()));
        Assert.Contains(dir.Path, e.Message);
        // Closes the store early to free the folder. The using declaration disposes it again at
        // the end of the test, so a second Dispose must do no harm.
        first.Dispose();
        using var later = FilePreferenceStore.Open(dir.Path, new DiagnosticLog()); // free once the first has closed
    }

    [Fact]
    public void A_second_process_on_the_same_folder_is_refused_with_a_clear_message()
    {
        using var dir = new TempFolder();
        using var holder = ChildProcess.StartPrefsWriter("hold", dir.Path);
        try
        {
            // Waits until the helper reports that it is ready; opening earlier could win the
            // folder before the helper has it.
            Assert.True(ChildProcess.WaitForLine(holder, "ready"), "the helper did not get ready");
            var e = Assert.Throws<PreferenceStoreInUseException>(() => FilePreferenceStore.Open(dir.Path, new DiagnosticLog()));
            Assert.Contains("another NineCalls is already running", e.Message);
            // the holder's progress is untouched
            Assert.Contains("holder", File.ReadAllText(dir.File(FilePreferenceStore.FileName)));
        }
        finally
        {
            // Closing its input is the signal for the helper to finish; it is killed only if it
            // has not ended within 10 seconds. This runs even when an assertion fails, so no
            // process is left holding the folder.
            holder.StandardInput.Close();
            if (!holder.WaitForExit(10_000)) holder.Kill();
        }
        // The folder must be free again once the holder has ended, and its data readable.
        using var after = FilePreferenceStore.Open(dir.Path, new DiagnosticLog());
        Assert.True(after.HasKey("holder"));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_a_whole_file_with_its_last_write_or_the_one_before()
    {
        using var dir = new TempFolder();
        // A fixed seed gives the same stopping points in each test run, though the exact moment of
        // the kill still varies.
        var rng = new RandomSource(7);
        // The rounds share one folder, so each helper starts on the file that the killed one
        // before it left behind.
        for (int round = 0; round < 8; round++)
        {
            using var writer = ChildProcess.StartPrefsWriter("write", dir.Path);
            Assert.True(ChildProcess.WaitForLine(writer, "ready"), "the helper did not get ready");
            int stopAfter = rng.Range(2, 12);
            int lastReported = 0;
            string? line;
            // Each line is the number of a finished write. With stopAfter at 5, lines up to 4 keep
            // the loop going and 5 ends it; it also ends if the helper closes its output.
            while ((line = writer.StandardOutput.ReadLine()) != null && (lastReported = int.Parse(line)) < stopAfter) { }
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
            // drain what it printed before dying: those writes completed too
            while ((line = writer.StandardOutput.ReadLine()) != null) lastReported = int.Parse(line);

            var log = new DiagnosticLog();
            // Closed at the end of each round, which frees the folder for the next helper.
            using var store = FilePreferenceStore.Open(dir.Path, log);
            // A half-written file would have been set aside on opening, so null shows that the
            // file was whole.
            Assert.Null(store.SetAsidePath);
            int counter = store.GetInt("counter");
            // the kill may land after a write completed and before it was reported
            Assert.InRange(counter, lastReported, lastReported + 1);
            // The payload begins with the counter of its own write, so a match shows that both
            // values come from the same write. Its 4 million or so characters make each write long
            // enough for a kill to land inside it.
            Assert.Equal(counter + new string('x', 4 * 1024 * 1024), store.GetString("payload"));
        }
    }
}
