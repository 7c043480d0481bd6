namespace NineCalls.Engine;

/// <summary>Merges the mesh renderers under a root that never move into one mesh per material, to be drawn in a few
/// calls. The originals stay as objects (their colliders and names still work) but stop drawing.</summary>
public static class StaticBatching
{
    /// <summary>Combines every active, enabled mesh renderer below <paramref name="root"/>; returns the objects
    /// made (children of <paramref name="root"/>, named "Combined ..."). The merge is in root space, so the root may move.</summary>
    public static List<GameObject> Combine(GameObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var rootInverse = System.Numerics.Matrix4x4.Identity;
        System.Numerics.Matrix4x4.Invert(root.transform.localToWorldMatrix, out rootInverse);
        var byMaterial = new Dictionary<Material, MeshBuilder>();
        var order = new List<Material>();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.material == null) continue;
            var mesh = r.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null) continue;
            if (!byMaterial.TryGetValue(r.material, out var b))
            {
                b = new MeshBuilder();
                byMaterial[r.material] = b;
                order.Add(r.material);
            }
            b.Add(mesh, r.transform.localToWorldMatrix * rootInverse);
            r.enabled = false;
        }
        var made = new List<GameObject>();
        foreach (var m in order)
        {
            var go = new GameObject(root.context, "Combined " + m.name);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>().mesh = byMaterial[m].ToMesh("Combined " + m.name);
            var mr = go.AddComponent<MeshRenderer>();
            mr.material = m;
            mr.isStatic = true;
            made.Add(go);
        }
        return made;
    }
}
