using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>Static geometry collected into as few meshes as the 16-bit index limit of the backend allows:
/// a new mesh starts when one nears 65,535 vertices.</summary>
public sealed class MergedMeshSet
{
    const int MaxVertices = 60_000;
    readonly List<MeshBuilder> builders = new() { new MeshBuilder() };

    public string Name { get; }
    public MergedMeshSet(string name) { Name = name; }

    /// <summary>The builder to add the next shape to; it has room for at least <paramref name="vertices"/> more.</summary>
    public MeshBuilder Next(int vertices = 512)
    {
        var b = builders[^1];
        if (b.vertexCount + vertices > MaxVertices)
        {
            b = new MeshBuilder();
            builders.Add(b);
        }
        return b;
    }

    public int VertexCount { get { int n = 0; foreach (var b in builders) n += b.vertexCount; return n; } }

    /// <summary>Makes one child object of <paramref name="parent"/> per mesh, drawn with <paramref name="material"/>.</summary>
    public void Emit(Transform parent, Material material)
    {
        for (int i = 0; i < builders.Count; i++)
        {
            if (builders[i].vertexCount == 0) continue;
            var go = new GameObject(builders.Count == 1 ? Name : $"{Name} {i + 1}");
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().mesh = builders[i].ToMesh(go.name);
            var r = go.AddComponent<MeshRenderer>();
            r.material = material;
            r.isStatic = true;
        }
    }
}
