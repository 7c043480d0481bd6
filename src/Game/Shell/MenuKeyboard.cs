using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Shell;

/// <summary>Drives the main menu from the keyboard or a gamepad: arrows (or the D-pad) move a focus frame between
/// the buttons of the page that shows, Enter (or the A button) presses the focused one, Escape (or B) goes back.
/// On the episode page left and right turn the pages; the frame sits on the card in the middle.</summary>
public class MenuKeyboard : Behaviour
{
    public GameObject? mainMenu;
    public GameObject? EpisodeMenu;
    public GameObject? adPanel;
    public GameObject? blackout;
    public GameObject? loadPanel;
    /// <summary>Main page buttons in reading order.</summary>
    public Button[] mainButtons = Array.Empty<Button>();
    /// <summary>Episode buttons by page (page i shows episode i + 1).</summary>
    public Button[] episodeButtons = Array.Empty<Button>();
    /// <summary>The row under the cards (back, prologue).</summary>
    public Button[] episodeFooter = Array.Empty<Button>();
    public Button? backButton;
    /// <summary>The offer panel's buttons; the last one closes it.</summary>
    public Button[] offerButtons = Array.Empty<Button>();
    public ScrollViewSnap? scroll;
    /// <summary>The frame drawn round the focused button; shown once a key is used, hidden by the mouse.</summary>
    public RectTransform? focusFrame;
    public float framePadding = 8f;

    int mainFocus, footerFocus, offerFocus;
    bool onFooter;
    bool keyboardMode;
    Button? focused;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.touchCount > 0) keyboardMode = false;
        bool busy = (blackout != null && blackout.activeSelf) || (loadPanel != null && loadPanel.activeSelf) || SceneLoaderBusy();
        if (!busy) ReadKeys();
        focused = keyboardMode && !busy ? CurrentTarget() : null;
    }

    protected override void LateUpdate() => PlaceFrame();

    static bool SceneLoaderBusy()
    {
        var loader = EngineContext.Current.GetService<SceneLoader>();
        return loader != null && !loader.isDestroyed && loader.IsLoading;
    }

    void ReadKeys()
    {
        int dx = (Pressed(KeyCode.RightArrow, KeyCode.JoystickDpadRight) ? 1 : 0) - (Pressed(KeyCode.LeftArrow, KeyCode.JoystickDpadLeft) ? 1 : 0);
        int dy = (Pressed(KeyCode.DownArrow, KeyCode.JoystickDpadDown) ? 1 : 0) - (Pressed(KeyCode.UpArrow, KeyCode.JoystickDpadUp) ? 1 : 0);
        bool confirm = Pressed(KeyCode.Return, KeyCode.JoystickButton0) || Input.GetKeyDown(KeyCode.JoystickStart);
        bool back = Pressed(KeyCode.Escape, KeyCode.JoystickButton1) || Input.GetKeyDown(KeyCode.Backspace);
        if (dx == 0 && dy == 0 && !confirm && !back) return;
        bool wasKeyboard = keyboardMode;
        keyboardMode = true;
        // the first key only shows where the focus is, so Enter never presses a button the player has not seen
        if (!wasKeyboard && !back) return;

        if (adPanel != null && adPanel.activeSelf) Offer(dx + dy, confirm, back);
        else if (EpisodeMenu != null && EpisodeMenu.activeSelf) EpisodePage(dx, dy, confirm, back);
        else if (mainMenu != null && mainMenu.activeSelf) MainPage(dx + dy, confirm);
    }

    static bool Pressed(KeyCode key, KeyCode pad) => Input.GetKeyDown(key) || Input.GetKeyDown(pad);

    void MainPage(int step, bool confirm)
    {
        if (mainButtons.Length == 0) return;
        if (step != 0) mainFocus = NextUsable(mainButtons, mainFocus, step);
        if (confirm) Usable(mainButtons, mainFocus)?.Press();
    }

    void EpisodePage(int dx, int dy, bool confirm, bool back)
    {
        if (back) { backButton?.Press(); return; }
        if (dy != 0 && episodeFooter.Length > 0) onFooter = dy > 0;
        if (onFooter)
        {
            if (dx != 0) footerFocus = NextUsable(episodeFooter, footerFocus, dx);
            if (confirm) Usable(episodeFooter, footerFocus)?.Press();
            return;
        }
        if (scroll != null && dx != 0)
        {
            if (dx > 0) scroll.NextScreen(); else scroll.PreviousScreen();
        }
        if (confirm) CardButton()?.Press();
    }

    void Offer(int step, bool confirm, bool back)
    {
        if (offerButtons.Length == 0) return;
        if (back) { offerButtons[^1].Press(); return; }
        if (step != 0) offerFocus = NextUsable(offerButtons, offerFocus, step);
        if (confirm) Usable(offerButtons, offerFocus)?.Press();
    }

    Button? CardButton()
    {
        int page = scroll?.CurrentPage ?? 0;
        return page >= 0 && page < episodeButtons.Length ? episodeButtons[page] : null;
    }

    Button? CurrentTarget()
    {
        if (adPanel != null && adPanel.activeSelf) return Usable(offerButtons, offerFocus);
        if (EpisodeMenu != null && EpisodeMenu.activeSelf) return onFooter ? Usable(episodeFooter, footerFocus) : CardButton();
        if (mainMenu != null && mainMenu.activeSelf) return Usable(mainButtons, mainFocus);
        return null;
    }

    static Button? Usable(Button[] buttons, int i) =>
        i >= 0 && i < buttons.Length && buttons[i] != null && buttons[i].isActiveAndEnabled ? buttons[i] : null;

    /// <summary>The next button in <paramref name="step"/>'s direction that shows, wrapping round.</summary>
    static int NextUsable(Button[] buttons, int from, int step)
    {
        int n = buttons.Length;
        int dir = Math.Sign(step);
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + dir * k) % n + n) % n;
            if (Usable(buttons, i) != null) return i;
        }
        return from;
    }

    /// <summary>The focused button, or null when the frame is hidden (for tests and the look).</summary>
    public Button? Focused => focused;

    void PlaceFrame()
    {
        if (focusFrame == null) return;
        var target = focused?.GetComponent<RectTransform>();
        bool show = target != null;
        if (focusFrame.gameObject.activeSelf != show) focusFrame.gameObject.SetActive(show);
        if (!show) return;
        var canvas = focusFrame.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        var r = target!.GetScreenRect();
        focusFrame.anchorMin = focusFrame.anchorMax = focusFrame.pivot = Vector2.Zero;
        focusFrame.anchoredPosition = r.min / scale - new Vector2(framePadding, framePadding);
        focusFrame.sizeDelta = r.size / scale + new Vector2(2 * framePadding, 2 * framePadding);
    }
}
