using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>Low-poly shapes made by code, written straight into a <see cref="MeshBuilder"/> so many of them merge into one mesh.
/// Front faces wind clockwise seen from the front, as the engine's meshes do.</summary>
public static class MeshFactory
{
    /// <summary>A wall or sign facing <paramref name="outward"/>, its bottom-left corner at <paramref name="bottomLeft"/> as seen from the front.</summary>
    public static void Facade(MeshBuilder b, Vector3 bottomLeft, Vector3 outward, float width, float height, Vector4 color)
    {
        var right = Vector3.Normalize(Vector3.Cross(outward, Vector3.UnitY));
        var up = Vector3.UnitY;
        b.AddQuad(bottomLeft, bottomLeft + up * height, bottomLeft + up * height + right * width, bottomLeft + right * width, color);
    }

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>.</summary>
    public static void Ground(MeshBuilder b, float minX, float minZ, float maxX, float maxZ, float y, Vector4 color) =>
        b.AddQuad(new Vector3(minX, y, minZ), new Vector3(minX, y, maxZ), new Vector3(maxX, y, maxZ), new Vector3(maxX, y, minZ), color);

    /// <summary>A flat rectangle facing up, centred on <paramref name="center"/> and turned by <paramref name="yaw"/> degrees.</summary>
    public static void GroundRotated(MeshBuilder b, Vector3 center, float width, float length, float yaw, Vector4 color)
    {
        var q = VectorMath.Euler(0, yaw, 0);
        var r = Vector3.Transform(new Vector3(width * 0.5f, 0, 0), q);
        var f = Vector3.Transform(new Vector3(0, 0, length * 0.5f), q);
        b.AddQuad(center - r - f, center - r + f, center + r + f, center + r - f, color);
    }

    /// <summary>An axis-aligned box without a bottom face (it stands on something), from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static void Block(MeshBuilder b, Vector3 min, Vector3 max, Vector4 side, Vector4 top)
    {
        float w = max.X - min.X, d = max.Z - min.Z, h = max.Y - min.Y;
        Facade(b, new Vector3(min.X, min.Y, min.Z), -Vector3.UnitZ, w, h, side);
        Facade(b, new Vector3(max.X, min.Y, max.Z), Vector3.UnitZ, w, h, side);
        Facade(b, new Vector3(min.X, min.Y, max.Z), -Vector3.UnitX, d, h, side);
        Facade(b, new Vector3(max.X, min.Y, min.Z), Vector3.UnitX, d, h, side);
        Ground(b, min.X, min.Z, max.X, max.Z, max.Y, top);
    }

    /// <summary>A box of full <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Vector4 color) =>
        b.AddBox(center, size, rotation, color);

    /// <summary>A prism with <paramref name="sides"/> sides around the local X axis (a wheel, a barrel lying down), centred on the origin of <paramref name="at"/>.</summary>
    public static void Wheel(MeshBuilder b, Matrix4x4 at, float radius, float width, int sides, Vector4 tire, Vector4 hub)
    {
        float hx = width * 0.5f;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var l0 = T(p0 + new Vector3(-hx, 0, 0)); var l1 = T(p1 + new Vector3(-hx, 0, 0));
            var r0 = T(p0 + new Vector3(hx, 0, 0)); var r1 = T(p1 + new Vector3(hx, 0, 0));
            b.AddQuad(l0, l1, r1, r0, tire);
            var cl = T(new Vector3(-hx, 0, 0)); var cr = T(new Vector3(hx, 0, 0));
            b.AddTriangle(cl, l1, l0, k % 2 == 0 ? hub : (tire * 1.4f) with { W = 1 });
            b.AddTriangle(cr, r0, r1, k % 2 == 0 ? hub : (tire * 1.4f) with { W = 1 });
        }
        Vector3 T(Vector3 p) => Vector3.Transform(p, at);
    }

    /// <summary>An upright prism with <paramref name="sides"/> sides (a pole, a trunk, a fountain basin), standing on <paramref name="bottom"/>.</summary>
    public static void Column(MeshBuilder b, Vector3 bottom, float radius, float height, int sides, Vector4 color, Vector4? topColor = null) =>
        Column(b, Matrix4x4.Identity, bottom, radius, height, sides, color, topColor);

    /// <summary>The same, moved by <paramref name="at"/> (row-vector convention).</summary>
    public static void Column(MeshBuilder b, Matrix4x4 at, Vector3 bottom, float radius, float height, int sides, Vector4 color, Vector4? topColor = null)
    {
        var top = topColor ?? color;
        var up = new Vector3(0, height, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = bottom + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = bottom + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            b.AddQuad(T(p1), T(p1 + up), T(p0 + up), T(p0), color);
            b.AddTriangle(T(bottom + up), T(p0 + up), T(p1 + up), top);
        }
        Vector3 T(Vector3 p) => Vector3.Transform(p, at);
    }

    /// <summary>A double cone with <paramref name="sides"/> sides: a low-poly tree crown or a bush.</summary>
    public static void Crown(MeshBuilder b, Vector3 center, float radius, float height, int sides, Vector4 color) =>
        Crown(b, Matrix4x4.Identity, center, radius, height, sides, color);

    /// <summary>The same, moved by <paramref name="at"/> (row-vector convention).</summary>
    public static void Crown(MeshBuilder b, Matrix4x4 at, Vector3 center, float radius, float height, int sides, Vector4 color)
    {
        var top = T(center + new Vector3(0, height * 0.5f, 0));
        var bottom = T(center - new Vector3(0, height * 0.3f, 0));
        var dark = (color * 0.8f) with { W = color.W };
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = T(center + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius));
            var p1 = T(center + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius));
            b.AddTriangle(top, p0, p1, k % 2 == 0 ? color : (color * 0.92f) with { W = color.W });
            b.AddTriangle(bottom, p1, p0, dark);
        }
        Vector3 T(Vector3 p) => Vector3.Transform(p, at);
    }
}
