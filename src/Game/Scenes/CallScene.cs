/*
 * Builds the opening phone-call scene entirely from code, with generated boxes, merged meshes, UI
 * panels and synthesized sounds. Build runs once from top to bottom: city and flat first, then the
 * caller's animator and the camera, which need the flat's transforms, then the overlay and the
 * chat on one canvas. The helpers return the handles that other steps need, and Build ends by
 * giving them to Scene1Call, the component that receives the parts of the scene. Motion comes from
 * the state machines in CallSceneAnimators, which write to the very transforms and UI elements
 * made here, so sizes and resting places must agree on both sides.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;
using NineCalls.Game.Missions;
using static NineCalls.Game.Scenes.MenuSceneUi;

namespace NineCalls.Game.Scenes;

/// <summary>The phone call that opens the story (build index 32, before Episode 1): a flat above the night city,
/// the phone rings, Nick picks up, the chat with Vic types itself out, and the first episode loads.</summary>
public static class CallScene
{
    /// <summary>Who says what, in order: the call that starts the story.</summary>
    public static readonly (string speaker, string line)[] Chat =
    {
        ("VIC", "Nick. You awake? I've got a job for you."),
        ("NICK", "It's seven in the morning, Vic."),
        ("VIC", "Then you've got half an hour. Take the car, park it on the marked spot, and be there by 7:30."),
        ("NICK", "What's in it for me?"),
        ("VIC", "Your debt gets smaller. Park, wait, don't ask questions."),
        ("NICK", "And if I'm late?"),
        ("VIC", "Don't be late. Nine jobs, Nick. This is the first one."),
    };

    /// <summary>
    /// Chat lines share four places, line i using slot i % 4. The last slot starts 400 below the
    /// panel's top and its bubble is 100 high, so it ends at 500 of the panel's 520; a fifth slot
    /// would start at 510 and run out of the panel.
    /// </summary>
    const int ChatSlots = 4;

    [GameScene(32, "Call")]
    public static void Build()
    {
        RenderSettings.ambientLight = new Vector4(0.34f, 0.33f, 0.45f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Vector4(0.05f, 0.05f, 0.12f, 1f);
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 160f;

        var controllerObject = new GameObject("CallScene");
        var call = controllerObject.AddComponent<Scene1Call>();
        new GameObject("AudioListener").AddComponent<AudioListener>();

        var moon = new GameObject("Moonlight");
        var light = moon.AddComponent<Light>();
        light.color = new Vector4(0.6f, 0.65f, 0.9f, 1f);
        light.intensity = 0.6f;
        moon.transform.rotation = VectorMath.Euler(40f, -30f, 0f);

        BuildCity();
        var (arm, head, phone, phoneOnTable, phoneInHand, character) = BuildFlat();

        // The controller's effects hold on to these transforms and move them directly, so the flat
        // has to exist before the animator gets its controller.
        var pickcall = character.AddComponent<Animator>();
        pickcall.controller = CallSceneAnimators.Caller(arm, head, phone, phoneOnTable, phoneInHand);

        // The position passed is in world space: the flat stands at height 10 and Nick sits 0.7
        // above its origin, which gives (0, 10.7, 2.1).
        BuildCamera(character.transform.position);

        var canvas = UiFactory.CreateCanvas("CallCanvas");
        var (callscene, ringtone, ring) = BuildOverlay(canvas.transform);
        var (panel, chatpanel, lastLine) = BuildChat(canvas.transform);

        var car = new GameObject("CarSound");
        var carsound = car.AddComponent<AudioSource>();
        carsound.clip = AudioClip.Create("CarIdle", Ringtone.CarIdleSamples(), 1, Ringtone.SampleRate);
        carsound.loop = true;
        // The looping engine sound begins disabled; the controller receives the source below.
        carsound.enabled = false;

        // The component was added before these objects existed, so its references are filled only
        // now. Note that ring and ringtone belong to one object: the audio source sits on the
        // incoming-call card, so deactivating the card takes the sound with it.
        call.ring = ring;
        call.carsound = carsound;
        call.pickcall = pickcall;
        call.chatpanel = chatpanel;
        call.callscene = callscene;
        call.panelchat = panel;
        call.ringtone = ringtone;
        call.lasttext = lastLine;
        call.LoadingPanel = null;
    }

    /// <summary>
    /// The size goes into the object's scale, so anything parented to a box would be stretched with
    /// it; joints that carry boxes are therefore empty objects. With a null parent the box stays at
    /// the scene root and localPos is a world position.
    /// </summary>
    static GameObject Box(string name, Transform? parent, Vector3 localPos, Vector3 size, Vector4 colour, Vector4? glow = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().mesh = Mesh.Cube();
        var mat = Material.Lit(colour, name);
        if (glow is { } g) mat.emissive = g;
        go.AddComponent<MeshRenderer>().material = mat;
        return go;
    }

    /// <summary>The night city round the flat: towers with rows of lit windows on the sides that face it, and the
    /// block the flat sits on. Two merged meshes: walls (lit) and windows (glowing).</summary>
    static void BuildCity()
    {
        var walls = new MeshBuilder();
        var windows = new MeshBuilder();
        MeshFactory.Ground(walls, -200, -200, 200, 200, 0f, new Vector4(0.05f, 0.05f, 0.07f, 1));
        // the flat's own block, its top at the flat's floor
        Tower(walls, windows, new Vector3(0, 0, 0), 12f, 10f, 10f, -Vector3.UnitZ, 99);
        // Thirty towers stand 12 degrees apart in a rough ring, with the index feeding the hash
        // for distance, height and width. A hash of 0.5 gives a distance of 57.5 and a height of
        // 37.
        for (int i = 0; i < 30; i++)
        {
            float angle = i / 30f * MathF.PI * 2f;
            float dist = 40f + 35f * MenuPixels.Hash(i, 1, 3);
            float h = 14f + 46f * MenuPixels.Hash(i, 2, 3);
            var at = new Vector3(MathF.Sin(angle) * dist, 0f, MathF.Cos(angle) * dist);
            var toFlat = -at;
            // Blocks are aligned to the axes, so the windows go on the side along the larger
            // component of the way back to the flat. At 60 degrees and distance 57.5 the tower
            // stands near (49.8, 28.8) in X and Z; X is larger, so the face is (-1, 0, 0).
            var face = MathF.Abs(toFlat.X) > MathF.Abs(toFlat.Z) ? new Vector3(MathF.Sign(toFlat.X), 0, 0) : new Vector3(0, 0, MathF.Sign(toFlat.Z));
            Tower(walls, windows, at, 9f + 5f * MenuPixels.Hash(i, 5, 3), h, 9f, face, i);
        }
        var city = new GameObject("City");
        city.AddComponent<MeshFilter>().mesh = walls.ToMesh("CallCityWalls");
        city.AddComponent<MeshRenderer>().material = new Material(Vector4.One, "CallCity");
        var lights = new GameObject("CityWindows");
        lights.AddComponent<MeshFilter>().mesh = windows.ToMesh("CallCityWindows");
        // Unlit keeps the windows at their own colours, whatever the moonlight does to the walls.
        lights.AddComponent<MeshRenderer>().material = new Material(Vector4.One, "CallCityWindows") { unlit = true };
    }

    /// <summary>A block standing on <paramref name="foot"/>, with lit windows on the face towards <paramref name="face"/>.</summary>
    static void Tower(MeshBuilder walls, MeshBuilder windows, Vector3 foot, float width, float height, float depth, Vector3 face, int salt)
    {
        var min = foot - new Vector3(width / 2, 0, depth / 2);
        var max = foot + new Vector3(width / 2, height, depth / 2);
        float shade = 0.08f + 0.05f * MenuPixels.Hash(salt, 9, 3);
        MeshFactory.Block(walls, min, max, new Vector4(shade, shade, shade + 0.05f, 1), new Vector4(0.04f, 0.04f, 0.06f, 1));
        var outward = face;
        // A face that looks along X is as wide as the block is deep; one that looks along Z is as
        // wide as the block itself. The code relies on face being a unit vector along one of these
        // two axes.
        float span = MathF.Abs(face.X) > 0 ? depth : width;
        // the face's bottom-left corner seen from outside
        var right = Vector3.Normalize(Vector3.Cross(outward, Vector3.UnitY));
        // The extra 0.05 holds the windows just in front of the wall, so the two surfaces do not
        // fight for the same depth.
        var centre = foot + outward * ((MathF.Abs(face.X) > 0 ? width : depth) / 2 + 0.05f);
        var bottomLeft = centre - right * (span / 2);
        var warm = new Vector4(1.0f, 0.84f, 0.52f, 1);
        var cool = new Vector4(0.75f, 0.85f, 1.0f, 1);
        // Rows and columns stop before a window would cross the edge of the face. For the flat's
        // block, 10 high and 12 wide, rows start at 1.5, 4.1 and 6.7, and columns run from 0.8 to
        // 9.8, which makes three rows of six places.
        for (float y = 1.5f; y + 1.4f < height; y += 2.6f)
            for (float x = 0.8f; x + 1.0f < span; x += 1.8f)
            {
                // The tower's salt shifts the hash input so that blocks do not all share one
                // pattern. A roll above 0.45 leaves the window dark, below 0.1 makes it cool, and
                // the rest are warm. The roll also sets brightness: 0.05 gives a cool window at
                // 0.65, 0.4 a warm one at full strength.
                float roll = MenuPixels.Hash((int)(x * 10) + salt * 31, (int)(y * 10), 17);
                if (roll > 0.45f) continue;
                var colour = (roll < 0.1f ? cool : warm) * (0.6f + roll);
                // The brightness factor scaled alpha as well, so it is put back to opaque.
                colour.W = 1;
                MeshFactory.Facade(windows, bottomLeft + right * x + Vector3.UnitY * y, outward, 1.0f, 1.3f, colour);
            }
    }

    /// <summary>The flat: floor, back wall with a window, a sofa, a low table with the phone, a lamp, and Nick.</summary>
    static (Transform arm, Transform head, Transform phone, Vector3 phoneOnTable, Vector3 phoneInHand, GameObject character) BuildFlat()
    {
        var flat = new GameObject("Flat");
        // This height equals the height of 10 that BuildCity gives the block under the flat;
        // change both together, or the flat floats or sinks.
        flat.transform.position = new Vector3(0, 10f, 0);
        var t = flat.transform;
        Box("Floor", t, new Vector3(0, 0, 0), new Vector3(10, 0.2f, 8), new Vector4(0.32f, 0.22f, 0.16f, 1));
        Box("BackWall", t, new Vector3(0, 1.6f, 4), new Vector3(10, 3.4f, 0.2f), new Vector4(0.35f, 0.33f, 0.42f, 1));
        Box("WindowGlass", t, new Vector3(0, 1.8f, 3.88f), new Vector3(4, 1.8f, 0.05f), new Vector4(0.1f, 0.15f, 0.3f, 1), new Vector4(0.1f, 0.14f, 0.3f, 1));
        Box("LeftWall", t, new Vector3(-5, 1.6f, 0), new Vector3(0.2f, 3.4f, 8), new Vector4(0.3f, 0.28f, 0.36f, 1));
        Box("SofaSeat", t, new Vector3(0, 0.45f, 2.2f), new Vector3(2.6f, 0.5f, 0.9f), new Vector4(0.55f, 0.12f, 0.14f, 1));
        Box("SofaBack", t, new Vector3(0, 0.95f, 2.65f), new Vector3(2.6f, 0.9f, 0.3f), new Vector4(0.5f, 0.1f, 0.12f, 1));
        Box("Table", t, new Vector3(0.9f, 0.4f, 0.9f), new Vector3(1.2f, 0.08f, 0.7f), new Vector4(0.2f, 0.14f, 0.1f, 1));
        Box("TableLeg", t, new Vector3(0.9f, 0.2f, 0.9f), new Vector3(0.15f, 0.4f, 0.15f), new Vector4(0.2f, 0.14f, 0.1f, 1));
        Box("LampPole", t, new Vector3(-2f, 0.9f, 2.6f), new Vector3(0.06f, 1.8f, 0.06f), new Vector4(0.1f, 0.1f, 0.1f, 1));
        Box("LampShade", t, new Vector3(-2f, 1.85f, 2.6f), new Vector3(0.5f, 0.35f, 0.5f), new Vector4(1f, 0.9f, 0.6f, 1), new Vector4(1f, 0.85f, 0.5f, 1));
        var lamp = new GameObject("LampLight");
        lamp.transform.SetParent(t, false);
        lamp.transform.localPosition = new Vector3(-1.6f, 1.6f, 2.0f);
        var l = lamp.AddComponent<Light>();
        l.type = LightType.Point;
        l.range = 8f;
        l.intensity = 1.4f;
        l.color = new Vector4(1f, 0.8f, 0.55f, 1f);

        // Nick, sitting on the sofa facing the room
        var character = new GameObject("Nick");
        character.transform.SetParent(t, false);
        character.transform.localPosition = new Vector3(0, 0.7f, 2.1f);
        // The half turn points Nick's local forward at the room and the camera, so the positive Z
        // offsets of his legs and shins reach away from the sofa back.
        character.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        var c = character.transform;
        var skin = new Vector4(0.85f, 0.66f, 0.52f, 1);
        var jacket = new Vector4(0.12f, 0.12f, 0.16f, 1);
        Box("Torso", c, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.7f, 0.3f), jacket);
        Box("Legs", c, new Vector3(0, 0.05f, 0.3f), new Vector3(0.5f, 0.2f, 0.7f), new Vector4(0.15f, 0.18f, 0.3f, 1));
        Box("Shins", c, new Vector3(0, -0.25f, 0.62f), new Vector3(0.45f, 0.55f, 0.18f), new Vector4(0.15f, 0.18f, 0.3f, 1));
        // The animator turns this empty pivot at the neck, so head and hair tilt together about
        // the neck instead of each box turning about its own middle.
        var headPivot = new GameObject("HeadPivot");
        headPivot.transform.SetParent(c, false);
        headPivot.transform.localPosition = new Vector3(0, 0.85f, 0);
        Box("Head", headPivot.transform, new Vector3(0, 0.17f, 0), new Vector3(0.3f, 0.34f, 0.3f), skin);
        Box("Hair", headPivot.transform, new Vector3(0, 0.33f, -0.02f), new Vector3(0.32f, 0.08f, 0.32f), new Vector4(0.1f, 0.07f, 0.05f, 1));
        Box("LeftArm", c, new Vector3(-0.36f, 0.45f, 0.05f), new Vector3(0.14f, 0.6f, 0.14f), jacket);
        // the right arm turns about the shoulder
        var shoulder = new GameObject("RightShoulder");
        shoulder.transform.SetParent(c, false);
        shoulder.transform.localPosition = new Vector3(0.36f, 0.75f, 0);
        // The box is 0.6 long and centred 0.3 below the pivot, so its upper end stays at the
        // shoulder while the arm swings.
        Box("RightArm", shoulder.transform, new Vector3(0, -0.3f, 0), new Vector3(0.14f, 0.6f, 0.14f), jacket);
        Box("RightHand", shoulder.transform, new Vector3(0, -0.63f, 0), new Vector3(0.12f, 0.12f, 0.12f), skin);

        // The phone has no parent because the caller's states write its world position, moving it
        // between table and hand.
        var phone = Box("Phone", null, Vector3.Zero, new Vector3(0.08f, 0.02f, 0.16f), new Vector4(0.05f, 0.05f, 0.06f, 1), new Vector4(0.3f, 0.6f, 1f, 1f));
        var onTable = t.TransformPoint(new Vector3(0.75f, 0.46f, 0.85f));
        phone.transform.position = onTable;
        // The two phone places use different spaces: onTable is a world position, while the hand
        // position is local to the shoulder and the animator converts it through the arm, so it
        // follows the arm's swing.
        return (shoulder.transform, headPivot.transform, phone.transform, onTable, new Vector3(0.02f, -0.68f, 0.08f), character);
    }

    /// <summary>The camera glides from the street up to the window and in to Nick.</summary>
    static void BuildCamera(Vector3 nick)
    {
        var camObject = new GameObject("CallCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.backgroundColor = new Vector4(0.03f, 0.03f, 0.08f, 1f);
        cam.clearFlags = CameraClearFlags.SolidColor;
        // The ground reaches 200 each way; from the camera's start its farthest corner is about
        // 327 away, inside this limit.
        cam.farClipPlane = 400f;
        // looking a little to Nick's right keeps him clear of the chat window on the right of the screen
        var look = nick + new Vector3(0.9f, 0.5f, 0);
        Vector3[] path =
        {
            new(-24f, 3f, -38f),
            new(-12f, 8f, -22f),
            new(-4f, 11.5f, -10f),
            new(-1.2f, 11.6f, -3.4f),
        };
        camObject.transform.position = path[0];
        camObject.transform.LookAt(look);
        // The first path point is where the camera starts, so only the remaining three become
        // mounts, in path order. Each one is aimed at the same look point.
        var mounts = new Transform[path.Length - 1];
        for (int i = 1; i < path.Length; i++)
        {
            var m = new GameObject($"CamMount{i}");
            m.transform.position = path[i];
            m.transform.LookAt(look);
            mounts[i - 1] = m.transform;
        }
        var glide = camObject.AddComponent<CallCam>();
        glide.currentMount = mounts;
        glide.cameraComp = cam;
        glide.speedFactor = 0.025f;
        glide.zoomFactor = 25f;
    }

    /// <summary>Film bars, the fade, the title of the first episode, and the incoming-call card with the ringtone.</summary>
    static (Animator callscene, GameObject ringtone, AudioSource ring) BuildOverlay(Transform canvas)
    {
        var overlay = UiFactory.CreateGroup(canvas, "CallOverlay");
        var top = UiFactory.CreatePanel(overlay.transform, "TopBar", new Vector4(0, 0, 0, 1));
        var topRt = top.Place(0.5f, 1f, 0, 0, 1280, 80);
        var bottom = UiFactory.CreatePanel(overlay.transform, "BottomBar", new Vector4(0, 0, 0, 1));
        var bottomRt = bottom.Place(0.5f, 0f, 0, 0, 1280, 80);
        // The animator shifts each bar by 80, its full height, to hide it. With the pivot on the
        // screen edge that shift puts the bar exactly outside; a new bar height also needs the
        // constant in CallSceneAnimators.CallScene changed.
        topRt.pivot = new Vector2(0.5f, 1f);
        bottomRt.pivot = new Vector2(0.5f, 0f);

        // the incoming-call card: it goes with the ringtone once the call is picked up
        var ringtone = UiFactory.CreatePanel(overlay.transform, "Ringtone", new Vector4(0.08f, 0.08f, 0.14f, 0.9f));
        ringtone.sprite = MenuSprites.ButtonFace;
        // left of centre: the chat window slides in on the right while the card is still fading
        ringtone.Place(0.5f, 1f, -220, -110, 420, 120);
        var icon = UiFactory.CreateImage(ringtone.transform, "Icon", Gold, MenuSprites.PhoneIcon);
        icon.Place(0f, 0.5f, 20, 0, 90, 90);
        UiFactory.CreateText(ringtone.transform, "Incoming", "INCOMING CALL", 22, new Vector4(1, 1, 1, 0.75f), TextAnchor.MiddleLeft).Place(0f, 0.5f, 130, 22, 270, 34);
        var who = UiFactory.CreateText(ringtone.transform, "Caller", "VIC", 36, White, TextAnchor.MiddleLeft);
        who.fontStyle = FontStyle.Bold;
        who.Place(0f, 0.5f, 130, -18, 270, 46);
        var ring = ringtone.gameObject.AddComponent<AudioSource>();
        ring.clip = AudioClip.Create("Ringtone", Ringtone.RingSamples(), 1, Ringtone.SampleRate);
        ring.loop = true;

        var fade = UiFactory.CreatePanel(overlay.transform, "Fade", new Vector4(0, 0, 0, 1));
        // The fade stays in place at zero alpha after the intro, so it must not catch pointer
        // input meant for what lies under it.
        fade.raycastTarget = false;
        var title = UiFactory.CreateText(overlay.transform, "EpisodeTitle", "EPISODE 1\nWRONG PLACE", 56, Gold);
        title.fontStyle = FontStyle.Bold;
        title.Place(0.5f, 0.5f, 0, 0, 900, 160);
        // The title begins invisible and the outro raises only its alpha, keeping the gold. It is
        // created after the fade so that it can show over the black.
        title.color = new Vector4(Gold.X, Gold.Y, Gold.Z, 0f);

        var callscene = overlay.gameObject.AddComponent<Animator>();
        callscene.controller = CallSceneAnimators.CallScene(topRt, bottomRt, fade, title);
        return (callscene, ringtone.gameObject, ring);
    }

    /// <summary>The chat window on the right: the typed lines, each with its bubble, in four slots from the top.</summary>
    static (GameObject panel, Animator chatpanel, GameObject lastLine) BuildChat(Transform canvas)
    {
        // The same value places the panel and tells the animator where to rest, so the slide ends
        // where the layout put it.
        var shownAt = new Vector2(-40, 0);
        var panel = UiFactory.CreatePanel(canvas, "ChatPanel", new Vector4(0.06f, 0.06f, 0.1f, 0.88f));
        var rt = panel.Place(1f, 0.5f, shownAt.X, shownAt.Y, 560, 520);
        var header = UiFactory.CreateText(panel.transform, "Header", "VIC  -  ON THE PHONE", 22, Gold);
        header.fontStyle = FontStyle.Bold;
        header.Place(0.5f, 1f, 0, -16, 520, 34);

        var typing = AudioClip.Create("Typing", Ringtone.TypingSamples(), 1, Ringtone.SampleRate);
        var lines = new GameObject[Chat.Length];
        var bubbles = new GameObject[Chat.Length];
        for (int i = 0; i < Chat.Length; i++)
        {
            var (speaker, text) = Chat[i];
            // Any speaker other than "VIC" gets Nick's side and colours.
            bool fromCaller = speaker == "VIC";
            float y = -70 - (i % ChatSlots) * 110;
            // With bubbles 450 wide in a panel of 560, both offsets leave 18 free, on the left for
            // the caller and on the right for Nick.
            float x = fromCaller ? 18 : 92;
            var bubble = UiFactory.CreatePanel(panel.transform, $"Bubble{i}", fromCaller ? new Vector4(0.2f, 0.22f, 0.32f, 1f) : new Vector4(0.55f, 0.42f, 0.1f, 1f));
            bubble.sprite = MenuSprites.ButtonFace;
            bubble.raycastTarget = false;
            bubble.Place(0f, 1f, x, y, 450, 100);
            UiFactory.CreateText(bubble.transform, "Speaker", speaker, 16, fromCaller ? Gold : White, TextAnchor.UpperLeft).Place(0f, 1f, 16, -6, 300, 22);

            // The text hangs on the panel, not on its bubble, so line and bubble can be switched
            // on and off separately. It starts empty; the words go to Dialogue.
            var lineText = UiFactory.CreateText(panel.transform, $"Line{i}", "", 21, White, TextAnchor.UpperLeft);
            lineText.Place(0f, 1f, x + 16, y - 28, 420, 70);
            var line = lineText.gameObject;
            var dialogue = line.AddComponent<Dialogue>();
            dialogue.DialogueStrings = new[] { text };
            var sound = new GameObject("TypingSound");
            // As a child of the line, the typing sound cannot stay active once the line is
            // deactivated.
            sound.transform.SetParent(line.transform, false);
            var src = sound.AddComponent<AudioSource>();
            src.clip = typing;
            src.loop = true;
            src.volume = 0.5f;
            dialogue.AudioSrc = sound;
            // The last line gets no fade animator and, below, no successor. Its object is returned
            // instead, and Build passes it on as lasttext.
            if (i < Chat.Length - 1)
            {
                var fadeAnim = line.AddComponent<Animator>();
                fadeAnim.controller = CallSceneAnimators.ChatLine(lineText);
                dialogue.textanim = fadeAnim;
            }
            // Only the opening line starts active; the others wait in the nexttext chain.
            line.SetActive(i == 0);
            lines[i] = line;
            bubbles[i] = bubble.gameObject;
        }
        // Linking needs a second pass, because line i + 1 does not exist yet while line i is being
        // made.
        for (int i = 0; i < Chat.Length - 1; i++) lines[i].GetComponent<Dialogue>()!.nexttext = lines[i + 1];

        var bubbleKeeper = panel.gameObject.AddComponent<DialogueBubbles>();
        // Both arrays share one index, so bubble i belongs to line i.
        bubbleKeeper.lines = lines;
        bubbleKeeper.bubbles = bubbles;

        var chatpanel = panel.gameObject.AddComponent<Animator>();
        // The shift of 700 exceeds the panel's width of 560 plus its margin of 40, so the hidden
        // place is fully off the screen.
        chatpanel.controller = CallSceneAnimators.ChatPanel(rt, shownAt, 700f);
        // Switched off only after everything on it is wired; Build hands the panel to the
        // controller as panelchat.
        panel.gameObject.SetActive(false);
        return (panel.gameObject, chatpanel, lines[^1]);
    }
}
