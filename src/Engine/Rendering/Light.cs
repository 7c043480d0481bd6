using System.Numerics;

namespace NineCalls.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light. The renderer uses one directional light (the first enabled on an active object), shining along the
/// object's forward; other kinds are kept as data.</summary>
public sealed class Light : Component
{
    internal int registryIndex = -1;

    public LightType type { get; set; } = LightType.Directional;
    public Vector4 color { get; set; } = new(1f, 0.96f, 0.88f, 1f);
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => RenderWorld.Of(gameObject.context).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(gameObject.context).Remove(this);
    protected internal override void OnCopied() => registryIndex = -1;
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide look: ambient light and distance fog (per engine).</summary>
public sealed class RenderSettingsData
{
    public Vector4 ambientLight = new(0.38f, 0.40f, 0.46f, 1f);
    public bool fog;
    public Vector4 fogColor = new(0.62f, 0.68f, 0.75f, 1f);
    public FogMode fogMode = FogMode.Linear;
    public float fogStartDistance = 60f;
    public float fogEndDistance = 300f;
    public float fogDensity = 0.01f;
}

/// <summary>The current engine's ambient light and fog, in the designers' vocabulary.</summary>
public static class RenderSettings
{
    static RenderSettingsData S => RenderWorld.Of(EngineContext.Current).Settings;
    public static Vector4 ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Vector4 fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
}
