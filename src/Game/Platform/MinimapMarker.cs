using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

public enum MinimapIcon { Dot, Target, Car, Police, Person, Flag }

/// <summary>Puts its object on the minimap while it is active: an icon in a colour. Mission objects carry one
/// (parking zones, followed and enemy cars, passengers).</summary>
public sealed class MinimapMarker : Behaviour
{
    public MinimapIcon icon = MinimapIcon.Dot;
    public Vector4 color = new(1f, 0.85f, 0.1f, 1f);
    /// <summary>Targets pulse so the eye finds them.</summary>
    public bool pulse;

    /// <summary>Gives <paramref name="target"/> a marker (or returns the one it has) with this icon and colour.</summary>
    public static MinimapMarker Attach(GameObject target, MinimapIcon icon, Vector4 color, bool pulse = false)
    {
        var m = target.GetComponent<MinimapMarker>() ?? target.AddComponent<MinimapMarker>();
        m.icon = icon;
        m.color = color;
        m.pulse = pulse;
        return m;
    }

    /// <summary>The usual look of each kind: yellow pulsing targets, red cars, blue police, white people, green flags.</summary>
    public static MinimapMarker Attach(GameObject target, MinimapIcon icon) => icon switch
    {
        MinimapIcon.Target => Attach(target, icon, new Vector4(1f, 0.85f, 0.1f, 1f), pulse: true),
        MinimapIcon.Car => Attach(target, icon, new Vector4(1f, 0.22f, 0.2f, 1f)),
        MinimapIcon.Police => Attach(target, icon, new Vector4(0.3f, 0.5f, 1f, 1f)),
        MinimapIcon.Person => Attach(target, icon, new Vector4(1f, 1f, 1f, 1f)),
        MinimapIcon.Flag => Attach(target, icon, new Vector4(0.3f, 1f, 0.4f, 1f)),
        _ => Attach(target, icon, new Vector4(1f, 0.55f, 0.1f, 1f)),
    };

    protected override void OnEnable() => MinimapMarkerRegistry.Of(EngineContext.Current).Add(this);
    protected override void OnDisable() => MinimapMarkerRegistry.Of(EngineContext.Current).Remove(this);
}

/// <summary>The markers switched on in an engine, in the order they came.</summary>
public sealed class MinimapMarkerRegistry
{
    readonly List<MinimapMarker> markers = new();

    public IReadOnlyList<MinimapMarker> Markers => markers;

    public static MinimapMarkerRegistry Of(EngineContext ctx)
    {
        var r = ctx.GetService<MinimapMarkerRegistry>();
        if (r == null) { r = new MinimapMarkerRegistry(); ctx.SetService(r); }
        return r;
    }

    internal void Add(MinimapMarker m)
    {
        if (!markers.Contains(m)) markers.Add(m);
    }

    internal void Remove(MinimapMarker m) => markers.Remove(m);
}
