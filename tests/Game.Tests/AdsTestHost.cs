/*
 * Stands in for the host activity so that tests can see what the ad bridge asks of it. Install
 * registers one on a context; FindClass then gives out a class handle, whose static field gives
 * out an activity handle, which takes the calls. Both handles write to the counters and lists of
 * the host that made them, so a test reads everything from that one object.
 */
using NineCalls.Engine;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Tests;

/// <summary>A host activity that records every call and every handle it hands out, and can be told to fail.</summary>
public sealed class AdsTestHost : IHostRuntime
{
    public readonly List<(string method, string[] args)> Calls = new();
    /// <summary>
    /// Goes up when a handle is given out and down on each Dispose, so 0 means balanced and a
    /// second Dispose of one handle would make it negative.
    /// </summary>
    public int OpenHandles;
    public int ClassesOpened;
    public string? FailOnMethod;
    public bool FailToFindActivity;
    /// <summary>Handle releases in order: "activity", "class".</summary>
    public readonly List<string> Releases = new();

    public static AdsTestHost Install(EngineContext ctx)
    {
        var host = new AdsTestHost();
        ctx.SetService<IHostRuntime>(host);
        return host;
    }

    public int CountOf(string method) => Calls.Count(c => c.method == method);

    public IHostClass FindClass(string className)
    {
        ClassesOpened++;
        OpenHandles++;
        return new ClassHandle(this);
    }

    sealed class ClassHandle : IHostClass
    {
        readonly AdsTestHost host;
        public ClassHandle(AdsTestHost host) { this.host = host; }
        public IHostObject GetStaticObjectField(string fieldName)
        {
            // Throws before the count goes up, so after a failed lookup only the class handle is
            // left to release.
            if (host.FailToFindActivity || fieldName != HostCall.ActivityField) throw new InvalidOperationException("no activity");
            host.OpenHandles++;
            return new ActivityHandle(host);
        }
        public void Dispose() { host.OpenHandles--; host.Releases.Add("class"); }
    }

    sealed class ActivityHandle : IHostObject
    {
        readonly AdsTestHost host;
        public ActivityHandle(AdsTestHost host) { this.host = host; }
        public void Call(string methodName, string[] args)
        {
            // Recorded before the failure check, so a call that throws still appears in Calls.
            host.Calls.Add((methodName, args));
            if (methodName == host.FailOnMethod) throw new InvalidOperationException("host method failed: " + methodName);
        }
        public void Dispose() { host.OpenHandles--; host.Releases.Add("activity"); }
    }
}
