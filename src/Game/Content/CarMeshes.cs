using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>The low-poly car every vehicle in the game is drawn with: a body, a cabin of dark glass under a painted roof,
/// bumpers, dim lamp glass, and a separate wheel. Sizes in metres; the car's origin is on the ground under its centre, +Z forward.</summary>
public static class CarMeshes
{
    public const float Width = 1.8f, Length = 4.3f, WheelRadius = 0.36f, WheelWidth = 0.26f;
    public const float WheelBase = 2.6f, Track = 1.56f;
    public static readonly Vector4 GlassColor = new(0.10f, 0.13f, 0.17f, 1);
    public static readonly Vector4 TrimColor = new(0.12f, 0.12f, 0.13f, 1);
    public static readonly Vector4 TireColor = new(0.08f, 0.08f, 0.09f, 1);
    public static readonly Vector4 HubColor = new(0.70f, 0.71f, 0.74f, 1);
    public static readonly Vector4 HeadLampColor = new(1.00f, 0.97f, 0.85f, 1);
    public static readonly Vector4 BrakeLampColor = new(1.00f, 0.10f, 0.08f, 1);
    public static readonly Vector4 IndicatorColor = new(1.00f, 0.62f, 0.10f, 1);

    static readonly Lazy<Mesh> wheel = new(() =>
    {
        var b = new MeshBuilder();
        MeshFactory.Wheel(b, Matrix4x4.Identity, WheelRadius, WheelWidth, 12, TireColor, HubColor);
        return b.ToMesh("Car Wheel");
    });

    /// <summary>One wheel centred on its origin, its axle along X; shared by every car.</summary>
    public static Mesh Wheel => wheel.Value;

    /// <summary>The body of a car painted <paramref name="paint"/>, as its own mesh.</summary>
    public static Mesh Body(Vector4 paint)
    {
        var b = new MeshBuilder();
        WriteBody(b, Matrix4x4.Identity, paint);
        return b.ToMesh("Car Body");
    }

    /// <summary>Writes the body (without wheels) moved by <paramref name="at"/> into a merged mesh.</summary>
    public static void WriteBody(MeshBuilder b, Matrix4x4 at, Vector4 paint)
    {
        float hw = Width / 2, hl = Length / 2;
        var dark = (paint * 0.75f) with { W = 1 };
        // lower body
        Box(b, at, new Vector3(0, 0.66f, 0), new Vector3(Width, 0.56f, Length), paint);
        // bumpers
        Box(b, at, new Vector3(0, 0.45f, hl + 0.04f), new Vector3(Width - 0.1f, 0.2f, 0.14f), TrimColor);
        Box(b, at, new Vector3(0, 0.45f, -hl - 0.04f), new Vector3(Width - 0.1f, 0.2f, 0.14f), TrimColor);
        // wheel arches, dark so the wheels read
        foreach (float z in new[] { WheelBase / 2, -WheelBase / 2 })
            foreach (float x in new[] { hw - 0.02f, -hw + 0.02f })
                Box(b, at, new Vector3(x, 0.52f, z), new Vector3(0.06f, 0.34f, 0.95f), TrimColor);
        // cabin: a sloped glass house under a painted roof
        var lo0 = new Vector3(-hw + 0.1f, 0.94f, -1.25f); var lo1 = new Vector3(hw - 0.1f, 0.94f, 0.85f);
        var hi0 = new Vector3(-hw + 0.22f, 1.42f, -0.95f); var hi1 = new Vector3(hw - 0.22f, 1.42f, 0.35f);
        Frustum(b, at, lo0, lo1, hi0, hi1, GlassColor, paint);
        // pillars and a waist line in the body colour
        Box(b, at, new Vector3(0, 0.96f, 0), new Vector3(Width - 0.06f, 0.04f, Length - 0.3f), dark);
        // dim lamp glass, lit by separate lamp objects when they are on
        foreach (float x in new[] { hw - 0.35f, -hw + 0.35f })
        {
            Box(b, at, new Vector3(x, 0.74f, hl + 0.005f), new Vector3(0.42f, 0.16f, 0.02f), new Vector4(0.75f, 0.74f, 0.68f, 1));
            Box(b, at, new Vector3(x, 0.78f, -hl - 0.005f), new Vector3(0.40f, 0.14f, 0.02f), new Vector4(0.45f, 0.06f, 0.05f, 1));
        }
    }

