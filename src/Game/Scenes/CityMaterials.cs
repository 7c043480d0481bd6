using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>The few materials the whole city is drawn with: colours live in the vertices, so merged meshes share them.</summary>
internal sealed class CityMaterials
{
    /// <summary>Lit surfaces: ground, roads, walls, furniture.</summary>
    public readonly Material Lit = new(Vector4.One, "City") ;
    /// <summary>Things that give off light: lit windows, lamp heads, signs.</summary>
    public readonly Material Glow = new(Vector4.One, "City Lights") { unlit = true };
    /// <summary>Paint on the road; unlit so the lines read from far away.</summary>
    public readonly Material Paint = new(Vector4.One, "Road Paint") { unlit = true };

    public static readonly Vector4 Grass = new(0.33f, 0.47f, 0.26f, 1);
    public static readonly Vector4 FarGround = new(0.30f, 0.36f, 0.27f, 1);
    public static readonly Vector4 Asphalt = new(0.20f, 0.20f, 0.22f, 1);
    public static readonly Vector4 JunctionAsphalt = new(0.22f, 0.22f, 0.24f, 1);
    public static readonly Vector4 Sidewalk = new(0.66f, 0.65f, 0.62f, 1);
    public static readonly Vector4 Kerb = new(0.52f, 0.51f, 0.50f, 1);
    public static readonly Vector4 Courtyard = new(0.50f, 0.49f, 0.46f, 1);
    public static readonly Vector4 Paving = new(0.68f, 0.65f, 0.60f, 1);
    public static readonly Vector4 ParkLawn = new(0.30f, 0.55f, 0.25f, 1);
    public static readonly Vector4 LineWhite = new(0.88f, 0.88f, 0.84f, 1);
    public static readonly Vector4 LineYellow = new(0.92f, 0.76f, 0.22f, 1);
    public static readonly Vector4 Glass = new(0.16f, 0.19f, 0.25f, 1);
    public static readonly Vector4 WindowWarm = new(1.00f, 0.86f, 0.56f, 1);
    public static readonly Vector4 WindowCool = new(0.80f, 0.90f, 1.00f, 1);
    public static readonly Vector4 LampLight = new(1.00f, 0.93f, 0.70f, 1);
}
