using System.Numerics;

namespace NineCalls.Engine;

/// <summary>The matrices a GPU backend needs for a camera, in the row-vector convention of System.Numerics.
/// The world is left-handed (+Z forward) while OpenGL's eye space looks down -Z, so the view flips Z: what the game
/// calls right stays on the right of the screen. The picture is not mirrored, so front faces still wind clockwise on
/// screen: the backend culls OpenGL's front (counter-clockwise) faces.</summary>
public static class CameraMath
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inv);
        return inv * FlipZ;
    }

    /// <summary>OpenGL clip space (depth -1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL clip space for an orthographic view <paramref name="halfHeight"/> high above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float hw = halfHeight * aspect;
        return new Matrix4x4(
            1 / hw, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    public static Matrix4x4 Projection(Camera cam) => cam.orthographic
        ? Orthographic(cam.orthographicSize, cam.aspect, cam.nearClipPlane, cam.farClipPlane)
        : Perspective(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
}

/// <summary>Sphere-against-frustum test in the camera's own space (+Z forward), set up once per camera per frame.</summary>
public struct FrustumCuller
{
    Vector3 position;
    Quaternion inverseRotation;
    float near, far, tanX, tanY, normX, normY;
    bool ortho;
    float halfW, halfH;

    public static FrustumCuller For(Camera cam)
    {
        var c = new FrustumCuller
        {
            position = cam.transform.position,
            inverseRotation = Quaternion.Inverse(cam.transform.rotation),
            near = cam.nearClipPlane,
            far = cam.farClipPlane,
            ortho = cam.orthographic,
        };
        float aspect = cam.aspect;
        if (c.ortho) { c.halfH = cam.orthographicSize; c.halfW = cam.orthographicSize * aspect; }
        else
        {
            c.tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            c.tanX = c.tanY * aspect;
            c.normX = 1f / MathF.Sqrt(1f + c.tanX * c.tanX);
            c.normY = 1f / MathF.Sqrt(1f + c.tanY * c.tanY);
        }
        return c;
    }

    /// <summary>False when the box surely lies outside the view (tested as its bounding sphere).</summary>
    public readonly bool Visible(in Bounds b)
    {
        var p = Vector3.Transform(b.center - position, inverseRotation);
        float r = b.extents.Length();
        if (p.Z + r < near || p.Z - r > far) return false;
        if (ortho) return MathF.Abs(p.X) - r <= halfW && MathF.Abs(p.Y) - r <= halfH;
        if ((MathF.Abs(p.X) - p.Z * tanX) * normX > r) return false;
        if ((MathF.Abs(p.Y) - p.Z * tanY) * normY > r) return false;
        return true;
    }
}
