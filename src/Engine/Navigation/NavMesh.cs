using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Where a query met the walkable area.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>Queries on the current scene's walkable area, in the designers' vocabulary.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/> (ground plane).</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var area = EngineContext.Current.Navigation.ActiveArea;
        if (area == null || !area.SamplePosition(sourcePosition, out var p, maxDistance)) return false;
        float d = NavMeshArea.DistanceXZ(p, sourcePosition);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = p, distance = d, hit = true };
        return true;
    }

    /// <summary>True when a straight walk between the two points stays on walkable ground.</summary>
    public static bool IsClearLine(Vector3 from, Vector3 to) =>
        EngineContext.Current.Navigation.ActiveArea?.IsClearLine(from, to) ?? false;
}
