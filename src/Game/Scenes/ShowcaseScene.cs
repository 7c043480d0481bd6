/*
 * Sets up a self-contained test scene that exercises rendering, sound and interface features side
 * by side. Build sets the global render settings, places the cameras, light and shapes through the
 * Shape helper, adds the tone, and calls BuildCanvas for the interface. The small behaviours below
 * then run it: one moves a cube, one merges the houses at start, one keeps a label in step with a
 * dial, and one shows the frame time. Textures and the sound are computed in code, so the scene
 * needs no asset files for them.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>The backend's own test scene: lit shapes placed so that left and right can be told apart (red box on the
/// right, blue ball on the left, the tall yellow pillar ahead), a moving cube, a row of instanced posts, a merged block,
/// a minimap camera, fog, a looping tone, and a canvas with a panel, labels, fill bars, a slider and a button.</summary>
public static class ShowcaseScene
{
    public static readonly Vector4 Red = new(0.85f, 0.18f, 0.15f, 1f);
    public static readonly Vector4 Blue = new(0.15f, 0.35f, 0.9f, 1f);
    public static readonly Vector4 Yellow = new(0.95f, 0.8f, 0.2f, 1f);

    [GameScene(34, "Showcase")]
    public static void Build()
    {
        // These settings are static and not tied to an object of this scene, so they are all set
        // here before anything is placed.
        RenderSettings.ambientLight = new Vector4(0.35f, 0.37f, 0.42f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Vector4(0.62f, 0.70f, 0.80f, 1f);
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 90f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        // Same colour as the fog, so distant shapes fade into the background instead of standing
        // out against it.
        camera.backgroundColor = RenderSettings.fogColor;
        camera.fieldOfView = 55f;
        // Stands behind the shapes at negative z and looks towards positive z, so positive x
        // appears on the right. The left and right test depends on this.
        cam.transform.position = new Vector3(0, 5, -11);
        cam.transform.LookAt(new Vector3(0, 1, 2));
        cam.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.0f;
        sun.transform.rotation = VectorMath.Euler(50f, -30f, 0f);

        var ground = Shape("Ground", Mesh.Plane(), new Vector4(0.35f, 0.55f, 0.30f, 1f), new Vector3(0, 0, 10), new Vector3(8, 1, 8));
        ground.GetComponent<MeshRenderer>()!.isStatic = true;

        Shape("RightBox", Mesh.Cube(), Red, new Vector3(3.5f, 1f, 0), new Vector3(2, 2, 2));
        Shape("LeftBall", Mesh.Sphere(), Blue, new Vector3(-3.5f, 1.2f, 0), new Vector3(2.4f, 2.4f, 2.4f));
        Shape("AheadPillar", Mesh.Cylinder(), Yellow, new Vector3(0, 2f, 6), new Vector3(1.2f, 2f, 1.2f));
        Shape("Capsule", Mesh.Capsule(), new Vector4(0.8f, 0.8f, 0.85f, 1f), new Vector3(-1.2f, 1f, 2.5f), Vector3.One);
        var lamp = Shape("Lamp", Mesh.Sphere(), new Vector4(1f, 0.95f, 0.6f, 1f), new Vector3(1.3f, 3.2f, 2.5f), new Vector3(0.5f, 0.5f, 0.5f));
        // Replaces the lit material that Shape made, so the lamp keeps its full colour whatever
        // the light does.
        lamp.GetComponent<MeshRenderer>()!.material = Material.Unlit(new Vector4(1f, 0.95f, 0.6f, 1f), "Lamp");

        // a generated texture, and a see-through pane in front of the pillar
        var crate = Shape("Crate", Mesh.Cube(), Vector4.One, new Vector3(5.5f, 0.75f, 4f), new Vector3(1.5f, 1.5f, 1.5f));
        // Shape made this material for the crate alone, so giving it a texture changes no other
        // object. The white base colour leaves the texture's own colours as they are.
        crate.GetComponent<MeshRenderer>()!.material!.texture = ShowcaseTextures.Checker();
        crate.transform.rotation = VectorMath.Euler(0, 30, 0);
        var glass = Shape("Glass", Mesh.Cube(), new Vector4(0.6f, 0.85f, 1f, 0.35f), new Vector3(-0.2f, 1.5f, 4.6f), new Vector3(2.5f, 3f, 0.1f));
        // The alpha of 0.35 in the colour is paired with this flag, which marks the material for
        // see-through drawing.
        glass.GetComponent<MeshRenderer>()!.material!.transparent = true;

        var mover = Shape("Mover", Mesh.Cube(), new Vector4(0.9f, 0.5f, 0.1f, 1f), new Vector3(0, 0.6f, 2.5f), new Vector3(0.8f, 0.8f, 0.8f));
        var orbit = mover.AddComponent<ShowcaseOrbit>();
        // Matches the position the cube was created at, but the cube doesn't stay there: the first
        // Update moves it out onto the circle.
        orbit.centre = new Vector3(0, 0.6f, 2.5f);
        orbit.radius = 2f;

        // a row of posts sharing one mesh and material: drawn instanced
        var postMaterial = Material.Lit(new Vector4(0.75f, 0.75f, 0.78f, 1f), "Post");
        for (int i = 0; i < 24; i++)
        {
            var post = new GameObject("Post" + i);
            post.AddComponent<MeshFilter>().mesh = Mesh.Cube();
            post.AddComponent<MeshRenderer>().material = postMaterial;
            // Runs from -11.5 to 11.5 in steps of 1, so the 24 posts are centred on x = 0. Their
            // heights repeat as 1, 1.4, 1.8 and 2.2.
            post.transform.position = new Vector3(-11.5f + i, 0.5f, 9f);
            post.transform.localScale = new Vector3(0.3f, 1f + (i % 4) * 0.4f, 0.3f);
        }

        // a block of houses merged into one mesh per material
        var block = new GameObject("Block");
        var wall = Material.Lit(new Vector4(0.86f, 0.82f, 0.74f, 1f), "Wall");
        var roof = Material.Lit(new Vector4(0.55f, 0.25f, 0.2f, 1f), "Roof");
        for (int i = 0; i < 6; i++)
        {
            // Houses stand at x = -10, -6 and so on up to 10, with heights 2, 3, 4, 2, 3, 4.
            // Placing the centre at h / 2 puts the base on the ground, and a roof 0.4 thick
            // centred at h + 0.2 rests exactly on the wall.
            float x = -10f + i * 4f, h = 2f + (i % 3);
            // Since a material is passed, the colour argument has no effect here; the shared
            // material is what lets the walls be merged together.
            var house = Shape("House" + i, Mesh.Cube(), wall.color, new Vector3(x, h / 2, 16f), new Vector3(3f, h, 3f), wall);
            // True keeps the world position, so the house stays where Shape put it.
            house.transform.SetParent(block.transform, true);
            var top = Shape("Roof" + i, Mesh.Cube(), roof.color, new Vector3(x, h + 0.2f, 16f), new Vector3(3.2f, 0.4f, 3.2f), roof);
            top.transform.SetParent(block.transform, true);
        }
        // The merge happens in this component's Start and covers the children of the block, so the
        // houses must be parented by then.
        block.AddComponent<ShowcaseMerge>();

        // minimap: a top-down view in the top right corner
        var mapCam = new GameObject("MinimapCamera");
        var map = mapCam.AddComponent<Camera>();
        map.orthographic = true;
        // Half the height of the view, so the map shows 24 units from top to bottom.
        map.orthographicSize = 12f;
        // A higher depth draws this camera after the main one, so the map lies over the main
        // picture.
        map.depth = 1f;
        // Given in fractions of the screen: the right edge is at 0.98 and the top at 0.96, leaving
        // a narrow margin.
        map.rect = new Rect(0.76f, 0.62f, 0.22f, 0.34f);
        map.backgroundColor = new Vector4(0.1f, 0.12f, 0.15f, 1f);
        map.clearFlags = CameraClearFlags.SolidColor;
        mapCam.transform.position = new Vector3(0, 30, 6);
        mapCam.transform.rotation = VectorMath.Euler(90f, 0f, 0f);

        var tone = new GameObject("Tone");
        var source = tone.AddComponent<AudioSource>();
        source.clip = ShowcaseSounds.Hum();
        source.loop = true;
        source.volume = 0.15f;

        BuildCanvas();
        new GameObject("FrameTime").AddComponent<ShowcaseFrameTime>();
    }

    /// <summary>
    /// Builds the test panel at the bottom left, and the dial and badge at the bottom right.
    /// </summary>
    static void BuildCanvas()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var root = canvas.transform;

        var panel = UiFactory.CreatePanel(root, "Panel", new Vector4(0.05f, 0.06f, 0.1f, 0.72f));
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(24, 24), new Vector2(460, 300));
        var p = panel.transform;

        var title = UiFactory.CreateText(p, "Title", "Showcase – NineCalls", 30, Vector4.One, TextAnchor.UpperLeft);
        title.fontStyle = FontStyle.Bold;
        // Rows inside the panel hang from its top left corner, so y is negative and grows
        // downwards: -14, -58, -128, -172, -226. A new row has to fit into the panel's height of
        // 300.
        title.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(18, -14), new Vector2(424, 40));

        var hint = UiFactory.CreateText(p, "Hint", "Red box: right. Blue ball: left. The yellow pillar stands ahead; the orange cube circles.", 18,
            new Vector4(0.85f, 0.88f, 0.95f, 1f), TextAnchor.UpperLeft);
        hint.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(18, -58), new Vector2(424, 60));

        // The text is fixed and matches the 0.65 fill below by hand; change both together.
        UiFactory.CreateText(p, "FillLabel", "Fuel 65%", 18, Vector4.One, TextAnchor.MiddleLeft)
            .GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(18, -128), new Vector2(120, 28));
        var barBack = UiFactory.CreateImage(p, "FillBack", new Vector4(0.2f, 0.2f, 0.24f, 1f));
        barBack.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(140, -128), new Vector2(300, 28));
        var bar = UiFactory.CreateFillImage(barBack.transform, "Fill", new Vector4(0.2f, 0.85f, 0.3f, 1f), Image.FillMethod.Horizontal, 0.65f);
        bar.GetComponent<RectTransform>()!.Stretch(3);

        var sliderLabel = UiFactory.CreateText(p, "SliderLabel", "Volume", 18, Vector4.One, TextAnchor.MiddleLeft);
        sliderLabel.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(18, -172), new Vector2(120, 28));
        var slider = UiFactory.CreateSlider(p, "Slider", 0.4f);
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(140, -172), new Vector2(300, 28));

        var counter = UiFactory.CreateText(p, "Counter", "Presses: 0", 18, Vector4.One, TextAnchor.MiddleLeft);
        counter.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(240, -226), new Vector2(200, 44));
        var button = UiFactory.CreateButton(p, "Button", "Press", new Vector4(0.95f, 0.75f, 0.2f, 1f), null, 22);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(18, -226), new Vector2(200, 50));
        // A local captured by the click handler, so the count lives as long as the handler does.
        // It is raised before it is shown, so the first press reads 1.
        int presses = 0;
        button.onClick.AddListener(() => counter.text = "Presses: " + (++presses));

        var dial = UiFactory.CreateFillImage(root, "Dial", new Vector4(0.95f, 0.45f, 0.15f, 0.95f), Image.FillMethod.Radial360, 0.75f);
        dial.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(140, 140));
        // Added before the label exists, which works because the component looks for the label
        // only in its Start. The label must be a child of the dial to be found.
        dial.gameObject.AddComponent<ShowcaseDial>();
        UiFactory.CreateText(dial.transform, "DialLabel", "75%", 26, Vector4.One);

        var icon = UiFactory.CreateImage(root, "Icon", Vector4.One, Sprite.Create(ShowcaseTextures.Badge()));
        icon.preserveAspect = true;
        icon.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-200, 40), new Vector2(110, 110));
    }

    /// <summary>
    /// The colour is used only when no material is given; then the shape gets a lit material of its
    /// own, named after it. Pass a material to share it between shapes.
    /// </summary>
    static GameObject Shape(string name, Mesh mesh, Vector4 color, Vector3 position, Vector3 scale, Material? material = null)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = material ?? Material.Lit(color, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        return go;
    }
}

/// <summary>Circles its object about a centre at a steady pace.</summary>
public sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 centre;
    public float radius = 2f;
    /// <summary>
    /// At 60 degrees per second a full circle takes six seconds.
    /// </summary>
    public float degreesPerSecond = 60f;
    float angle;

    protected override void Update()
    {
        // Scaled by the frame's time, so the pace doesn't depend on the frame rate.
        angle += degreesPerSecond * Time.deltaTime;
        float a = angle * Mathf.Deg2Rad;
        // Angle 0 lies on the positive z side of the centre and 90 on the positive x side. The
        // height stays that of the centre.
        transform.position = centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
        transform.rotation = VectorMath.Euler(0f, angle, 0f);
    }
}

/// <summary>Merges its children's meshes when the scene starts.</summary>
public sealed class ShowcaseMerge : Behaviour
{
    protected override void Start() => StaticBatching.Combine(gameObject);
}

/// <summary>Keeps the dial's label in step with its fill.</summary>
public sealed class ShowcaseDial : Behaviour
{
    Image? image;
    Text? label;
    /// <summary>
    /// A fill between 0 and 1 gives 0 to 100, so -1 matches no real value and the first Update
    /// writes the label.
    /// </summary>
    int shown = -1;

    protected override void Start()
    {
        image = GetComponent<Image>();
        label = GetComponentInChildren<Text>();
    }

    protected override void Update()
    {
        // Does nothing if the object has no image or there is no label under it.
        if (image == null || label == null) return;
        int pct = Mathf.RoundToInt(image.fillAmount * 100f);
        // The text is touched only when the whole percentage changes; a move from 0.751 to 0.754
        // stays at 75 and is skipped.
        if (pct == shown) return;
        shown = pct;
        label.text = pct + "%";
    }
}

/// <summary>Shows the frame time through the GUI label pass.</summary>
public sealed class ShowcaseFrameTime : Behaviour
{
    float smoothed;
    string text = "";
    int frames;

    protected override void Update()
    {
        // Moves a tenth of the way to the newest frame time, which evens out single slow frames.
        // It starts from 0, so at a steady 16 ms it reads 1.6, then 3.04, and climbs towards 16.
        // Unscaled time keeps it right when the game's time is slowed or stopped.
        smoothed += (Time.unscaledDeltaTime - smoothed) * 0.1f;
        // Rewrites the text on the first frame and then every fifteenth, so the digits stay
        // readable. The smoothing above still runs on each frame.
        if (frames++ % 15 == 0) text = $"{smoothed * 1000f:0.0} ms";
    }

    protected override void OnGUI() => GUI.Label(8, 4, 200, 24, text, 16, new Vector4(1, 1, 1, 0.9f));
}

/// <summary>Pictures made by code for the showcase.</summary>
public static class ShowcaseTextures
{
    /// <summary>An eight by eight checker board, point filtered.</summary>
    public static Texture2D Checker()
    {
        var t = new Texture2D(64, 64, "Checker") { filterMode = FilterMode.Point };
        // Integer division groups the pixels into squares of 8, and the parity of the two square
        // numbers picks the colour: (0, 0) is light, (8, 0) is dark and (8, 8) is light again.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Vector4(0.9f, 0.9f, 0.85f, 1f) : new Vector4(0.25f, 0.3f, 0.6f, 1f));
        t.Apply();
        return t;
    }

    /// <summary>A round badge with a ring and a white bar in its upper half (so up and down show), transparent outside.</summary>
    public static Texture2D Badge()
    {
        const int n = 96;
        var t = new Texture2D(n, n, "Badge");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The half pixel puts the centre between pixels 47 and 48, which get -0.5 and 0.5,
                // so the badge is symmetrical.
                float dx = x - n / 2 + 0.5f, dy = y - n / 2 + 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                // Three zones by distance from the centre: clear beyond 46, a white ring from 40
                // to 46, and green inside. The nearest edge pixels lie about 47.5 away, so the
                // ring is never cut off.
                Vector4 c = r > 46 ? Vector4.Zero : r > 40 ? new Vector4(1f, 1f, 1f, 1f) : new Vector4(0.2f, 0.6f, 0.35f, 1f);
                // Only positive dy qualifies, which makes the picture differ top from bottom. The
                // bar is 48 pixels wide and 12 high.
                if (r <= 40 && dy > 8 && dy < 20 && MathF.Abs(dx) < 24) c = Vector4.One;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}

/// <summary>Sounds made by code for the showcase.</summary>
public static class ShowcaseSounds
{
    /// <summary>One second of a soft two-tone hum that loops without a click.</summary>
    public static AudioClip Hum()
    {
        const int rate = 22050;
        // As many samples as the rate, which makes the clip exactly one second long.
        var data = new float[rate];
        for (int i = 0; i < rate; i++)
        {
            float t = i / (float)rate;
            // Both tones complete whole cycles in that second, 110 and 220, so the end meets the
            // beginning when it loops; a tone of 110.5 would stop half way through a cycle and
            // click. The two strengths add up to 0.75 at most, inside the range of -1 to 1.
            data[i] = 0.5f * MathF.Sin(MathF.Tau * 110f * t) + 0.25f * MathF.Sin(MathF.Tau * 220f * t);
        }
        return AudioClip.Create("Hum", data, 1, rate);
    }
}
