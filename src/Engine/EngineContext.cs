using System.Diagnostics;

namespace NineCalls.Engine;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    public ulong Seed = 1;
    public IPreferenceStore? Prefs;
    public DiagnosticLog? Log;
    public IRenderer Renderer = NullRenderer.Instance;
    public IAudioSink Audio = NullAudioSink.Instance;
    public IInputSource? InputSource;
}

/// <summary>One engine: objects, clocks, scenes, physics, input and services, and the frame loop that drives them.
/// The loop is the same headless and in a window; only the frame time, renderer, audio and input source differ.</summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] static EngineContext? current;

    /// <summary>The engine of this thread (tests run one engine per thread).</summary>
    public static EngineContext Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static EngineContext? CurrentOrNull => current;

    public const float HeadlessFrame = 1f / 60f;

    public EngineContext(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new DiagnosticLog();
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Random = new RandomSource(options.Seed);
        Renderer = options.Renderer;
        Audio = options.Audio;
        InputSource = options.InputSource;
        Time = new TimeState();
        Input = new InputState();
        Guard = new HookGuard(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneDirector(this);
        Physics = new PhysicsSystem(this);
        Animation = new AnimationSystem(this);
        Navigation = new NavigationSystem(this);
        Gui = new GuiPass();
        clock = Stopwatch.StartNew();
        MakeCurrent();
    }

    readonly Stopwatch clock;
    public TimeState Time { get; }
    public InputState Input { get; }
    public IPreferenceStore Prefs { get; set; }
    public DiagnosticLog Log { get; }
    public RandomSource Random { get; }
    public HookGuard Guard { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneDirector Scenes { get; }
    public PhysicsSystem Physics { get; }
    /// <summary>Animators and legacy clip players, advanced after the frame's routines.</summary>
    public AnimationSystem Animation { get; }
    /// <summary>Walkable areas and the agents moving on them, advanced after the frame's routines.</summary>
    public NavigationSystem Navigation { get; }
    public GuiPass Gui { get; }
    public IRenderer Renderer { get; set; }
    public IAudioSink Audio { get; set; }
    public IInputSource? InputSource { get; set; }
    public bool InFrame { get; private set; }
    /// <summary>Set by the game (quit button, window closed); the program's loop ends.</summary>
    public bool QuitRequested { get; set; }
    /// <summary>Services that outlive scenes and that the game or the host plug in (the host activity, the scene loader).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    public void MakeCurrent() => current = this;

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, in the documented order.</summary>
    public void RunFrame(float realDelta)
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            // 1. input
            InputSource?.Poll(Input);
            Input.BeginFrame();
            CanvasSystem.ProcessFrame(this); // the UI takes its pointers before any behaviour reads input

            // clocks
            float unscaled = Math.Max(0f, realDelta);
            Time.unscaledDeltaTime = unscaled;
            Time.unscaledTimeAsDouble += unscaled;
            Time.realtimeSinceStartupAsDouble = clock.Elapsed.TotalSeconds;
            if (Renderer is NullRenderer) Time.realtimeSinceStartupAsDouble = Time.unscaledTimeAsDouble;
            Time.frameDeltaTime = Math.Min(unscaled, TimeState.MaxFrameDelta) * Time.timeScale;
            Time.timeAsDouble += Time.frameDeltaTime;
            Time.frameCount++;

            // 2. scene swap, 3. starts
            Scenes.ProcessPending();
            Lifecycle.RunPendingStarts();

            // 4. physics steps, as many as scaled time allows
            // A frame catches up at most a third of a second of scaled time; beyond that the physics clock lets the
            // backlog go, so a step made tiny together with the time scale (pause) cannot run a thousand steps at once.
            int maxSteps = Math.Max(1, (int)Math.Ceiling(TimeState.MaxFrameDelta * Time.timeScale / Time.fixedDeltaTime - 1e-6));
            int steps = 0;
            while (Time.fixedTimeAsDouble + Time.fixedDeltaTime <= Time.timeAsDouble + 1e-9)
            {
                if (steps++ == maxSteps)
                {
                    Time.fixedTimeAsDouble = Time.timeAsDouble;
                    break;
                }
                Time.inFixedTimeStep = true;
                Time.fixedTimeAsDouble += Time.fixedDeltaTime;
                Time.physicsStepCount++;
                RunHooks<FixedUpdateCall>(Lifecycle.fixedUpdates);
                Physics.Step(Time.fixedDeltaTime);
                Routines.Resume(Routine.WaitKind.FixedStep);
                Time.inFixedTimeStep = false;
                Lifecycle.RunPendingStarts();
            }

            // 5. frame hooks, scheduled calls, routines
            RunHooks<UpdateCall>(Lifecycle.updates);
            Routines.RunDueCalls();
            Routines.Resume(Routine.WaitKind.Frame);
            Navigation.Tick();
            Animation.Tick();

            // 6. cameras, drawing, GUI pass, audio
            RunHooks<LateUpdateCall>(Lifecycle.lateUpdates);
            Gui.Begin();
            RunHooks<GuiCall>(Lifecycle.guis);
            Renderer.Render(this);
            Audio.Update(this);
            Routines.Resume(Routine.WaitKind.EndOfFrame);

            // 7. removals, persistence
            Lifecycle.FlushDestroys();
            Prefs.Flush();
            Input.EndFrame();
        }
        finally
        {
            Time.inFixedTimeStep = false;
            InFrame = false;
        }
    }

    /// <summary>Calls one hook on every component of the list (all live). The walk itself has no try block, which
    /// keeps it as cheap as a plain loop of virtual calls; a failing hook unwinds to here, is reported, and the walk
    /// goes on after it.</summary>
    void RunHooks<THook>(HookList list) where THook : struct, IHookCall
    {
        list.BeginWalk();
        var items = list.Items;
        int n = list.Count;
        hookCursor.at = 0;
        while (hookCursor.at < n)
        {
            try { Walk<THook>(items, n, hookCursor); }
            catch (Exception e)
            {
                var failed = items[hookCursor.at];
                if (failed != null) Guard.Report(failed, default(THook).Name, e);
                hookCursor.at++;
            }
        }
        list.EndWalk();
    }

    sealed class Cursor { public int at; }
    readonly Cursor hookCursor = new();

    static void Walk<THook>(Component?[] items, int n, Cursor cursor) where THook : struct, IHookCall
    {
        for (int i = cursor.at; i < n; i++)
        {
            cursor.at = i;
            var c = items[i];
            // a component switched off earlier in this walk has left a hole
            if (c != null) default(THook).Call(c);
        }
        cursor.at = n;
    }

    // ---- headless drivers (tests and the headless program) ----

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame(HeadlessFrame);
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="gameSeconds"/> of scaled time have passed.</summary>
    public void RunSeconds(float gameSeconds)
    {
        double end = Time.timeAsDouble + gameSeconds - 1e-6;
        int guard = 0;
        while (Time.timeAsDouble < end && guard++ < 10_000_000) RunFrame(HeadlessFrame);
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(HeadlessFrame);
        }
        return condition();
    }

    public void Dispose()
    {
        if (current == this) current = null;
        Log.Dispose();
        foreach (var s in Services.Values) if (s is IDisposable d && !ReferenceEquals(d, this)) d.Dispose();
        (Prefs as IDisposable)?.Dispose();
    }
}
