/*
 * Calls Program.Main in this process with real arguments and checks the exit code, the JSON
 * report, the log and the stored preferences. Each test works in its own temporary data folder and
 * deletes it at the end. Exit code 0 means a finished run, 2 bad arguments and 3 a data folder
 * already held by another store. Sharing a collection with the shell tests keeps xUnit from
 * running them in parallel.
 */
using System.Text.Json;
using NineCalls.Engine;

namespace NineCalls.Game.Tests;

/// <summary>The program run as the command line runs it, headless, in this process.</summary>
[Collection(ShellStatics.Name)]
public class ProgramTests
{
    /// <summary>
    /// Only makes up a unique path; the folder itself is created by whoever opens it.
    /// </summary>
    static string TempDir() => Path.Combine(Path.GetTempPath(), "ninecalls-program-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_headless_run_writes_its_report_its_log_and_its_preferences()
    {
        string dir = TempDir();
        try
        {
            string report = Path.Combine(dir, "r.json");
            int code = Program.Main(["--headless", "--frames", "120", "--report", report, "--data-dir", dir, "--seed", "5"]);
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            Assert.Equal(120, root.GetProperty("frames").GetInt32());
            // 120 frames at 60 a second are 2 seconds of game time.
            Assert.Equal(2.0, root.GetProperty("gameSeconds").GetDouble(), 3);
            Assert.True(root.GetProperty("scene").GetProperty("index").GetInt32() >= 0);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetProperty("name").GetString()));
            Assert.Contains(root.GetProperty("outcome").GetString(), new[] { "running", "complete", "gameover" });
            Assert.Equal(JsonValueKind.Number, root.GetProperty("exceptions").ValueKind);
            Assert.Equal(JsonValueKind.Object, root.GetProperty("prefs").ValueKind);
            Assert.NotEmpty(root.GetProperty("log").EnumerateArray());
            Assert.True(root.GetProperty("startupMs").GetDouble() > 0);
            Assert.NotEmpty(root.GetProperty("sceneSwitchMs").EnumerateArray());
            Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
            // whatever the start-up scene wrote is on disk, and a second run reads it back
            using var store = FilePreferenceStore.Open(dir, new DiagnosticLog());
            // Opening the store works only because Main has released the folder by now. It is
            // disposed when the try block ends, before the folder is deleted.
            foreach (var p in root.GetProperty("prefs").EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number) Assert.Equal(p.Value.GetInt32(), store.GetInt(p.Name));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Covers a number that does not parse, a scene that does not exist and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--wat")]
    public void Bad_arguments_exit_with_2(params string[] args)
    {
        string dir = TempDir();
        try { Assert.Equal(2, Program.Main([.. args, "--headless", "--data-dir", dir])); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_data_folder_in_use_is_refused_with_a_non_zero_exit()
    {
        string dir = TempDir();
        try
        {
            // The store stays open for the whole call, which is what makes the program refuse the
            // folder.
            using (FilePreferenceStore.Open(dir, new DiagnosticLog()))
                Assert.Equal(3, Program.Main(["--headless", "--frames", "5", "--data-dir", dir]));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
