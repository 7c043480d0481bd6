using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Platform;

/// <summary>The corner map: the city's roads, the player's arrow, the mission markers, and a fog over the parts
/// of the city not yet driven through (remembered in the preference store). When it starts it also makes the
/// player-model selection of the scene's "SelectPlayer" object.</summary>
public sealed class Minimap : Behaviour
{
    /// <summary>Whose arrow is shown; found by the tag "Player" when not set.</summary>
    public Transform? player;
    /// <summary>The roads to draw; when not set, the first component implementing <see cref="IMinimapRoadSource"/>
    /// in the scene, a service of that type, or the scene's city (the city kit's layout).</summary>
    public IMinimapRoadSource? roads;
    /// <summary>Canvas units of the map's longer side.</summary>
    public float size = 230f;
    /// <summary>Which corner of the screen (1, 1 = top right).</summary>
    public Vector2 corner = new(1f, 1f);
    public Vector2 margin = new(18f, 18f);
    public int mapResolution = 256;
    public int fogColumns = 32;
    public int fogRows = 32;
    /// <summary>How far around the player the fog lifts, metres.</summary>
    public float revealRadius = 70f;
    /// <summary>Seconds between saves of the fog while new cells are being revealed.</summary>
    public float saveInterval = 2f;
    public float markerSize = 16f;
    public float arrowSize = 20f;

    MinimapFog? fog;
    Texture2D? fogTexture;
    Texture2D? roadTexture;
    RectTransform? mapArea;
    Image? arrow;
    readonly List<Image> markerImages = new();
    MinimapMarkerRegistry? registry;
    Action<int, int>? paintRevealed;
    double lastSave;
    int lastArrowSprite = -1;
    int playerSearchCooldown;

    static readonly Vector4 FogColor = new(0.02f, 0.03f, 0.05f, 0.62f);
    static readonly Vector4 FrameColor = new(0f, 0f, 0f, 0.6f);

    public MinimapFog? Fog => fog;
    public RectTransform? MapArea => mapArea;
    public Image? PlayerArrow => arrow;
    public Texture2D? RoadTexture => roadTexture;
    public Texture2D? FogTexture => fogTexture;
    /// <summary>The marker images in use this frame (the first <see cref="MarkerCount"/> of the pool).</summary>
    public IReadOnlyList<Image> MarkerImages => markerImages;
    public int MarkerCount { get; private set; }

    protected override void Start()
    {
        SelectPlayerModel();
        var source = roads ?? FindRoadSource();
        Rect world;
        if (source != null) world = source.MinimapWorldRect;
        else
        {
            var centre = (player ?? GameObject.FindWithTag("Player")?.transform)?.position ?? Vector3.Zero;
            world = new Rect(centre.X - 200f, centre.Z - 200f, 400f, 400f);
            Debug.Log("minimap: no road data in the scene; showing an empty map");
        }
        if (world.width <= 0f || world.height <= 0f) world = new Rect(world.x, world.y, MathF.Max(1f, world.width), MathF.Max(1f, world.height));

        fog = new MinimapFog(world, fogColumns, fogRows);
        LoadFog();
        registry = MinimapMarkerRegistry.Of(EngineContext.Current);
        BuildWidgets(source, world);
        lastSave = Time.unscaledTime;
        RefreshNow();
    }

    /// <summary>Finds "SelectPlayer" and leaves only the model that "GunSelected" names active, writing
    /// "GunSelected" := 0 before each look (so model 0 it is). No models, no writes.</summary>
    public static void SelectPlayerModel()
    {
        var holder = GameObject.Find("SelectPlayer");
        var select = holder?.GetComponent<SelectPlayer>();
        var models = select?.PlayerObjects;
        if (models == null) return;
        for (int i = 0; i < models.Length; i++)
        {
            PlayerPrefs.SetInt("GunSelected", 0);
            int chosen = PlayerPrefs.GetInt("GunSelected");
            models[i]?.SetActive(i == chosen);
        }
    }

