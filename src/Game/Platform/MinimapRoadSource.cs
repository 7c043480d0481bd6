using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>One stretch of road on the ground plane, between two points (X, Z), with its kerb-to-kerb width.</summary>
public readonly record struct MinimapRoad(Vector2 From, Vector2 To, float Width);

public enum MinimapAreaKind { Ground, Buildings, Park, Plaza, Water }

/// <summary>A filled rectangle of the map (X, Z): a block of buildings, a park.</summary>
public readonly record struct MinimapArea(Rect WorldRect, MinimapAreaKind Kind);

/// <summary>What the minimap draws: the world rectangle it covers (x = min X, y = min Z) and the roads in it.
/// The city kit provides it; a scene without a city can hand the minimap a <see cref="MinimapRoadData"/>.</summary>
public interface IMinimapRoadSource
{
    Rect MinimapWorldRect { get; }
    IReadOnlyList<MinimapRoad> MinimapRoads { get; }
    IReadOnlyList<MinimapArea> MinimapAreas => Array.Empty<MinimapArea>();
}

/// <summary>Road data filled by hand (tests, small scenes).</summary>
public sealed class MinimapRoadData : IMinimapRoadSource
{
    public MinimapRoadData(Rect worldRect) { MinimapWorldRect = worldRect; }

    public Rect MinimapWorldRect { get; }
    public List<MinimapRoad> Roads { get; } = new();
    public List<MinimapArea> Areas { get; } = new();
    public IReadOnlyList<MinimapRoad> MinimapRoads => Roads;
    public IReadOnlyList<MinimapArea> MinimapAreas => Areas;

    public MinimapRoadData AddRoad(float x0, float z0, float x1, float z1, float width)
    {
        Roads.Add(new MinimapRoad(new Vector2(x0, z0), new Vector2(x1, z1), width));
        return this;
    }

    public MinimapRoadData AddArea(float x0, float z0, float x1, float z1, MinimapAreaKind kind)
    {
        Areas.Add(new MinimapArea(Rect.MinMax(new Vector2(MathF.Min(x0, x1), MathF.Min(z0, z1)), new Vector2(MathF.Max(x0, x1), MathF.Max(z0, z1))), kind));
        return this;
    }
}
