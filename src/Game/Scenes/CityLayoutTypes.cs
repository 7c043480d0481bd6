using System.Numerics;

namespace NineCalls.Game.Scenes;

/// <summary>The four ways a road leaves a junction. North is +Z, east is +X.</summary>
public enum RoadDirection { North = 0, East = 1, South = 2, West = 3 }

public static class RoadDirections
{
    public static readonly RoadDirection[] All = { RoadDirection.North, RoadDirection.East, RoadDirection.South, RoadDirection.West };

    public static Vector3 Vector(this RoadDirection d) => d switch
    {
        RoadDirection.North => new Vector3(0, 0, 1),
        RoadDirection.East => new Vector3(1, 0, 0),
        RoadDirection.South => new Vector3(0, 0, -1),
        _ => new Vector3(-1, 0, 0),
    };

    /// <summary>The right-hand side of someone driving this way (traffic keeps right).</summary>
    public static Vector3 RightSide(this RoadDirection d) => d switch
    {
        RoadDirection.North => new Vector3(1, 0, 0),
        RoadDirection.East => new Vector3(0, 0, -1),
        RoadDirection.South => new Vector3(-1, 0, 0),
        _ => new Vector3(0, 0, 1),
    };

    /// <summary>Heading in degrees (0 = north, 90 = east), as the transform's yaw.</summary>
    public static float Yaw(this RoadDirection d) => (int)d * 90f;

    public static RoadDirection Opposite(this RoadDirection d) => (RoadDirection)(((int)d + 2) & 3);

    public static (int di, int dj) GridStep(this RoadDirection d) => d switch
    {
        RoadDirection.North => (0, 1),
        RoadDirection.East => (1, 0),
        RoadDirection.South => (0, -1),
        _ => (-1, 0),
    };
}

/// <summary>An axis-aligned rectangle on the ground (X and Z).</summary>
public readonly record struct CityRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
    public CityRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);
}

/// <summary>One way out of a junction: the point on the outgoing lane a car should drive to, and where that road leads.</summary>
public sealed record CityExit(RoadDirection Direction, Vector3 Target, int ToJunction, int Lane);

/// <summary>An intersection of two roads, at grid position (I, J).</summary>
public sealed class CityJunction
{
    public int Index { get; init; }
    public int I { get; init; }
    public int J { get; init; }
    public Vector3 Position { get; init; }
    /// <summary>The exits in compass order (north, east, south, west), only those with a road.</summary>
    public CityExit[] Exits { get; init; } = Array.Empty<CityExit>();
    public string Name => $"Junction_{I}_{J}";

    public CityExit? Exit(RoadDirection d)
    {
        foreach (var e in Exits) if (e.Direction == d) return e;
        return null;
    }
}

/// <summary>A road between two neighbouring junctions (its centre line).</summary>
public sealed record CityRoad(int Index, int A, int B, Vector3 Start, Vector3 End, bool AlongX)
{
    public float Length => Vector3.Distance(Start, End);
}

/// <summary>One direction of a road: a car on it drives from junction <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record CityLane(int Index, int Road, int From, int To, RoadDirection Direction, Vector3 Start, Vector3 End)
{
    public Vector3 Forward => Direction.Vector();
    public float Length => Vector3.Distance(Start, End);
    public Vector3 PointAt(float t) => Vector3.Lerp(Start, End, t);

    /// <summary>Distance of a point from the lane's centre line segment, on the ground.</summary>
    public float DistanceTo(Vector3 p, out float t)
    {
        var a = new Vector2(Start.X, Start.Z);
        var ab = new Vector2(End.X, End.Z) - a;
        var ap = new Vector2(p.X, p.Z) - a;
        t = Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(new Vector2(p.X, p.Z), a + ab * t);
    }
}

public enum CityBlockKind { Buildings, Park, Plaza }

/// <summary>The ground between four roads: its kerb outline, its sidewalk ring and what stands on it.</summary>
public sealed record CityBlock(int Index, int I, int J, CityBlockKind Kind, CityRect Kerb, CityRect Inner, string? Landmark);

/// <summary>A building on a lot: footprint, height, colour and which windows are lit.</summary>
public sealed record CityLot(int Block, CityRect Footprint, float Height, Vector4 Color, int WindowSeed, float LitShare, bool IsLandmark, string? Landmark = null);

/// <summary>A named place at the kerb: where missions put their zones, cars and people. Yaw faces along the lane.</summary>
public sealed record CitySpot(string Name, Vector3 Position, float Yaw, int Lane);

/// <summary>A place a car can be put on a lane, facing along it.</summary>
public readonly record struct CitySpawnPoint(Vector3 Position, float Yaw, int Lane);

public enum CityPropKind { StreetLamp, Hydrant, Bench, Bin, Tree, TrafficLight, ParkedCar, Barrier, Crate, Cone, SlowZone, Fountain, Boundary }

/// <summary>A small object of the street: what it is, where, its box size and its tag and layer.</summary>
public sealed record CityProp(CityPropKind Kind, Vector3 Position, float Yaw, Vector3 Size, string Tag, int Layer, Vector4 Color);
