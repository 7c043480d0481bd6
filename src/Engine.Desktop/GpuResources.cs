/*
 * Keeps a GPU copy of each engine mesh and texture that gets drawn, keyed by the object itself.
 * Get and TextureId stamp the entry with the current frame and upload again when the source's
 * version differs from the stored one. BeginFrame advances that frame count and now and then frees
 * entries left unstamped for long. Everything here calls into OpenGL, so it needs the window open,
 * Dispose included.
 */
using System.Numerics;
using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>GPU copies of the engine's meshes and textures, uploaded on first use and again when their version changes;
/// copies unused for a while are freed (scenes come and go).</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    const int MaxVerticesPerChunk = 65535; // 16-bit indices
    const int ForgetAfterFrames = 600;

    internal sealed class GpuMesh
    {
        public Raylib_cs.Mesh[] chunks = Array.Empty<Raylib_cs.Mesh>();
        /// <summary>
        /// -1 marks an entry with nothing uploaded.
        /// </summary>
        public int version = -1;
        public long lastUsed;
    }

    sealed class GpuTexture
    {
        public Raylib_cs.Texture2D texture;
        public int version = -1;
        public long lastUsed;
    }

    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents still get separate copies.
    /// </summary>
    readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys to drop are gathered here first and removed after the loop, so a dictionary is not
    /// changed while it is being enumerated.
    /// </summary>
    readonly List<object> stale = new();
    long frame;

    public void BeginFrame()
    {
        frame++;
        // Sweeps only on every 300th frame, so an unused copy is freed between 601 and 900 frames
        // after its last use.
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (k, v) in meshes) if (frame - v.lastUsed > ForgetAfterFrames) stale.Add(k);
        foreach (var k in stale) { Unload(meshes[(Engine.Mesh)k]); meshes.Remove((Engine.Mesh)k); }
        stale.Clear();
        foreach (var (k, v) in textures) if (frame - v.lastUsed > ForgetAfterFrames) stale.Add(k);
        foreach (var k in stale) { Raylib.UnloadTexture(textures[(Engine.Texture2D)k].texture); textures.Remove((Engine.Texture2D)k); }
    }

    /// <summary>
    /// The result stays owned by the cache: a version change or a sweep unloads its chunks, so ask
    /// again each frame rather than keeping it.
    /// </summary>
    public GpuMesh Get(Engine.Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g)) { g = new GpuMesh(); meshes[mesh] = g; }
        g.lastUsed = frame;
        if (g.version != mesh.version)
        {
            Unload(g);
            g.chunks = Upload(mesh);
            g.version = mesh.version;
        }
        return g;
    }

    public uint TextureId(Engine.Texture2D? tex)
    {
        // Raylib's default texture is a single white pixel, so untextured shapes keep their own
        // colour.
        if (tex == null) return Rlgl.GetTextureIdDefault();
        if (!textures.TryGetValue(tex, out var g)) { g = new GpuTexture(); textures[tex] = g; }
        g.lastUsed = frame;
        if (g.version != tex.version)
        {
            // A new entry has no texture to release yet.
            if (g.version != -1) Raylib.UnloadTexture(g.texture);
            g.texture = UploadTexture(tex);
            g.version = tex.version;
        }
        return g.texture.Id;
    }

    static Raylib_cs.Texture2D UploadTexture(Engine.Texture2D tex)
    {
        // our rows run bottom-up, the GPU image top-down: flip while copying
        int w = tex.width, h = tex.height;
        var flipped = new byte[w * h * 4];
        // Copies whole rows of 4-byte pixels: with a height of 4, row 0 lands in row 3.
        for (int y = 0; y < h; y++) Array.Copy(tex.pixels, y * w * 4, flipped, (h - 1 - y) * w * 4, w * 4);
        Raylib_cs.Texture2D t;
        // The image only borrows this pinned array, so it must not be passed to UnloadImage; the
        // pixels are on the GPU before the pin ends.
        fixed (byte* p = flipped)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, tex.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, tex.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return t;
    }

    /// <summary>Uploads a mesh, cut into chunks of at most 65,535 vertices (triangles re-indexed per chunk).</summary>
    static Raylib_cs.Mesh[] Upload(Engine.Mesh mesh)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors; var tris = ValidTriangles(mesh.triangles, v.Length);
        if (v.Length == 0 || tris.Length < 3) return Array.Empty<Raylib_cs.Mesh>();
        // A mesh that fits is sent whole with its own indices; the null order means vertex i comes
        // from source i.
        if (v.Length <= MaxVerticesPerChunk) return new[] { UploadChunk(v, n, uv, c, tris, null) };
        var chunks = new List<Raylib_cs.Mesh>();
        // Maps a source vertex to its index in the current chunk. Vertices shared by triangles in
        // different chunks are duplicated, one copy in each.
        var remap = new Dictionary<int, int>();
        var local = new List<int>();
        int t = 0;
        while (t + 2 < tris.Length)
        {
            remap.Clear(); local.Clear();
            // Leaves room for three new vertices before taking a triangle: at 65,532 one more
            // still fits, at 65,533 the chunk closes.
            while (t + 2 < tris.Length && remap.Count + 3 <= MaxVerticesPerChunk)
            {
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[t + k];
                    if (!remap.TryGetValue(src, out int dst)) { dst = remap.Count; remap[src] = dst; }
                    local.Add(dst);
                }
                t += 3;
            }
            // Inverts remap, so order[chunk index] gives the source vertex to copy.
            var order = new int[remap.Count];
            foreach (var (src, dst) in remap) order[dst] = src;
            chunks.Add(UploadChunk(v, n, uv, c, local.ToArray(), order));
        }
        return chunks.ToArray();
    }

    /// <summary>The triangles whose three indices name real vertices (a bad index would make the GPU read out of bounds).</summary>
    internal static int[] ValidTriangles(int[] tris, int vertexCount)
    {
        // Drops a trailing partial triangle: 8 indices count as 6.
        int whole = tris.Length - tris.Length % 3;
        bool ok = whole == tris.Length;
        // The unsigned cast tests both ends at once, as -1 becomes 4,294,967,295 and fails the
        // comparison.
        for (int i = 0; i < whole && ok; i++) ok = (uint)tris[i] < (uint)vertexCount;
        // When nothing needs dropping this is the caller's own array, not a copy, so treat the
        // result as read-only.
        if (ok) return tris;
        var kept = new List<int>(whole);
        for (int t = 0; t < whole; t += 3)
            if ((uint)tris[t] < (uint)vertexCount && (uint)tris[t + 1] < (uint)vertexCount && (uint)tris[t + 2] < (uint)vertexCount)
            { kept.Add(tris[t]); kept.Add(tris[t + 1]); kept.Add(tris[t + 2]); }
        return kept.ToArray();
    }

    static Raylib_cs.Mesh UploadChunk(Vector3[] v, Vector3[] n, Vector2[] uv, Vector4[] c, int[] tris, int[]? order)
    {
        int count = order?.Length ?? v.Length;
        var m = new Raylib_cs.Mesh(count, tris.Length / 3);
        // These buffers are raylib's native memory, released by UnloadMesh.
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var pv = m.VerticesAs<Vector3>(); var pn = m.NormalsAs<Vector3>(); var pt = m.TexCoordsAs<Vector2>(); var pc = m.ColorsAs<Color>(); var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < count; i++)
        {
            int s = order?[i] ?? i;
            pv[i] = v[s];
            // Normals, texture coordinates and colours may be shorter than the vertices; the gaps
            // become straight up, (0, 0) and white.
            pn[i] = s < n.Length ? n[s] : Vector3.UnitY;
            // our v runs up the texture, the GPU's down
            var t = s < uv.Length ? uv[s] : Vector2.Zero;
            pt[i] = new Vector2(t.X, 1f - t.Y);
            var col = s < c.Length ? c[s] : Vector4.One;
            pc[i] = ToColor(col);
        }
        // The cast loses nothing, because a chunk has at most 65,535 vertices and its highest
        // index is therefore 65,534.
        for (int i = 0; i < tris.Length; i++) pi[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 becomes 128, and values above 1 stay at 255.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255));

    static void Unload(GpuMesh g)
    {
        foreach (var m in g.chunks) Raylib.UnloadMesh(m);
        g.chunks = Array.Empty<Raylib_cs.Mesh>();
        // Resetting the version makes the entry count as not uploaded again.
        g.version = -1;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(g);
        meshes.Clear();
        foreach (var g in textures.Values) if (g.version != -1) Raylib.UnloadTexture(g.texture);
        textures.Clear();
    }
}
