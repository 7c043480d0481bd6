using System.Collections;

namespace NineCalls.Engine.Tests;

/// <summary>A behaviour that writes every hook it gets into a shared journal, tagged with its label.</summary>
sealed class Journal : Behaviour
{
    public List<string> log = new();
    public string label = "";
    public bool logEveryFrame = true;

    void Note(string hook) => log.Add(label.Length == 0 ? hook : $"{label}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { if (logEveryFrame) Note("Update"); }
    protected internal override void FixedUpdate() { if (logEveryFrame) Note("FixedUpdate"); }
    protected internal override void LateUpdate() { if (logEveryFrame) Note("LateUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Counts its per-frame and per-step hooks.</summary>
sealed class Counter : Behaviour
{
    public int updates, fixedUpdates, lateUpdates, starts;
    public Action<Counter>? onUpdate;
    protected internal override void Start() => starts++;
    protected internal override void Update() { updates++; onUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => fixedUpdates++;
    protected internal override void LateUpdate() => lateUpdates++;
}

/// <summary>Runs whatever routine a test hands it, and holds methods for calls scheduled by name.</summary>
sealed class Runner : Behaviour
{
    public int ticks;
    public int fired;
    public List<double> firedAt = new();

    public Routine Run(IEnumerator body) => StartCoroutine(body);

    void Tick() { ticks++; firedAt.Add(EngineContext.Current.Time.timeAsDouble); }
    public void Fire() => fired++;
    void Pulse() => ticks++;
    void Boom() => throw new InvalidOperationException("boom");
}

static class Engines
{
    /// <summary>Builds objects the way a scene builder does: hooks wait until the builder returns.</summary>
    public static T Build<T>(this EngineContext ctx, Func<T> build)
    {
        T result = default!;
        ctx.Lifecycle.Build(() => result = build());
        return result;
    }
}
