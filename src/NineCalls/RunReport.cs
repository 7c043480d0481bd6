/*
 * Streams a JSON summary of a run straight into a file: scene, clock, outcome, exception count,
 * seed, prefs, log tail and timings. Write reads each value from the engine context as it reaches
 * that field, and asks OutcomeOf for the outcome, which searches the context's world for a
 * component that knows it.
 */
using System.Text.Json;
using NineCalls.Engine;

namespace NineCalls;

/// <summary>The JSON report written at exit with --report: where the run ended and what went wrong on the way.</summary>
public static class RunReport
{
    public const int LogLines = 50;

    /// <summary>The outcome of the first active component that knows it, else "running".</summary>
    public static string OutcomeOf(EngineContext ctx)
    {
        // The search below takes no context argument, so this one has to be made current first.
        ctx.MakeCurrent();
        // A null Outcome also ends as "running". The outcome is written before the log, so a
        // failure logged here can still show up in the report's own log tail.
        try { return World.FindObjectOfType<IOutcomeSource>()?.Outcome ?? "running"; }
        catch (Exception e) { ctx.Log.Write($"report: outcome could not be read: {e.Message}"); return "running"; }
    }

    public static void Write(string path, EngineContext ctx, double startupMs)
    {
        // GetFullPath gives a bare file name a directory; GetDirectoryName returns null for a
        // root.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.WriteStartObject();
        json.WriteStartObject("scene");
        json.WriteNumber("index", ctx.Scenes.ActiveScene.buildIndex);
        json.WriteString("name", ctx.Scenes.ActiveScene.name);
        json.WriteEndObject();
        json.WriteNumber("frames", ctx.Time.frameCount);
        json.WriteNumber("gameSeconds", Math.Round(ctx.Time.timeAsDouble, 4));
        json.WriteString("outcome", OutcomeOf(ctx));
        json.WriteNumber("exceptions", ctx.Guard.ExceptionCount);
        json.WriteNumber("seed", ctx.Random.Seed);
        json.WriteStartObject("prefs");
        foreach (var kv in ctx.Prefs.Snapshot())
        {
            // Integers stay JSON numbers, while other values go through ToString and a null value
            // becomes JSON null.
            if (kv.Value is int i) json.WriteNumber(kv.Key, i);
            else json.WriteString(kv.Key, kv.Value?.ToString());
        }
        json.WriteEndObject();
        json.WriteStartArray("log");
        foreach (var line in ctx.Log.Tail(LogLines)) json.WriteStringValue(line);
        json.WriteEndArray();
        json.WriteNumber("startupMs", Math.Round(startupMs, 1));
        json.WriteStartArray("sceneSwitchMs");
        foreach (var ms in ctx.Scenes.SwitchMilliseconds) json.WriteNumberValue(Math.Round(ms, 1));
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
