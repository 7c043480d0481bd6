/*
 * Checks how raw keyboard, mouse, wheel and gamepad state becomes the keys, axes and touches that
 * game code reads. Make builds an engine that polls a RawInputSource; a test writes device fields
 * into its raw object, runs frames, then reads ctx.Input. Raw fields keep their values until a
 * test changes them, so a key set once stays held over later frames. Press edges and touch phases
 * depend on the frame before, which is why the number of frames run between two checks matters.
 */
using System.Numerics;
using NineCalls.Engine.Desktop;

namespace NineCalls.Engine.Tests.Desktop;

/// <summary>Raw device state fed through the desktop mapper as the engine's input source.</summary>
public sealed class RawInputSource : IInputSource
{
    public readonly RawInput raw = new();
    readonly InputMapper mapper = new();
    /// <summary>
    /// The mapper lives as long as the source, so whatever it remembers from one poll is still
    /// there at the next.
    /// </summary>
    public void Poll(InputState state) => mapper.Apply(raw, state);
}

public class InputMappingTests
{
    /// <summary>
    /// The caller owns the returned context. A using declaration cannot take a deconstructed tuple,
    /// so tests hand it over with a separate using line.
    /// </summary>
    static (EngineContext, RawInputSource) Make()
    {
        var src = new RawInputSource();
        var ctx = new EngineContext(new EngineOptions { InputSource = src });
        return (ctx, src);
    }

    [Theory]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    public void A_pushed_key_is_held_pressed_once_and_drives_its_axis(KeyCode key, string axis, float value)
    {
        var (ctx, src) = Make();
        using var _ = ctx;
        src.raw.keys[(int)key] = true;
        ctx.RunFrames(1);
        Assert.True(ctx.Input.GetKey(key));
        Assert.True(ctx.Input.GetKeyDown(key));
        Assert.Equal(value, ctx.Input.GetAxis(axis));
        // The raw key is still set here, so only the press edge may go away in this second frame.
        ctx.RunFrames(1);
        Assert.False(ctx.Input.GetKeyDown(key));
        src.raw.keys[(int)key] = false;
        ctx.RunFrames(1);
        Assert.False(ctx.Input.GetKey(key));
        Assert.Equal(0f, ctx.Input.GetAxis(axis));
    }

    [Fact]
    public void The_left_button_is_touch_zero_with_its_phases_and_the_mouse_origin_is_bottom_left()
    {
        var (ctx, src) = Make();
        using var _ = ctx;
        src.raw.screenSize = new Vector2(1280, 720);
        src.raw.mouse = new Vector2(100, 20); // 20 px below the top edge
        src.raw.mouseButtons[0] = true;
        ctx.RunFrames(1);
        // The raw y counts down from the top edge and the engine's counts up from the bottom: 720
        // - 20 = 700.
        Assert.Equal(new Vector2(100, 700), ctx.Input.mousePosition);
        Assert.True(ctx.Input.GetMouseButtonDown(0));
        Assert.Equal(1, ctx.Input.touchCount);
        Assert.Equal(TouchPhase.Began, ctx.Input.GetTouch(0).phase);
        src.raw.mouse = new Vector2(110, 20);
        ctx.RunFrames(1);
        Assert.Equal(TouchPhase.Moved, ctx.Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(10, 0), ctx.Input.GetTouch(0).deltaPosition);
        // Nothing moves between these two frames, which turns Moved into Stationary.
        ctx.RunFrames(1);
        Assert.Equal(TouchPhase.Stationary, ctx.Input.GetTouch(0).phase);
        src.raw.mouseButtons[0] = false;
        ctx.RunFrames(1);
        // The released touch is still reported for one frame so that readers can see Ended;
        // touchCount drops to 0 only in the frame after.
        Assert.Equal(TouchPhase.Ended, ctx.Input.GetTouch(0).phase);
        ctx.RunFrames(1);
        Assert.Equal(0, ctx.Input.touchCount);
    }

