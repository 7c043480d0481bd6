/*
 * Runs the built program as a separate process under xvfb-run, lets it quit after 120 frames, and
 * checks its exit code and the screenshot it leaves. RunOnce starts the process and collects its
 * output, while PngSize and DistinctColours examine the image. The test skips itself where no
 * virtual display can be had, and retries when display numbers collide. The exit code is checked
 * before the image, so a crash is reported with the program's own output.
 */
using System.Diagnostics;
using Raylib_cs;

namespace NineCalls.Game.Tests.Desktop;

/// <summary>Starts the real program in a window on a virtual X screen, in the showcase scene, and looks at what it drew.</summary>
public class ShowcaseWindowSmokeTests
{
    /// <summary>
    /// Used for the virtual screen, the window and the expected screenshot, so the three sizes
    /// agree.
    /// </summary>
    const int Width = 1280, Height = 720;

    [SkippableFact]
    public void The_showcase_draws_a_full_window_frame_with_many_colours()
    {
        string? xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (.ci/run installs it): no virtual X screen to open a window on");
        string program = Path.Combine(AppContext.BaseDirectory, "NineCalls.dll");
        Assert.True(File.Exists(program), program);

        string dir = Path.Combine(Path.GetTempPath(), "ninecalls-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "showcase.png");
        try
        {
            // parallel runs of xvfb-run -a can race for the same display number: start the search at a random one,
            // and try again when the display vanished under the window library
            int exit = -1; string err = "", output = "";
            for (int attempt = 0; attempt < 3; attempt++)
            {
                (exit, err, output) = RunOnce(xvfb!, program, shot, dir, 100 + System.Security.Cryptography.RandomNumberGenerator.GetInt32(5000));
                // Only a failure to open the display is worth another attempt. Success or any
                // other error ends the loop and is judged below.
                bool raced = exit != 0 && (err.Contains("open display") || err.Contains("Failed to initialize GLFW"));
                if (!raced) break;
            }
            // Messages that no X server could start mean a limit of the machine, so the test is
            // skipped. Other non-zero exits fail in the next assertion.
            Skip.If(exit != 0 && (err.Contains("xvfb-run: error") || err.Contains("Xvfb failed") || err.Contains("or under xvfb-run")),
                "no X server could be started: " + FirstLine(err));
            Assert.True(exit == 0, $"exit {exit}: {err}{output}");

            Assert.True(File.Exists(shot), "no screenshot was written");
            var (w, h) = PngSize(shot);
            Assert.Equal((Width, Height), (w, h));
            int colours = DistinctColours(shot);
            // A blank frame would hold a single colour.
            Assert.True(colours > 500, $"only {colours} distinct colours: the frame looks blank");
        }
        finally
        {
            // A failed clean-up is ignored so that it cannot hide the test's result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static (int exit, string err, string output) RunOnce(string xvfb, string program, string shot, string dir, int firstDisplay)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each item whole, so "-screen 0 1280x720x24" reaches xvfb-run as the
        // one value of -s.
        foreach (var a in new[] { "-a", "-n", firstDisplay.ToString(), "-s", $"-screen 0 {Width}x{Height}x24", "dotnet", program,
                     "--scene", "Showcase", "--frames", "120", "--screenshot", shot, "--window", $"{Width}x{Height}",
                     "--data-dir", Path.Combine(dir, "data"), "--no-ads" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs. If they were read only after the wait,
        // a full pipe could block the child and the wait would time out.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // xvfb-run starts further processes, so the whole tree has to be ended.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not quit after 120 frames");
        }
        return (p.ExitCode, stderr.Result, stdout.Result);
    }

    static string FirstLine(string s) => s.Split('\n').FirstOrDefault(l => l.Trim().Length > 0) ?? "";

    /// <summary>
    /// Returns the first match in PATH order, or null. Entries are split at ':', as on Unix.
    /// </summary>
    static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(d, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Width and height from the PNG header.</summary>
    static (int, int) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', "not a PNG file");
        // PNG stores numbers with the highest byte first: 0, 0, 5, 0 gives 5 << 8 = 1280. The
        // width begins at byte 16 and the height at 20, which the length check above covers.
        int W(int o) => b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3];
        return (W(16), W(20));
    }

    /// <summary>
    /// Packs red, green and blue into one int and counts the different values, ignoring alpha; (1,
    /// 2, 3) becomes 66051. The image and its colour array are separate native buffers, so each
    /// needs its own unload call.
    /// </summary>
    static unsafe int DistinctColours(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            var colours = Raylib.LoadImageColors(img);
            var set = new HashSet<int>();
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++) { var c = colours[i]; set.Add(c.R << 16 | c.G << 8 | c.B); }
            Raylib.UnloadImageColors(colours);
            return set.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
