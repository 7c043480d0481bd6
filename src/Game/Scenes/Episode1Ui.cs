/*
 * Builds the whole interface of the episode in one static call and hands back an object whose
 * fields point at the parts that change during play. Build lays out the panels, and while doing so
 * Bind stores each button with the action it should run, because the Scene1Manager those actions
 * need is only supplied later. Connect then walks that list and attaches the real click handlers,
 * so Build must come first and no button does anything until Connect has run. Dialog is the shared
 * recipe for the pause, game over and mission complete panels.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Missions;

namespace NineCalls.Game.Scenes;

/// <summary>The panels of Episode 1: briefing, clock, parking hint with its fill, pause, game over, mission
/// complete, the black overlay and the loading panel. Buttons are bound once the controller exists.</summary>
internal sealed class Episode1Ui
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: these fields are empty until Build assigns
    /// them, so take an instance from Build and not from the constructor.
    /// </summary>
    public GameObject startpanel = null!, clockPanel = null!, parkLabel = null!, pausePanel = null!;
    public GameObject gameoverpanel = null!, gamecompletepanel = null!, blackout = null!, LoadingPanel = null!;
    public Text clock = null!;
    public Text distance = null!;
    public Image parked = null!;
    /// <summary>
    /// Filled by Bind during Build and read by Connect. An action takes the manager as its
    /// argument, so it can be written down before a manager exists.
    /// </summary>
    readonly List<(Button button, Action<Scene1Manager> action)> bindings = new();

    public static readonly Vector4 Ink = new(0.07f, 0.08f, 0.11f, 0.88f);
    public static readonly Vector4 Gold = new(1f, 0.8f, 0.28f, 1f);
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Green = new(0.2f, 0.85f, 0.4f, 1f);
    public static readonly Vector4 Red = new(0.9f, 0.25f, 0.2f, 1f);

    /// <summary>The menu page the home buttons open: the episode page on this episode's card (page n shows
    /// episode n); the complete panel's opens it on the next episode's.</summary>
    public const int EpisodePage = 1;

    public const string Briefing =
        "07:27. Vic wants the car outside the bank at half past seven sharp — no later.\n\n" +
        "Follow the green marker on the map, park in the glowing bay and hold the car there for 5 seconds.\n" +
        "Keep clear of the police checkpoints (red barriers).";

    /// <summary>
    /// The pause button goes onto the caller's hudCanvas, while everything else sits on three
    /// canvases made here. The clock and the briefing are left active, so they show from the start;
    /// the hint, the three dialogs, the blackout and the loading panel are switched off and wait
    /// for SetActive(true).
    /// </summary>
    public static Episode1Ui Build(Transform hudCanvas)
    {
        var ui = new Episode1Ui();
        // The sorting orders stack the canvases: 30 here, 50 for the blackout and 60 for loading.
        // A new canvas has to fit into that sequence, or it may cover a fade or show through the
        // loading panel.
        var canvas = UiFactory.CreateCanvas("EpisodeUI", sortingOrder: 30);
        var root = canvas.transform;

        // clock, top middle
        var clockBox = UiFactory.CreatePanel(root, "clockPanel", Ink);
        // A panel that is only for display is taken out of pointer hits, so it doesn't catch
        // clicks meant for something beneath it.
        clockBox.raycastTarget = false;
        clockBox.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(240f, 78f));
        var caption = UiFactory.CreateText(clockBox.transform, "Caption", "MEET AT 07:30", 16, Gold, TextAnchor.UpperCenter);
        caption.rectTransform!.Stretch(6f);
        ui.clock = UiFactory.CreateText(clockBox.transform, "clock", "07:27:00", 40, White, TextAnchor.LowerCenter);
        ui.clock.fontStyle = FontStyle.Bold;
        ui.clock.rectTransform!.Stretch(4f);
        ui.clockPanel = clockBox.gameObject;
        // under the clock, and hidden with it once the car has parked
        ui.distance = UiFactory.CreateText(clockBox.transform, "DistanceHint", "", 20, Green, TextAnchor.UpperCenter);
        ui.distance.fontStyle = FontStyle.Bold;
        ui.distance.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(300f, 28f));

        // parking hint with its progress, above the speedometer
        var hint = UiFactory.CreatePanel(root, "parkLabel", Ink);
        hint.raycastTarget = false;
        hint.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(440f, 84f));
        var hintText = UiFactory.CreateText(hint.transform, "Text", "HOLD IT HERE", 26, Green, TextAnchor.UpperCenter);
        hintText.fontStyle = FontStyle.Bold;
        hintText.rectTransform!.Stretch(8f);
        var track = UiFactory.CreatePanel(hint.transform, "Track", new Vector4(1f, 1f, 1f, 0.15f));
        track.raycastTarget = false;
        track.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(400f, 18f));
        // Starts empty at 0; a fill amount of 1 covers the full track, so progress has to be given
        // as a fraction and not as seconds.
        ui.parked = UiFactory.CreateFillImage(track.transform, "parked", Green, Image.FillMethod.Horizontal, 0f);
        ui.parked.raycastTarget = false;
        ui.parkLabel = hint.gameObject;
        ui.parkLabel.SetActive(false);

        // briefing
        var brief = UiFactory.CreatePanel(root, "startpanel", Ink);
        brief.raycastTarget = false;
        brief.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(820f, 300f));
        var title = UiFactory.CreateText(brief.transform, "Title", "EPISODE 1 — WRONG PLACE", 36, Gold, TextAnchor.UpperCenter);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform!.Stretch(18f);
        var body = UiFactory.CreateText(brief.transform, "Briefing", Briefing, 24, White, TextAnchor.MiddleLeft);
        body.rectTransform!.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(760f, 190f));
        ui.startpanel = brief.gameObject;

        // pause button on the driving HUD; the panel it opens
        var pause = UiFactory.CreateButton(hudCanvas, "PauseButton", "II", new Vector4(1f, 1f, 1f, 0.8f), null, 30);
        pause.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-160f, -24f), new Vector2(70f, 56f));
        ui.Bind(pause, m => m.Pause(true));

        ui.pausePanel = ui.Dialog(root, "pausePanel", "PAUSED", "The clock is stopped.", White,
            ("RESUME", m => m.Pause(false)), ("RESTART", m => m.Restart()), ("HOME", m => m.home(EpisodePage)));
        // There is no resume button here, only restart or home, so a failed run can't be continued
        // from this panel.
        ui.gameoverpanel = ui.Dialog(root, "gameoverpanel", "TOO LATE", "Vic doesn't wait. The job is off.", Red,
            ("RESTART", m => m.Restart()), ("HOME", m => m.home(EpisodePage)));
        ui.gamecompletepanel = ui.Dialog(root, "gamecompletepanel", "MISSION COMPLETE", "You made it — and the police made it too.\nEpisode 2 is open.", Green,
            ("NEXT: EPISODES", m => m.home(EpisodePage + 1)), ("PLAY AGAIN", m => m.Restart()));

        // the black cut overlay, then the loading panel over everything
        var blackCanvas = UiFactory.CreateCanvas("BlackoutCanvas", sortingOrder: 50);
        // Starts with alpha 0 as well as inactive, so activating it doesn't flash black on the
        // first frame.
        var black = UiFactory.CreatePanel(blackCanvas.transform, "blackout", new Vector4(0f, 0f, 0f, 0f));
        black.gameObject.AddComponent<MissionBlackout>();
        ui.blackout = black.gameObject;
        ui.blackout.SetActive(false);

        var loadCanvas = UiFactory.CreateCanvas("LoadingCanvas", sortingOrder: 60);
        var load = UiFactory.CreatePanel(loadCanvas.transform, "LoadingPanel", new Vector4(0.02f, 0.02f, 0.03f, 1f));
        var loadText = UiFactory.CreateText(load.transform, "Text", "LOADING…", 40, Gold, TextAnchor.MiddleCenter);
        loadText.rectTransform!.Stretch();
        ui.LoadingPanel = load.gameObject;
        ui.LoadingPanel.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Returns the dimming panel and not the box inside it, so one SetActive call shows or hides
    /// the dimmed background, the texts and the buttons together.
    /// </summary>
    GameObject Dialog(Transform root, string name, string heading, string line, Vector4 headingColor,
        params (string label, Action<Scene1Manager> action)[] buttons)
    {
        var dim = UiFactory.CreatePanel(root, name, new Vector4(0f, 0f, 0f, 0.55f));
        var box = UiFactory.CreatePanel(dim.transform, "Box", Ink);
        box.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 340f));
        var h = UiFactory.CreateText(box.transform, "Heading", heading, 48, headingColor, TextAnchor.UpperCenter);
        h.fontStyle = FontStyle.Bold;
        h.rectTransform!.Stretch(22f);
        var l = UiFactory.CreateText(box.transform, "Line", line, 24, White, TextAnchor.MiddleCenter);
        l.rectTransform!.Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(580f, 90f));
        float width = 200f, gap = 20f;
        // Width of the whole row: the buttons plus the gaps between them. Three buttons give 3 *
        // 200 + 2 * 20 = 640, exactly the width of the box, so a fourth would need narrower
        // buttons or a wider box.
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiFactory.CreateButton(box.transform, buttons[i].label, buttons[i].label, Gold, null, 24);
            // Centre of button i, with the row centred on the box. For three buttons the centres
            // are -220, 0 and 220; for two they are -110 and 110.
            float x = -total / 2 + width / 2 + i * (width + gap);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(x, 30f), new Vector2(width, 64f));
            Bind(b, buttons[i].action);
        }
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    void Bind(Button b, Action<Scene1Manager> action) => bindings.Add((b, action));

    /// <summary>Connects every button to the controller's handlers.</summary>
    public void Connect(Scene1Manager manager)
    {
        // The loop variables are new on each pass, so each listener keeps its own action, while
        // all of them share the one manager.
        foreach (var (button, action) in bindings) button.onClick.AddListener(() => action(manager));
    }
}
