namespace NineCalls.Game.Scenes;

/// <summary>How a city is laid out and what the kit builds of it. The defaults make the city every episode is played in.</summary>
public sealed class CityOptions
{
    /// <summary>Seeds the layout's own random draws; one seed always gives the same city.</summary>
    public ulong Seed = 1;

    /// <summary>Blocks along X and Z; the roads run around every block, so there are one more junction rows than blocks.</summary>
    public int BlocksX = 6;
    public int BlocksZ = 6;

    /// <summary>Size of a block between the kerbs, metres.</summary>
    public float BlockSize = 56f;

    /// <summary>Kerb to kerb width of a two-lane road, metres.</summary>
    public float RoadWidth = 10f;

    /// <summary>Distance of a lane's centre line from the road's centre line (traffic keeps right).</summary>
    public float LaneOffset = 2.5f;

    public float SidewalkWidth = 3.5f;

    /// <summary>How far down the road from a junction's centre its exit points sit: far enough that a car has
    /// straightened out by the time it gets there.</summary>
    public float ExitPointDistance = 14f;

    /// <summary>Open ground around the outer ring road, up to the boundary wall.</summary>
    public float BorderWidth = 24f;

    /// <summary>Build the meshes (off for headless tests that only need the road network and colliders).</summary>
    public bool Visuals = true;

    /// <summary>Build the street furniture, parked cars and road obstacles.</summary>
    public bool Props = true;

    /// <summary>Name of the scene object that holds the whole city.</summary>
    public string RootName = "City";

    internal void Validate()
    {
        if (BlocksX < 2 || BlocksZ < 2) throw new ArgumentOutOfRangeException(nameof(BlocksX), "A city needs at least 2 x 2 blocks.");
        if (LaneOffset <= 0f || LaneOffset * 2f >= RoadWidth) throw new ArgumentOutOfRangeException(nameof(LaneOffset), "Lanes must lie inside the road.");
        if (ExitPointDistance <= RoadWidth * 0.5f + 2f) throw new ArgumentOutOfRangeException(nameof(ExitPointDistance), "Exit points must lie outside the junction.");
    }
}