    IMinimapRoadSource? FindRoadSource()
    {
        var found = World.FindObjectOfType<IMinimapRoadSource>() ?? EngineContext.Current.GetService<IMinimapRoadSource>();
        if (found != null) return found;
        var city = Scenes.CityMap.Find();
        return city != null ? new MinimapCityRoads(city.Layout) : null;
    }

    /// <summary>Puts a minimap object (hidden and shown by the episodes through their `maap` field) into the scene being built.</summary>
    public static Minimap Create(string objectName = "maap", Transform? player = null)
    {
        var go = new GameObject(objectName);
        var map = go.AddComponent<Minimap>();
        map.player = player;
        return map;
    }

    void LoadFog()
    {
        var stored = PlayerPrefs.GetString(MinimapFog.PrefsKey, "");
        if (stored.Length > 0 && !fog!.TryDecode(stored))
            Debug.Log("minimap: the stored fog of war does not fit this map; starting with the map hidden");
    }

    /// <summary>Writes the fog to the preference store now (also done every few seconds while it changes, and when the map goes away).</summary>
    public void SaveFog()
    {
        if (fog == null) return;
        PlayerPrefs.SetString(MinimapFog.PrefsKey, fog.Encode());
        lastSave = Time.unscaledTime;
    }

    void BuildWidgets(IMinimapRoadSource? source, Rect world)
    {
        Transform uiRoot = transform;
        if (GetComponentInParent<Canvas>() == null && GetComponent<RectTransform>() == null)
        {
            var canvasObject = new GameObject("MinimapCanvas");
            canvasObject.transform.SetParent(transform, false);
            canvasObject.AddComponent<Canvas>().sortingOrder = 20;
            uiRoot = canvasObject.transform;
        }

        float aspect = world.width / world.height;
        var mapSize = aspect >= 1f ? new Vector2(size, size / aspect) : new Vector2(size * aspect, size);
        const float border = 4f;
        var frame = UiFactory.CreatePanel(uiRoot, "MinimapFrame", FrameColor);
        frame.raycastTarget = false;
        var offset = new Vector2(corner.X >= 0.5f ? -margin.X : margin.X, corner.Y >= 0.5f ? -margin.Y : margin.Y);
        frame.rectTransform!.Place(corner, offset, mapSize + new Vector2(2 * border, 2 * border));

        roadTexture = source != null ? MinimapArt.DrawRoads(source, mapResolution) : BlankMap();
        var map = UiFactory.CreateImage(frame.transform, "MinimapRoads", Vector4.One, Sprite.Create(roadTexture));
        map.raycastTarget = false;
        mapArea = map.rectTransform!.Stretch(border);

        fogTexture = new Texture2D(fog!.Columns, fog.Rows, "MinimapFog") { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        for (int r = 0; r < fog.Rows; r++)
            for (int c = 0; c < fog.Columns; c++) fogTexture.SetPixel(c, r, fog.IsRevealed(c, r) ? Vector4.Zero : FogColor);
        fogTexture.Apply();
        var fogImage = UiFactory.CreateImage(map.transform, "MinimapFog", Vector4.One, Sprite.Create(fogTexture));
        fogImage.raycastTarget = false;
        paintRevealed = (c, r) => fogTexture!.SetPixel(c, r, Vector4.Zero);

        arrow = UiFactory.CreateImage(map.transform, "MinimapPlayer", Vector4.One, MinimapArt.ArrowSprites[0]);
        arrow.raycastTarget = false;
        arrow.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(arrowSize, arrowSize));
        arrow.rectTransform.pivot = new Vector2(0.5f, 0.5f);
    }

    static Texture2D BlankMap()
    {
        var t = new Texture2D(8, 8, "MinimapBlank");
        t.Fill(new Vector4(0.10f, 0.13f, 0.16f, 0.92f));
        t.Apply();
        return t;
    }

