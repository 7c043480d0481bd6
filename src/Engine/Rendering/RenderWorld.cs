namespace NineCalls.Engine;

/// <summary>What one engine has to draw: enabled mesh renderers, cameras and lights on active objects, kept up to date
/// by their enable and disable hooks so the backend never searches the scene.</summary>
public sealed class RenderWorld
{
    readonly List<MeshRenderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public RenderSettingsData Settings { get; private set; } = new();

    /// <summary>Each scene starts with the default ambient light and no fog.</summary>
    internal void OnSceneUnloaded() => Settings = new RenderSettingsData();

    /// <summary>Bumped whenever the set of renderers changes (the backend regroups its batches then).</summary>
    public int RendererSetVersion { get; private set; }

    public static RenderWorld Of(EngineContext ctx)
    {
        var w = ctx.GetService<RenderWorld>();
        if (w == null) { w = new RenderWorld(); ctx.SetService(w); }
        return w;
    }

    internal void Add(MeshRenderer r) { if (AddTo(renderers, r, ref r.registryIndex)) RendererSetVersion++; }
    internal void Remove(MeshRenderer r) { if (RemoveFrom(renderers, r, ref r.registryIndex, static (x, i) => x.registryIndex = i)) RendererSetVersion++; }
    internal void Add(Camera c) => AddTo(cameras, c, ref c.registryIndex);
    internal void Remove(Camera c) => RemoveFrom(cameras, c, ref c.registryIndex, static (x, i) => x.registryIndex = i);
    internal void Add(Light l) => AddTo(lights, l, ref l.registryIndex);
    internal void Remove(Light l) => RemoveFrom(lights, l, ref l.registryIndex, static (x, i) => x.registryIndex = i);

    static bool AddTo<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0 && index < list.Count && ReferenceEquals(list[index], item)) return false;
        index = list.Count;
        list.Add(item);
        return true;
    }

    static bool RemoveFrom<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return false;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        index = -1;
        return true;
    }

    /// <summary>The camera that draws the full frame: the highest depth among those covering the screen.</summary>
    public Camera? FrameCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.coversScreen && (best == null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.CompareTag("MainCamera") && (best == null || c.depth > best.depth)) best = c;
            return best ?? FrameCamera ?? (cameras.Count > 0 ? cameras[0] : null);
        }
    }

    /// <summary>The first enabled directional light on an active object.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the cameras to draw, in order: the frame camera, then viewport cameras above it by depth.</summary>
    public void CamerasToDraw(List<Camera> into)
    {
        into.Clear();
        var frame = FrameCamera;
        if (frame != null) into.Add(frame);
        foreach (var c in cameras)
            if (!c.coversScreen && (frame == null || c.depth > frame.depth)) into.Add(c);
        // stable insertion sort of the viewport cameras by depth (few cameras; no allocation)
        int start = frame != null ? 1 : 0;
        for (int i = start + 1; i < into.Count; i++)
        {
            var x = into[i]; int j = i - 1;
            while (j >= start && into[j].depth > x.depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }
}
