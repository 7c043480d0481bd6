using System.Numerics;

namespace NineCalls.Engine;

public enum WrapMode { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>What a keyframed track drives on its target object.</summary>
public enum AnimationTrackKind { LocalPosition, LocalRotation, LocalScale, Active, Color }

/// <summary>A keyframed track of one target (an object under the player, by path) and one property.</summary>
public sealed class AnimationTrack
{
    internal readonly List<float> times = new();
    internal readonly List<Vector4> values = new();

    internal AnimationTrack(string path, AnimationTrackKind kind) { this.path = path; this.kind = kind; }

    /// <summary>"" for the object carrying the player, else a child path such as "door/handle".</summary>
    public string path { get; }
    public AnimationTrackKind kind { get; }
    public int keyCount => times.Count;
    public float lastTime => times.Count == 0 ? 0f : times[^1];

    internal void Add(float time, Vector4 value)
    {
        if (time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Key times start at 0.");
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        if (i > 0 && times[i - 1] == time) { values[i - 1] = value; return; }
        times.Insert(i, time);
        values.Insert(i, value);
    }

    /// <summary>The track's value at <paramref name="time"/>: linear between keys (spherical for rotations,
    /// stepped for the active flag), held before the first and after the last.</summary>
    internal Vector4 Evaluate(float time)
    {
        int n = times.Count;
        if (n == 1 || time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        if (kind == AnimationTrackKind.Active) return values[lo];
        float t = (time - times[lo]) / (times[hi] - times[lo]);
        if (kind == AnimationTrackKind.LocalRotation)
        {
            var a = values[lo]; var b = values[hi];
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(values[lo], values[hi], t);
    }
}

/// <summary>A legacy clip built in code: keyframes of local position, rotation, scale, the active flag and a colour,
/// each on the player's own object or a child found by path.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    internal readonly List<AnimationEvent> events = new();
    float? explicitLength;

    public AnimationClip(string name, float length = 0f)
    {
        this.name = name;
        if (length > 0f) explicitLength = length;
    }

    public string name;
    public WrapMode wrapMode = WrapMode.Default;
    public bool legacy = true;

    /// <summary>Sets a colour on the target object. When null, a component implementing <see cref="IAnimatedColor"/> on the target is used.</summary>
    public Action<GameObject, Vector4>? colorTarget;

    /// <summary>Seconds: the given length, or the last key's time.</summary>
    public float length
    {
        get
        {
            if (explicitLength is float l) return l;
            float max = 0f;
            foreach (var t in tracks) max = Math.Max(max, t.lastTime);
            return max;
        }
        set => explicitLength = value > 0f ? value : null;
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Calls the method <paramref name="methodName"/> of the player object's behaviours when playback passes <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string methodName, float floatParameter = 0f)
    {
        events.Add(new AnimationEvent(time, methodName, floatParameter));
        return this;
    }

    public AnimationClip AddEvent(float time, Action<GameObject> callback)
    {
        events.Add(new AnimationEvent(time, callback));
        return this;
    }
    internal int version;

    public AnimationClip Position(float time, Vector3 localPosition, string path = "") => Key(path, AnimationTrackKind.LocalPosition, time, new Vector4(localPosition, 0f));
    public AnimationClip Rotation(float time, Quaternion localRotation, string path = "") => Key(path, AnimationTrackKind.LocalRotation, time, new Vector4(localRotation.X, localRotation.Y, localRotation.Z, localRotation.W));
    /// <summary>A rotation key from Euler angles in degrees.</summary>
    public AnimationClip Rotation(float time, Vector3 localEuler, string path = "") => Rotation(time, VectorMath.Euler(localEuler), path);
    public AnimationClip Scale(float time, Vector3 localScale, string path = "") => Key(path, AnimationTrackKind.LocalScale, time, new Vector4(localScale, 0f));
    public AnimationClip Active(float time, bool active, string path = "") => Key(path, AnimationTrackKind.Active, time, new Vector4(active ? 1f : 0f, 0f, 0f, 0f));
    public AnimationClip Color(float time, Vector4 rgba, string path = "") => Key(path, AnimationTrackKind.Color, time, rgba);

    AnimationClip Key(string path, AnimationTrackKind kind, float time, Vector4 value)
    {
        AnimationTrack? track = null;
        foreach (var t in tracks) if (t.kind == kind && t.path == path) { track = t; break; }
        if (track == null) { track = new AnimationTrack(path, kind); tracks.Add(track); version++; }
        track.Add(time, value);
        return this;
    }

    public override string ToString() => name;
}

/// <summary>A component whose colour a clip's colour track can drive (images, labels, materials).</summary>
public interface IAnimatedColor
{
    Vector4 color { get; set; }
}
