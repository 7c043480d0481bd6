namespace NineCalls.Engine;

/// <summary>The engine's clocks. Scaled game time drives routines, scheduled calls and physics.</summary>
public sealed class TimeState
{
    /// <summary>The longest real frame that counts; a longer stall is treated as this long.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;

    /// <summary>Global time scale; outlives scenes. 0 stops scaled time.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled game seconds of one physics step; settable at run time.</summary>
    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be above 0.");
            _fixedDeltaTime = value;
        }
    }

    public float frameDeltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public double fixedTimeAsDouble { get; internal set; }
    public double realtimeSinceStartupAsDouble { get; internal set; }
    public int frameCount { get; internal set; }
    public long physicsStepCount { get; internal set; }

    /// <summary>True while physics-step hooks and contact hooks run.</summary>
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>The frame delta, or the physics step length inside physics hooks.</summary>
    public float deltaTime => inFixedTimeStep ? _fixedDeltaTime : frameDeltaTime;
    public float time => (float)(inFixedTimeStep ? fixedTimeAsDouble : timeAsDouble);
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
}

/// <summary>The current engine's clocks, in the designers' vocabulary.</summary>
public static class Time
{
    static TimeState S => EngineContext.Current.Time;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float fixedTime => S.fixedTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
}
