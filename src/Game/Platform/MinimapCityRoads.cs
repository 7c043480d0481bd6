/*
 * Turns a CityLayout into the flat roads and areas that the minimap draws, all computed in the
 * constructor, so roads or blocks added to the layout later do not appear.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Platform;

/// <summary>The city kit's layout as minimap data: its bounds, every road's centre line and width, and the blocks
/// (buildings, parks, plazas) as filled areas.</summary>
public sealed class MinimapCityRoads : IMinimapRoadSource
{
    readonly MinimapRoad[] roads;
    readonly MinimapArea[] areas;

    public MinimapCityRoads(CityLayout layout)
    {
        var b = layout.Bounds;
        // The map is flat: world Z takes the place of Y here and in the road points and block
        // rectangles below.
        MinimapWorldRect = new Rect(b.MinX, b.MinZ, b.Width, b.Depth);
        // Roads share this one width, since it comes from the layout's options and not from the
        // road.
        float width = layout.Options.RoadWidth;
        roads = new MinimapRoad[layout.Roads.Count];
        for (int i = 0; i < roads.Length; i++)
        {
            var r = layout.Roads[i];
            roads[i] = new MinimapRoad(new Vector2(r.Start.X, r.Start.Z), new Vector2(r.End.X, r.End.Z), width);
        }
        areas = new MinimapArea[layout.Blocks.Count];
        for (int i = 0; i < areas.Length; i++)
        {
            var k = layout.Blocks[i].Kerb;
            // Block kinds other than Park and Plaza count as buildings, so a new kind needs its
            // own case to look different.
            var kind = layout.Blocks[i].Kind switch
            {
                CityBlockKind.Park => MinimapAreaKind.Park,
                CityBlockKind.Plaza => MinimapAreaKind.Plaza,
                _ => MinimapAreaKind.Buildings,
            };
            areas[i] = new MinimapArea(new Rect(k.MinX, k.MinZ, k.Width, k.Depth), kind);
        }
    }

    public Rect MinimapWorldRect { get; }
    public IReadOnlyList<MinimapRoad> MinimapRoads => roads;
    public IReadOnlyList<MinimapArea> MinimapAreas => areas;
}