    [Fact]
    public void Ctrl_drag_adds_a_second_finger_mirrored_about_the_centre()
    {
        var (ctx, src) = Make();
        using var _ = ctx;
        src.raw.screenSize = new Vector2(1000, 600);
        src.raw.keys[(int)KeyCode.LeftControl] = true;
        src.raw.mouseButtons[0] = true;
        src.raw.mouse = new Vector2(700, 200); // (700, 400) from the bottom
        ctx.RunFrames(1);
        Assert.Equal(2, ctx.Input.touchCount);
        // The centre is (500, 300), so the mirrored point is (1000 - 700, 600 - 400) = (300, 200).
        Assert.Equal(new Vector2(300, 200), ctx.Input.GetTouch(1).position);
        Assert.Equal(1, ctx.Input.GetTouch(1).fingerId);
        // Just the key is let go; the mouse button stays down, yet the second finger must still
        // get its Ended frame.
        src.raw.keys[(int)KeyCode.LeftControl] = false;
        ctx.RunFrames(1);
        Assert.Equal(TouchPhase.Ended, ctx.Input.GetTouch(1).phase);
    }

    [Fact]
    public void The_wheel_is_the_scroll_axis_for_one_frame()
    {
        var (ctx, src) = Make();
        using var _ = ctx;
        float seen = 0;
        src.raw.wheel = 2f;
        // The probe reads the axis from inside Update, as game code does, so the test sees the
        // value in force during the frame. A raw wheel of 2 reads as 0.2.
        ctx.Lifecycle.Build(() => new GameObject("probe").AddComponent<AxisProbe>().read = v => seen = v);
        ctx.RunFrames(1);
        Assert.Equal(0.2f, seen, 4);
        src.raw.wheel = 0f;
        ctx.RunFrames(1);
        Assert.Equal(0f, seen);
    }

    sealed class AxisProbe : Behaviour
    {
        public Action<float> read = _ => { };
        protected internal override void Update() => read(Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void A_gamepad_drives_the_same_axes_and_keys()
    {
        var (ctx, src) = Make();
        using var _ = ctx;
        src.raw.gamepad = true;
        src.raw.leftStick = new Vector2(-0.8f, -1f); // left and up
        // A trigger rests at -1 and is fully pressed at 1, so both are set to -1 to keep them from
        // adding to the Vertical axis.
        src.raw.leftTrigger = src.raw.rightTrigger = -1f;
        src.raw.faceButtons[0] = true;
        src.raw.back = true;
        ctx.RunFrames(1);
        Assert.Equal(-0.8f, ctx.Input.GetAxis("Horizontal"), 4);
        // The stick's y is negative when pushed up, and the axis is positive, so the sign is
        // turned round on the way.
        Assert.Equal(1f, ctx.Input.GetAxis("Vertical"), 4);
        Assert.True(ctx.Input.GetKey(KeyCode.JoystickButton0));
        Assert.True(ctx.Input.GetKeyDown(KeyCode.Escape)); // back
        src.raw.dpadRight = true;
        ctx.RunFrames(1);
        Assert.True(ctx.Input.GetKey(KeyCode.RightArrow));
        src.raw.dpadRight = false;
        // triggers: right is throttle, left brake
        src.raw.leftStick = Vector2.Zero;
        // The stick was centred first, so the -1 on Vertical can come only from the brake trigger.
        src.raw.leftTrigger = 1f;
        ctx.RunFrames(1);
        Assert.Equal(-1f, ctx.Input.GetAxis("Vertical"), 4);
        // a stick in its dead zone leaves the keyboard in charge
        src.raw.leftTrigger = -1f;
        src.raw.leftStick = new Vector2(0.1f, 0f);
        src.raw.keys[(int)KeyCode.D] = true;
        ctx.RunFrames(1);
        // The keyboard's full 1 is expected, not the stick's 0.1 or a sum of the two.
        Assert.Equal(1f, ctx.Input.GetAxis("Horizontal"));
    }
}
