namespace NineCalls.Engine;

/// <summary>Where a component is in its life.</summary>
public enum LifeState { Created, Awoken, Started, Destroyed }

/// <summary>A piece of behaviour or data attached to a scene object. Hooks are virtual methods that
/// do nothing by default; the loop calls only the ones a type overrides.</summary>
public abstract class Component
{
    bool _enabled = true;
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    LifeState _lifeState;
    public LifeState lifeState { get => _lifeState; internal set { _lifeState = value; RefreshLive(); } }

    /// <summary>Started, enabled and on an active object: the loop's single test before it calls a hook.
    /// Kept up to date by every change to those three, so the hot loop reads one field.</summary>
    internal bool live;
    /// <summary>Creation order among components: the order the loop calls them in.</summary>
    internal long creationIndex;

    internal void RefreshLive()
    {
        bool now = _lifeState == LifeState.Started && _enabled && _gameObject != null && _gameObject.activeInHierarchy;
        if (now == live) return;
        live = now;
        if (hooks != HookMask.None) _gameObject!.context.Lifecycle.OnLiveChanged(this, now);
    }
    internal bool startQueued;
    internal bool destroyQueued;
    /// <summary>OnEnable ran and OnDisable has not yet.</summary>
    internal bool enableHooked;
    /// <summary>Delegates of methods this component scheduled by name, made once each.</summary>
    internal List<(string name, Action action)>? invokeCache;
    internal int runningRoutines;
    internal HookMask hooks;

    /// <summary>A field-by-field copy in its fresh state, not yet attached (template copies).</summary>
    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.live = false;
        c.lifeState = LifeState.Created;
        c.startQueued = false;
        c.destroyQueued = false;
        c.enableHooked = false;
        c.invokeCache = null; // its delegates are bound to the template
        c.runningRoutines = 0;
        return c;
    }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        hooks = HookTable.For(GetType());
        creationIndex = owner.context.Lifecycle.NextComponentOrder();
    }

    /// <summary>Disabled components get no frame or physics hooks. Not every component kind uses the flag.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
            if (_gameObject == null || lifeState == LifeState.Destroyed || lifeState == LifeState.Created) return;
            if (!_gameObject.activeInHierarchy) return;
            if (value) _gameObject.context.Lifecycle.Enable(this);
            else _gameObject.context.Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject.activeInHierarchy && lifeState != LifeState.Destroyed;
    public bool isDestroyed => lifeState == LifeState.Destroyed;

    // ---- lifecycle hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Engine components drop runtime handles here after being copied from a template.</summary>
    protected internal virtual void OnCopied() { }

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    // ---- object services, in the designers' vocabulary ----
    public static GameObject Instantiate(GameObject template) => World.Instantiate(template);
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) => World.Instantiate(template, position, rotation);
    public static void Destroy(GameObject obj, float delay = 0f) => World.Destroy(obj, delay);
    public static void Destroy(Component component) => World.Destroy(component);
    public static void DontDestroyOnLoad(GameObject obj) => World.DontDestroyOnLoad(obj);
    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
