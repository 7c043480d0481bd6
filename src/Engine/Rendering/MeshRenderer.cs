using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material, while the object is active and this is enabled.</summary>
public sealed class MeshRenderer : Component
{
    internal int registryIndex = -1;
    MeshFilter? filter;
    int cachedVersion = -1;
    Mesh? cachedMesh;
    int cachedMeshVersion = -1;
    Matrix4x4 cachedMatrix;
    Bounds cachedBounds;

    public Material? material { get; set; }
    public Material? sharedMaterial { get => material; set => material = value; }
    /// <summary>Kept for the designers' scenes; the renderer draws no shadows.</summary>
    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;
    /// <summary>A hint that the object never moves (merged geometry is marked so).</summary>
    public bool isStatic { get; set; }

    public Mesh? mesh
    {
        get
        {
            if (filter == null || filter.isDestroyed || !ReferenceEquals(filter.gameObject, gameObject)) filter = GetComponent<MeshFilter>();
            return filter?.mesh;
        }
    }

    /// <summary>World matrix (row-vector convention), recomputed only when the transform or the mesh changed.</summary>
    public Matrix4x4 localToWorld { get { Refresh(); return cachedMatrix; } }

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds { get { Refresh(); return cachedBounds; } }

    void Refresh()
    {
        var t = transform;
        var m = mesh;
        int mv = m?.version ?? -1;
        if (t.version == cachedVersion && ReferenceEquals(m, cachedMesh) && mv == cachedMeshVersion && cachedVersion != -1) return;
        cachedVersion = t.version;
        cachedMesh = m;
        cachedMeshVersion = mv;
        cachedMatrix = t.localToWorldMatrix;
        cachedBounds = m == null ? new Bounds(t.position, Vector3.Zero) : m.bounds.Transformed(cachedMatrix);
    }

    protected internal override void OnEnable() => RenderWorld.Of(gameObject.context).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(gameObject.context).Remove(this);
    protected internal override void OnCopied() { registryIndex = -1; filter = null; cachedVersion = -1; cachedMesh = null; }
}
