/*
 * Keeps one scene object's identity, components and active state, and reports changes to its
 * context's Lifecycle, which runs the component hooks. SetActive and a parent change both end in
 * RefreshActive, which recomputes the cached active-in-hierarchy flag, updates the components'
 * live flags, fires hooks and then moves on to the children. Adding a component attaches it,
 * stores it and hands it to Lifecycle, which may wake it at once. Component lookups pass over
 * destroyed components.
 */
namespace NineCalls.Engine;

/// <summary>A named thing in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Caches whether this object and all its ancestors are switched on; false once destroyed.
    /// Children read their parent's copy, so a parent must be updated before them.
    /// </summary>
    bool _activeInHierarchy;
    int _layer;

    /// <summary>Creates an object in the current engine's scene (active, at the origin).</summary>
    public GameObject(string name = "GameObject") : this(EngineContext.Current, name) { }

    public GameObject(EngineContext context, string name)
    {
        this.context = context;
        this.name = name;
        transform = new Transform(this);
        // Comes last because registering calls InitActiveState, which walks up from the transform
        // set above.
        context.Lifecycle.Register(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    internal EngineContext context { get; }
    internal long creationOrder;
    internal bool persistent;
    /// <summary>
    /// True while the object waits in Lifecycle's destroy queue, so a second Destroy does not queue
    /// it twice.
    /// </summary>
    internal bool destroyQueued;
    public bool destroyed { get; internal set; }

    /// <summary>Layer number 0–31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            context.Physics.OnLayerChanged(this); // physics keeps each shape's layer at hand for its filters
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => components;
    public Scene scene => persistent ? new Scene(-1, "DontDestroyOnLoad") : context.Scenes.ActiveScene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>Recomputes active-in-hierarchy here and below, firing enable and disable hooks.</summary>
    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool shouldBe = _activeSelf && !destroyed && (parent == null || parent.gameObject._activeInHierarchy);
        // An unchanged result ends the walk, since nothing below can have changed either. With the
        // parent off, switching a child off changes only its own flag: the result was false and
        // stays false, so no hook fires.
        if (shouldBe == _activeInHierarchy) return;
        _activeInHierarchy = shouldBe;
        // Runs before the hooks, so the per-frame lists already match the new state when OnEnable
        // or OnDisable is called.
        RefreshComponentsLive();
        if (context.Lifecycle.IsBuilding) { /* hooks wait until the scene is complete */ }
        else if (shouldBe) context.Lifecycle.OnObjectActivated(this);
        else context.Lifecycle.OnObjectDeactivated(this);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    /// <summary>
    /// Works from the objects' own flags up to the root instead of the cached ones, so the result
    /// does not depend on which objects were initialised first. Fires no hooks.
    /// </summary>
    internal void InitActiveState()
    {
        bool active = !destroyed;
        for (var t = transform; t != null && active; t = t.parent) active = t.gameObject._activeSelf;
        _activeInHierarchy = active;
        RefreshComponentsLive();
    }

    /// <summary>
    /// Serves destruction: Lifecycle has already run OnDisable and dealt with the children, so this
    /// neither fires hooks nor goes down the tree.
    /// </summary>
    internal void RefreshActiveSilently()
    {
        _activeInHierarchy = false;
        RefreshComponentsLive();
    }

    void RefreshComponentsLive()
    {
        for (int i = 0; i < components.Count; i++) components[i].RefreshLive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a component built by the caller (for designer fields set before it wakes).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        // Attaching and listing come first because OnComponentAdded may run Awake and OnEnable
        // before this method returns, and those can use gameObject or look this component up.
        // Inside Lifecycle.Build the waking waits.
        component.Attach(this);
        components.Add(component);
        context.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].lifeState != LifeState.Destroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && c.lifeState != LifeState.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole branch, because nothing below it can be active.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in components) if (c is T t && c.lifeState != LifeState.Destroyed) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not at its parent, and ignores active state.
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this exact name, or null.</summary>
    public static GameObject? Find(string name) => EngineContext.Current.Lifecycle.FindByName(name);
    public static GameObject? FindWithTag(string tag) => EngineContext.Current.Lifecycle.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Current.Lifecycle.FindAllByTag(tag);

    public override string ToString() => name;
}
