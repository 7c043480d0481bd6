using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Object services of the current engine: copy a template, destroy, keep across loads, find.</summary>
public static class World
{
    static EngineContext Ctx => EngineContext.Current;

    /// <summary>A deep copy of the template's object tree and its components; references inside the tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.transform.position, template.transform.rotation);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject? copy = null;
        Ctx.Lifecycle.Build(() =>
        {
            copy = ObjectCopier.Copy(template);
            if (parent != null) copy.transform.SetParent(parent, false);
            copy.transform.SetPositionAndRotation(position, rotation);
        });
        return copy!;
    }

    public static void Destroy(GameObject obj, float delay = 0f) => Ctx.Lifecycle.Destroy(obj, delay);
    public static void Destroy(Component component) => Ctx.Lifecycle.Destroy(component);
    public static void DestroyImmediate(GameObject obj) => Ctx.Lifecycle.DestroyImmediate(obj);
    public static void DontDestroyOnLoad(GameObject obj) => Ctx.Lifecycle.MarkPersistent(obj);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Ctx.Lifecycle.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Ctx.Lifecycle.FindObjectsOfType<T>(includeInactive);
    public static GameObject? Find(string name) => Ctx.Lifecycle.FindByName(name);
}