    /// <summary>Lamp panels just in front of the body's lamp glass: the head lamps (front) or the brake lamps (rear).</summary>
    public static Mesh Lamps(bool front)
    {
        var b = new MeshBuilder();
        float hw = Width / 2, hl = Length / 2;
        foreach (float x in new[] { hw - 0.35f, -hw + 0.35f })
        {
            if (front) Box(b, Matrix4x4.Identity, new Vector3(x, 0.74f, hl + 0.02f), new Vector3(0.44f, 0.18f, 0.02f), HeadLampColor);
            else Box(b, Matrix4x4.Identity, new Vector3(x, 0.78f, -hl - 0.02f), new Vector3(0.42f, 0.16f, 0.02f), BrakeLampColor);
        }
        return b.ToMesh(front ? "Head Lamps" : "Brake Lamps");
    }

    /// <summary>The indicator lamps of one side, front and rear corners.</summary>
    public static Mesh Indicators(bool left)
    {
        var b = new MeshBuilder();
        float x = (left ? -1 : 1) * (Width / 2 - 0.08f), hl = Length / 2;
        Box(b, Matrix4x4.Identity, new Vector3(x, 0.74f, hl + 0.02f), new Vector3(0.14f, 0.12f, 0.03f), IndicatorColor);
        Box(b, Matrix4x4.Identity, new Vector3(x, 0.78f, -hl - 0.02f), new Vector3(0.14f, 0.12f, 0.03f), IndicatorColor);
        return b.ToMesh(left ? "Left Indicators" : "Right Indicators");
    }

    static void Box(MeshBuilder b, Matrix4x4 at, Vector3 center, Vector3 size, Vector4 color) =>
        b.Add(Mesh.Cube(), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * at, color);

    /// <summary>A box whose top is smaller than its bottom: glass sides, painted top.</summary>
    static void Frustum(MeshBuilder b, Matrix4x4 at, Vector3 lo0, Vector3 lo1, Vector3 hi0, Vector3 hi1, Vector4 sides, Vector4 top)
    {
        Vector3 L(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), at);
        var a = L(lo0.X, lo0.Y, lo0.Z); var bq = L(lo1.X, lo0.Y, lo0.Z); var c = L(lo1.X, lo0.Y, lo1.Z); var d = L(lo0.X, lo0.Y, lo1.Z);
        var e = L(hi0.X, hi0.Y, hi0.Z); var f = L(hi1.X, hi0.Y, hi0.Z); var g = L(hi1.X, hi0.Y, hi1.Z); var h = L(hi0.X, hi0.Y, hi1.Z);
        var centre = (a + g) * 0.5f;
        QuadOut(b, a, e, f, bq, sides, centre); // rear
        QuadOut(b, c, g, h, d, sides, centre);  // front
        QuadOut(b, d, h, e, a, sides, centre);  // left
        QuadOut(b, bq, f, g, c, sides, centre); // right
        QuadOut(b, e, h, g, f, top, centre);    // roof
    }

    /// <summary>Adds a quad turned so that its front faces away from <paramref name="inside"/>.</summary>
    public static void QuadOut(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector4 color, Vector3 inside)
    {
        var normal = Vector3.Cross(p1 - p0, p3 - p0);
        var mid = (p0 + p1 + p2 + p3) * 0.25f;
        if (Vector3.Dot(normal, mid - inside) >= 0) b.AddQuad(p0, p1, p2, p3, color);
        else b.AddQuad(p3, p2, p1, p0, color);
    }
}
