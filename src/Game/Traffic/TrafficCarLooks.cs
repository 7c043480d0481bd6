using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>Variety for traffic: body shapes and paint, and the visible parts of a car.</summary>
public static partial class TrafficCarLooks
{
    public enum Shape { Sedan, Hatchback, Van, Pickup, Taxi }

    static readonly Vector4[] Paints =
    {
        new(0.75f, 0.10f, 0.10f, 1), new(0.12f, 0.25f, 0.62f, 1), new(0.90f, 0.90f, 0.88f, 1), new(0.12f, 0.12f, 0.13f, 1),
        new(0.55f, 0.57f, 0.60f, 1), new(0.16f, 0.45f, 0.25f, 1), new(0.85f, 0.55f, 0.12f, 1), new(0.40f, 0.20f, 0.45f, 1),
        new(0.30f, 0.55f, 0.70f, 1), new(0.62f, 0.50f, 0.34f, 1),
    };

    static readonly Vector4 TaxiYellow = new(0.95f, 0.78f, 0.10f, 1);

    /// <summary>The shape of car number <paramref name="index"/> (a fixed mix: mostly sedans and hatchbacks).</summary>
    public static Shape ShapeOf(int index) => (index % 10) switch
    {
        0 or 3 or 6 or 8 => Shape.Sedan,
        1 or 5 or 9 => Shape.Hatchback,
        2 => Shape.Van,
        4 => Shape.Pickup,
        _ => Shape.Taxi,
    };

    public static Vector4 PaintOf(int index) => ShapeOf(index) == Shape.Taxi ? TaxiYellow : Paints[(index * 7 + index / 10) % Paints.Length];

    /// <summary>The base build with the dimensions of the car's shape.</summary>
    public static TrafficCarSpec Vary(TrafficCarSpec baseSpec, int index)
    {
        var s = baseSpec.Clone();
        switch (ShapeOf(index))
        {
            case Shape.Hatchback: s.length = 3.8f; s.wheelBase = 2.4f; s.mass = 1050f; break;
            case Shape.Van: s.length = 4.8f; s.height = 2.0f; s.wheelBase = 2.9f; s.mass = 1700f; s.maxTorque *= 1.3f; break;
            case Shape.Pickup: s.length = 4.9f; s.height = 1.6f; s.wheelBase = 3.0f; s.mass = 1500f; s.maxTorque *= 1.15f; break;
        }
        return s;
    }
}
