/*
 * Runs the program from its arguments to its exit code. Main handles bad arguments and help, then
 * Run opens the data folder, the preference store and the log, builds the engine context on them,
 * installs the game and loads the first scene. Frames are then driven by a plain loop when
 * headless, or by DesktopRunner. Afterwards the preferences are flushed and the optional report is
 * written. The exit code is 0 for success, 1 for a window or report failure, 2 for bad arguments
 * or an unknown scene, and 3 for an unusable data folder or store.
 */
using System.Diagnostics;
using NineCalls.Engine;
using NineCalls.Engine.Desktop;
using NineCalls.Game;

namespace NineCalls;

public static class Program
{
    /// <summary>The start-up screen's build index; without it the lowest index in the build list starts.</summary>
    public const int StartupSceneIndex = 30;

    public static int Main(string[] args)
    {
        // Started before parsing, so that the fallback in SinceProcessStart covers the work done
        // in Main as well.
        var startup = Stopwatch.StartNew();
        if (!CommandLine.TryParse(args, out var launch, out string error))
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (launch.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(launch, startup);
    }

    static int Run(LaunchArguments launch, Stopwatch startup)
    {
        string dataDir = DataFolder.Resolve(launch.DataDir);
        // Created before its file is opened, because the preference store takes the log and the
        // folder for the file may not exist yet.
        var log = new DiagnosticLog();
        IPreferenceStore prefs;
        try
        {
            Directory.CreateDirectory(dataDir);
            prefs = FilePreferenceStore.Open(dataDir, log);
        }
        catch (PreferenceStoreInUseException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            // Disposed by hand here and in the next handler, since both return before the engine
            // context is given the log.
            log.Dispose();
            return 3;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the data folder '{dataDir}' cannot be used: {e.Message}");
            log.Dispose();
            return 3;
        }
        // A log file that cannot be opened only gives a warning and the run goes on, whereas a
        // folder or store that cannot be used ends it above.
        try { log.OpenFile(Path.Combine(dataDir, "log.txt")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: no log file in '{dataDir}': {e.Message}");
        }

        using var ctx = new EngineContext(new EngineOptions { Seed = launch.Seed, Prefs = prefs, Log = log });
        ctx.Log.Write($"start: {GameInfo.Title}, data folder '{dataDir}', seed {launch.Seed}{(launch.Headless ? ", headless" : "")}");
        GameBootstrap.Install(ctx, new GameLaunchOptions
        {
            Autopilot = launch.Autopilot,
            NoAds = launch.NoAds,
            Headless = launch.Headless,
            DataDir = dataDir,
            Seed = launch.Seed,
        });

        var first = ChooseFirstScene(ctx, launch.Scene, out string sceneError);
        if (first == null)
        {
            Console.Error.WriteLine("error: " + sceneError);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        ctx.Scenes.LoadScene(first.Index);
        // Taken after the LoadScene call and before the frame loop, so it counts set-up but no
        // frames.
        double startupMs = SinceProcessStart(startup);

        // Declared after ctx, so it is disposed first: the Ctrl+C handler is gone before the
        // context it points to is disposed.
        using var cancel = new CancelOnInterrupt(ctx);
        if (launch.Headless)
        {
            int limit = launch.Frames ?? int.MaxValue;
            // The quit flag is read between frames, so a frame that has begun is finished. Each
            // frame gets the same time step, whatever the real time it takes.
            for (int i = 0; i < limit && !ctx.QuitRequested; i++) ctx.RunFrame(EngineContext.HeadlessFrame);
        }
        else
        {
            try
            {
                DesktopRunner.Run(ctx, new DesktopOptions
                {
                    Width = launch.WindowWidth,
                    Height = launch.WindowHeight,
                    Fullscreen = launch.Fullscreen,
                    ScreenshotPath = launch.Screenshot,
                    MaxFrames = launch.Frames,
                    DataDir = dataDir,
                }, null);
            }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        }
        ctx.Log.Write($"quit after {ctx.Time.frameCount} frames in '{ctx.Scenes.ActiveScene.name}'");
        // Flushed before the report, so a report that cannot be written does not cost the
        // preferences.
        ctx.Prefs.Flush();

        if (launch.Report != null)
        {
            try { RunReport.Write(launch.Report, ctx, startupMs); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: the report '{launch.Report}' cannot be written: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Milliseconds since the process started (runtime start-up included), or since Main when the
    /// system will not say.</summary>
    static double SinceProcessStart(Stopwatch sinceMain)
    {
        try
        {
            // The process began before Main, so a true value cannot be below the stopwatch's. A
            // wall clock that was changed meanwhile can break that: set back an hour, it gives
            // about -3,600,000 ms, and the stopwatch is used instead. Results of ten minutes or
            // more are turned down too.
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (ms >= sinceMain.Elapsed.TotalMilliseconds && ms < 600_000) return ms;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
        return sinceMain.Elapsed.TotalMilliseconds;
    }

    /// <summary>The scene asked for, else the start-up screen, else the lowest build index.</summary>
    internal static SceneDefinition? ChooseFirstScene(EngineContext ctx, string? asked, out string error)
    {
        error = "";
        if (asked != null)
        {
            var def = ctx.Scenes.Resolve(asked);
            // An unknown name does not fall back to the start-up screen: the caller gets null, and
            // the message lists each scene as its index and name.
            if (def == null) error = $"no scene '{asked}' in the build list ({string.Join(", ", ctx.Scenes.BuildList.Select(s => $"{s.Index} {s.Name}"))})";
            return def;
        }
        // FirstOrDefault takes the first entry, which is the lowest index only while the build
        // list is in index order. An empty list gives null.
        var start = ctx.Scenes.Find(StartupSceneIndex) ?? ctx.Scenes.BuildList.FirstOrDefault();
        if (start == null) error = "the build list is empty";
        return start;
    }

    /// <summary>Ctrl+C ends the loop at the next frame, so the report and the store are still written.</summary>
    sealed class CancelOnInterrupt : IDisposable
    {
        readonly EngineContext ctx;
        /// <summary>
        /// The event is static and holds this object, and through it the context, until Dispose
        /// unsubscribes.
        /// </summary>
        public CancelOnInterrupt(EngineContext ctx) { this.ctx = ctx; Console.CancelKeyPress += OnCancel; }
        /// <summary>
        /// Cancel keeps the runtime from ending the process. The handler runs on another thread, so
        /// it only sets the flag and leaves the shutdown to the frame loop.
        /// </summary>
        void OnCancel(object? sender, ConsoleCancelEventArgs e) { e.Cancel = true; ctx.QuitRequested = true; }
        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
