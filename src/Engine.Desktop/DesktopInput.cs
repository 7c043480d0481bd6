/*
 * Copies raylib's keyboard, mouse and gamepad 0 into one reused RawInput, then lets InputMapper
 * turn that into the engine's InputState. The key table is built once and walked on each Poll, so
 * supporting another key means adding a pair to BuildKeyTable. Raylib must have its window open
 * when Poll runs.
 */
using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>Reads the window's keyboard, mouse and first gamepad each frame and hands them to the <see cref="InputMapper"/>.</summary>
internal sealed class DesktopInput : IInputSource
{
    /// <summary>
    /// Each pair holds the engine's key first and raylib's second; the engine's value is also the
    /// index into raw.keys.
    /// </summary>
    static readonly (KeyCode ours, KeyboardKey theirs)[] Keys = BuildKeyTable();
    readonly RawInput raw = new();
    readonly InputMapper mapper = new();

    static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // These three loops rely on both enums numbering the keys consecutively: i = 2 pairs C
        // with C.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up)); list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left)); list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.Space, KeyboardKey.Space)); list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape)); list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift)); list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl)); list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt)); list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }

    public void Poll(InputState state)
    {
        // The same RawInput serves every poll, and the gamepad block below writes nothing when no
        // pad is connected, so last frame's values must be cleared first.
        raw.Clear();
        // A press and release within one frame still counts as held for that frame, so quick taps are not lost.
        foreach (var (ours, theirs) in Keys) raw.keys[(int)ours] = Raylib.IsKeyDown(theirs) || Raylib.IsKeyPressed(theirs);
        raw.mouse = Raylib.GetMousePosition();
        // The left button follows the same quick-tap rule as the keys; right and middle report
        // only whether they are down at the poll.
        raw.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        raw.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        raw.wheel = Raylib.GetMouseWheelMove();
        // Read on each poll because the window can be resized or switched to full screen while
        // running.
        raw.screenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.IsGamepadAvailable(0))
        {
            raw.gamepad = true;
            // Stick and trigger values go on as raylib reports them; no dead zone or rescaling is
            // applied here.
            raw.leftStick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            raw.leftTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
            raw.rightTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
            // Slots run bottom, right, left, top, which is A, B, X, Y on an Xbox-style pad. Keep
            // this order in step with whatever reads faceButtons.
            raw.faceButtons[0] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            raw.faceButtons[1] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            raw.faceButtons[2] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            raw.faceButtons[3] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp);
            raw.start = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            raw.back = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft);
            raw.dpadUp = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
            raw.dpadDown = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
            raw.dpadLeft = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            raw.dpadRight = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        }
        // The caller's state is touched only here, after the whole snapshot has been filled in.
        mapper.Apply(raw, state);
    }
}
