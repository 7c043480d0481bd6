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