    protected override void LateUpdate() => RefreshNow();

    /// <summary>Moves the arrow and the markers to where their objects are and lifts the fog around the player.</summary>
    public void RefreshNow()
    {
        if (fog == null || mapArea == null || arrow == null) return;
        var who = PlayerTransform();
        if (who != null)
        {
            var p = who.position;
            if (fog.Reveal(p, revealRadius, paintRevealed) > 0) fogTexture!.Apply();
            PlaceOnMap(arrow.rectTransform!, p);
            var f = who.forward;
            float heading = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            int idx = ((int)MathF.Round(heading / (360f / MinimapArt.ArrowHeadings)) % MinimapArt.ArrowHeadings + MinimapArt.ArrowHeadings) % MinimapArt.ArrowHeadings;
            if (idx != lastArrowSprite) { arrow.sprite = MinimapArt.ArrowSprites[idx]; lastArrowSprite = idx; }
            if (!arrow.gameObject.activeSelf) arrow.gameObject.SetActive(true);
        }
        else if (arrow.gameObject.activeSelf) arrow.gameObject.SetActive(false);

        UpdateMarkers();

        if (fog.Dirty && Time.unscaledTime - lastSave >= saveInterval) SaveFog();
    }

    Transform? PlayerTransform()
    {
        if (player != null && !player.gameObject.destroyed) return player;
        if (playerSearchCooldown-- > 0) return null;
        playerSearchCooldown = 30;
        player = GameObject.FindWithTag("Player")?.transform;
        return player;
    }

    void UpdateMarkers()
    {
        var markers = registry!.Markers;
        int used = 0;
        float pulse = 1f + 0.22f * MathF.Sin(Time.unscaledTime * 6f);
        var icons = MinimapArt.IconSprites;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.isActiveAndEnabled) continue;
            if (used == markerImages.Count) markerImages.Add(NewMarkerImage());
            var img = markerImages[used++];
            if (!img.gameObject.activeSelf) img.gameObject.SetActive(true);
            int icon = (int)m.icon;
            img.sprite = icons[icon >= 0 && icon < icons.Length ? icon : 0];
            img.color = m.color;
            float s = m.pulse ? pulse : 1f;
            img.transform.localScale = new Vector3(s, s, 1f);
            PlaceOnMap(img.rectTransform!, m.transform.position);
        }
        for (int i = used; i < markerImages.Count; i++)
            if (markerImages[i].gameObject.activeSelf) markerImages[i].gameObject.SetActive(false);
        MarkerCount = used;
        // the player's arrow stays on top of the markers
        if (arrow != null && arrow.transform.parent != null)
        {
            var parent = arrow.transform.parent;
            if (parent.GetChild(parent.childCount - 1) != arrow.transform)
            {
                arrow.transform.SetParent(null, false);
                arrow.transform.SetParent(parent, false);
            }
        }
    }

    Image NewMarkerImage()
    {
        var img = UiFactory.CreateImage(mapArea!.transform, "MinimapMarker", Vector4.One, MinimapArt.IconSprites[0]);
        img.raycastTarget = false;
        img.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(markerSize, markerSize));
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        return img;
    }

    /// <summary>Where a world point falls on the map, 0..1 in each direction (clamped to the edge).</summary>
    public Vector2 MapPosition(Vector3 world)
    {
        var r = fog!.WorldRect;
        return new Vector2(Mathf.Clamp01((world.X - r.x) / r.width), Mathf.Clamp01((world.Z - r.y) / r.height));
    }

    void PlaceOnMap(RectTransform rt, Vector3 world)
    {
        var uv = MapPosition(world);
        rt.anchorMin = uv;
        rt.anchorMax = uv;
        rt.anchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        if (fog is { Dirty: true }) SaveFog();
    }

    protected override void OnDestroy()
    {
        if (fog is { Dirty: true }) SaveFog();
    }
}
