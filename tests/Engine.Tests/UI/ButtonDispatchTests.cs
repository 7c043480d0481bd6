/*
 * Drives buttons and a slider from raw pointer input and checks presses, releases, clicks and held
 * state. The fixture builds the canvas once, counts events through listeners, and runs one engine
 * frame for each pointer change, so a test reads as a series of frames. Pointer positions are in
 * pixels from the bottom left, and at the chosen window size one canvas unit equals one pixel.
 * Each test owns its fixture, and disposing that closes the engine context.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.UI;

/// <summary>A canvas with a button on a panel, pointers pushed straight into the engine's input.</summary>
public sealed class ButtonFixture : IDisposable
{
    public readonly EngineContext ctx = new();
    public Canvas canvas = null!;
    public Panel panel = null!;
    public Button button = null!, other = null!;
    public int clicks, presses, releases;

    public ButtonFixture()
    {
        // This is the reference size at which the canvas scale is 1, so the coordinates in the
        // tests can be read straight from the Place calls.
        ctx.Input.screenSize = new Vector2(1280, 720);
        ctx.Lifecycle.Build(() =>
        {
            canvas = UiFactory.CreateCanvas();
            panel = UiFactory.CreatePanel(canvas.transform, "panel", new Vector4(0, 0, 0, 0.5f));
            panel.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(600, 400));
            button = UiFactory.CreateButton(panel.transform, "button", "Go", Vector4.One, () => clicks++);
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80)); // 100..300 x 100..180
            other = UiFactory.CreateButton(canvas.transform, "other", null, Vector4.One);
            // Anchored to the top right corner and moved in by 10, it covers 1170..1270 x
            // 610..710.
            other.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-10, -10), new Vector2(100, 100)); // top right
        });
        // Clicks are counted by the callback given to the factory; these two listeners count the
        // halves of the gesture, so a release without a click can be told apart. They watch this
        // button only, not the other one.
        button.onPress.AddListener(() => presses++);
        button.onRelease.AddListener(() => releases++);
        ctx.RunFrames(1);
    }

    /// <summary>
    /// Sets the state and then runs exactly one frame. Calling it again with down still true is
    /// therefore a hold, not a second press.
    /// </summary>
    public void Mouse(Vector2 at, bool down) { ctx.Input.mousePosition = at; ctx.Input.SetMouseButton(0, down); ctx.RunFrames(1); }

    /// <summary>
    /// The list passed is the whole set of fingers for that frame, so leaving a finger out means it
    /// has vanished.
    /// </summary>
    public void Touches(params (int id, Vector2 pos, TouchPhase phase)[] list)
    {
        ctx.Input.SetTouches(list.Select(t => new Touch { fingerId = t.id, position = t.pos, phase = t.phase }));
        ctx.RunFrames(1);
    }

    public void Dispose() => ctx.Dispose();
}

public class ButtonDispatchTests
{
    static readonly Vector2 OnButton = new(150, 140), OnPanelOnly = new(500, 300), Outside = new(900, 300);

    [Fact]
    public void A_click_is_a_press_and_release_over_the_button()
    {
        using var f = new ButtonFixture();
        f.Mouse(OnButton, true);
        Assert.True(f.button.isHeld);
        Assert.Equal((1, 0, 0), (f.presses, f.releases, f.clicks));
        f.Mouse(OnButton, false);
        Assert.False(f.button.isHeld);
        Assert.Equal((1, 1, 1), (f.presses, f.releases, f.clicks));
    }

    [Fact]
    public void Letting_go_elsewhere_releases_without_a_click()
    {
        using var f = new ButtonFixture();
        f.Mouse(OnButton, true);
        // The press belongs to the button where it began: dragging off keeps it held, and the
        // position at release decides whether it counts as a click.
        f.Mouse(Outside, true);
        Assert.True(f.button.isHeld);
        f.Mouse(Outside, false);
        Assert.Equal((1, 1, 0), (f.presses, f.releases, f.clicks));
    }

    [Fact]
    public void Press_and_hold_stays_held_across_frames()
    {
        using var f = new ButtonFixture();
        f.Mouse(OnButton, true);
        // Together with the first call the pointer is down for 31 frames, yet just the first,
        // where it goes from up to down, may raise a press.
        for (int i = 0; i < 30; i++) f.Mouse(OnButton, true);
        Assert.True(f.button.isHeld);
        Assert.Equal(1, f.presses);
        Assert.Equal(SelectionState.Pressed, f.button.state);
    }

    [Theory]
    [InlineData(150, 140, true)]   // the button
    [InlineData(500, 300, true)]   // the translucent panel under it
    [InlineData(900, 300, false)]  // the world
    [InlineData(1200, 660, true)]  // the other button, top right
    public void Pointer_over_UI_tells_the_world_to_leave_the_pointer_alone(float x, float y, bool over)
    {
        using var f = new ButtonFixture();
        // The pointer hovers without being pressed, so the flag must follow position alone.
        f.Mouse(new Vector2(x, y), false);
        Assert.Equal(over, f.ctx.Input.pointerOverUI);
    }

    [Fact]
    public void Disabled_inactive_and_covered_buttons_take_no_clicks()
    {
        using var f = new ButtonFixture();
        // Three separate obstacles are tried in turn on one fixture. Each is undone before the
        // next, so that a missing click has a single cause.
        f.button.interactable = false;
        f.Mouse(OnButton, true); f.Mouse(OnButton, false);
        Assert.Equal(0, f.clicks);
        Assert.Equal(SelectionState.Disabled, f.button.state);

        f.button.interactable = true;
        // Hiding the panel takes its child button along. Nothing else lies under the pointer, so
        // the world gets it back.
        f.panel.gameObject.SetActive(false);
        f.Mouse(OnButton, true); f.Mouse(OnButton, false);
        Assert.Equal(0, f.clicks);
        Assert.False(f.ctx.Input.pointerOverUI);

        // a later sibling drawn over the button takes the pointer
        f.panel.gameObject.SetActive(true);
        f.ctx.Lifecycle.Build(() =>
        {
            var cover = UiFactory.CreatePanel(f.panel.transform, "cover", new Vector4(1, 0, 0, 1));
            // Covers 90..190 x 90..190, which hides the press point (150, 140) but leaves (250,
            // 170) on the button free. The second click shows that the button itself still works.
            cover.rectTransform!.Place(Vector2.Zero, new Vector2(90, 90), new Vector2(100, 100));
        });
        f.Mouse(OnButton, true); f.Mouse(OnButton, false);
        Assert.Equal(0, f.clicks);
        f.Mouse(new Vector2(250, 170), true); f.Mouse(new Vector2(250, 170), false);
        Assert.Equal(1, f.clicks);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once_and_release_separately()
    {
        using var f = new ButtonFixture();
        var onOther = new Vector2(1200, 660);
        // Each finger has its own id, and the hold has to be tracked per finger; with one shared
        // pointer the second press would disturb the first.
        f.Touches((0, OnButton, TouchPhase.Began), (1, onOther, TouchPhase.Began));
        Assert.True(f.button.isHeld);
        Assert.True(f.other.isHeld);
        f.Touches((0, OnButton, TouchPhase.Stationary), (1, onOther, TouchPhase.Ended));
        Assert.True(f.button.isHeld);
        Assert.False(f.other.isHeld);
        // a finger that vanishes without an end lets go, without a click
        f.Touches();
        Assert.False(f.button.isHeld);
        Assert.Equal((1, 1, 0), (f.presses, f.releases, f.clicks));
    }

    [Fact]
    public void A_held_button_whose_object_goes_away_is_released()
    {
        using var f = new ButtonFixture();
        f.Mouse(OnButton, true);
        f.panel.gameObject.SetActive(false);
        // Asserted before another frame runs, so the release has to happen during SetActive itself
        // and not at the next input update.
        Assert.False(f.button.isHeld);
        Assert.Equal(1, f.releases);
        f.Mouse(OnButton, false);
        Assert.Equal(0, f.clicks);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others_or_the_frame()
    {
        using var f = new ButtonFixture();
        int after = 0;
        f.button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Added after the throwing listener, so it is reached only if the exception is caught per
        // listener. The guard counts it once, which keeps the failure visible.
        f.button.onClick.AddListener(() => after++);
        f.Mouse(OnButton, true); f.Mouse(OnButton, false);
        Assert.Equal(1, after);
        Assert.Equal(1, f.clicks);
        Assert.Equal(1, f.ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value()
    {
        using var f = new ButtonFixture();
        Slider slider = null!;
        // Starts outside the slider's range, so a listener that is never called cannot pass by
        // accident.
        float heard = -1;
        f.ctx.Lifecycle.Build(() =>
        {
            slider = UiFactory.CreateSlider(f.canvas.transform, "slider");
            slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40)); // 440..840 x 340..380
        });
        slider.onValueChanged.AddListener(v => heard = v);
        // The value is the pointer's share of the width: (540 - 440) / 400 = 0.25. At 2000 it is
        // held at 1, and the drag goes on although the pointer has left the bar.
        f.Mouse(new Vector2(540, 360), true);
        Assert.Equal(0.25f, slider.value, 3);
        f.Mouse(new Vector2(2000, 360), true);
        Assert.Equal(1f, slider.value, 3);
        // The release frame still applies its position, (740 - 440) / 400 = 0.75, before the drag
        // ends.
        f.Mouse(new Vector2(740, 360), false);
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, heard, 3);
        Assert.False(slider.isDragged);
    }
}
