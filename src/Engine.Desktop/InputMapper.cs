using System.Numerics;

namespace NineCalls.Engine.Desktop;

/// <summary>What the devices report in one frame, before it becomes the engine's input state.
/// Positions are window pixels with the origin at the top left, as the window system gives them.</summary>
public sealed class RawInput
{
    /// <summary>Held keys, indexed by <see cref="KeyCode"/>.</summary>
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public Vector2 mouse;
    public readonly bool[] mouseButtons = new bool[3];
    public float wheel;
    public Vector2 screenSize = new(1280, 720);
    public bool gamepad;
    public Vector2 leftStick;
    public float leftTrigger, rightTrigger;
    /// <summary>Face buttons: 0 south (A), 1 east (B), 2 west (X), 3 north (Y).</summary>
    public readonly bool[] faceButtons = new bool[4];
    public bool start, back, dpadUp, dpadDown, dpadLeft, dpadRight;

    public bool ctrl => keys[(int)KeyCode.LeftControl] || keys[(int)KeyCode.RightControl];

    public void Clear()
    {
        Array.Clear(keys); Array.Clear(mouseButtons); Array.Clear(faceButtons);
        wheel = 0; gamepad = false; leftStick = default; leftTrigger = rightTrigger = 0;
        start = back = dpadUp = dpadDown = dpadLeft = dpadRight = false;
    }
}

/// <summary>Turns raw device state into the engine's input: keys, the mouse (origin flipped to the bottom left), the
/// wheel axis, the left button as touch 0, Ctrl + drag as a second finger mirrored about the screen centre (pinch and
/// twist), and a gamepad on the same axes and keys as the keyboard.</summary>
public sealed class InputMapper
{
    const float StickDeadZone = 0.2f;
    readonly Touch[] touches = { new() { fingerId = 0 }, new() { fingerId = 1 } };
    readonly bool[] touchDown = new bool[2];
    readonly List<Touch> frameTouches = new(2);

    public void Apply(RawInput raw, InputState state)
    {
        state.screenSize = raw.screenSize;
        for (int k = 1; k < (int)KeyCode.Count; k++) state.SetKey((KeyCode)k, raw.keys[k]);

        // a gamepad drives the same keys and axes as the keyboard
        if (raw.gamepad)
        {
            Or(state, raw, KeyCode.JoystickButton0, raw.faceButtons[0]);
            Or(state, raw, KeyCode.JoystickButton1, raw.faceButtons[1]);
            Or(state, raw, KeyCode.JoystickButton2, raw.faceButtons[2]);
            Or(state, raw, KeyCode.JoystickButton3, raw.faceButtons[3]);
            Or(state, raw, KeyCode.JoystickStart, raw.start);
            Or(state, raw, KeyCode.JoystickBack, raw.back);
            Or(state, raw, KeyCode.Escape, raw.back);
            Or(state, raw, KeyCode.Space, raw.faceButtons[0]);
            Or(state, raw, KeyCode.JoystickDpadUp, raw.dpadUp); Or(state, raw, KeyCode.UpArrow, raw.dpadUp);
            Or(state, raw, KeyCode.JoystickDpadDown, raw.dpadDown); Or(state, raw, KeyCode.DownArrow, raw.dpadDown);
            Or(state, raw, KeyCode.JoystickDpadLeft, raw.dpadLeft); Or(state, raw, KeyCode.LeftArrow, raw.dpadLeft);
            Or(state, raw, KeyCode.JoystickDpadRight, raw.dpadRight); Or(state, raw, KeyCode.RightArrow, raw.dpadRight);
            float h = MathF.Abs(raw.leftStick.X) > StickDeadZone ? raw.leftStick.X : 0f;
            // stick up is negative on the device; triggers are throttle and brake
            float v = MathF.Abs(raw.leftStick.Y) > StickDeadZone ? -raw.leftStick.Y : 0f;
            float triggers = Trigger(raw.rightTrigger) - Trigger(raw.leftTrigger);
            if (MathF.Abs(triggers) > MathF.Abs(v)) v = triggers;
            state.SetAnalog("Horizontal", Math.Clamp(h, -1f, 1f));
            state.SetAnalog("Vertical", Math.Clamp(v, -1f, 1f));
        }
        else
        {
            state.ClearAnalog("Horizontal");
            state.ClearAnalog("Vertical");
        }

        var mouse = new Vector2(raw.mouse.X, raw.screenSize.Y - raw.mouse.Y);
        state.mousePosition = mouse;
        for (int b = 0; b < 3; b++) state.SetMouseButton(b, raw.mouseButtons[b]);
        state.scrollDelta = raw.wheel;

        // touches from the left button; with Ctrl held a second finger mirrors the first about the centre
        var centre = raw.screenSize * 0.5f;
        bool primary = raw.mouseButtons[0];
        bool secondary = primary && raw.ctrl;
        frameTouches.Clear();
        Track(0, primary, mouse);
        Track(1, secondary || touchDown[1] && primary && raw.ctrl, 2 * centre - mouse);
        state.SetTouches(frameTouches);
    }

    /// <summary>Triggers rest at -1 and read 1 fully pulled.</summary>
    static float Trigger(float t)
    {
        float v = Math.Clamp((t + 1f) * 0.5f, 0f, 1f);
        return v > 0.1f ? v : 0f;
    }

    static void Or(InputState state, RawInput raw, KeyCode key, bool down) => state.SetKey(key, raw.keys[(int)key] || down);

    void Track(int finger, bool down, Vector2 pos)
    {
        ref var t = ref touches[finger];
        if (down)
        {
            if (!touchDown[finger]) { t.phase = TouchPhase.Began; t.deltaPosition = Vector2.Zero; }
            else { t.deltaPosition = pos - t.position; t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved; }
            t.position = pos;
            touchDown[finger] = true;
            frameTouches.Add(t);
        }
        else if (touchDown[finger])
        {
            // one frame with the finger lifted, then it is gone
            t.deltaPosition = Vector2.Zero;
            t.phase = TouchPhase.Ended;
            touchDown[finger] = false;
            frameTouches.Add(t);
        }
    }
}
