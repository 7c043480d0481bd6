using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Feeds the frame's raw input (the desktop backend; tests push input directly instead).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>One frame's input: keys held, pressed and released this frame, mouse, touches and named axes.
/// Screen positions are in window pixels with (0, 0) at the bottom left, as touch code expects.</summary>
public sealed class InputState
{
    const int KeyCount = (int)KeyCode.Count;
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] wasHeld = new bool[KeyCount];
    readonly bool[] pressedThisFrame = new bool[KeyCount];
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] mouseWasHeld = new bool[3];
    readonly bool[] mousePressedThisFrame = new bool[3];
    readonly List<Touch> touches = new();
    readonly Dictionary<string, float> analog = new(StringComparer.Ordinal);
    readonly HashSet<KeyCode> tapQueue = new();

    public Vector2 mousePosition { get; set; }
    public Vector2 mouseDelta { get; private set; }
    Vector2 lastMouse;
    public float scrollDelta { get; set; }
    public Vector2 screenSize { get; set; } = new(1280, 720);

    /// <summary>True when the pointer is over a user-interface widget that takes it (set by the canvas each frame).</summary>
    public bool pointerOverUI { get; set; }

    // ---- writing (sources and tests) ----
    public void SetKey(KeyCode key, bool down) => held[(int)key] = down;

    /// <summary>Presses a key for exactly one frame (down this frame, up the next).</summary>
    public void TapKey(KeyCode key) { held[(int)key] = true; tapQueue.Add(key); }

    public void SetMouseButton(int button, bool down) => mouseHeld[button] = down;
    public void SetAnalog(string axis, float value) => analog[axis] = value;
    public void ClearAnalog(string axis) => analog.Remove(axis);

    public List<Touch> TouchList => touches;
    public void SetTouches(IEnumerable<Touch> list) { touches.Clear(); touches.AddRange(list); }

    /// <summary>Called once at the start of each frame, after the source has written the raw state.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++) pressedThisFrame[i] = held[i] && !wasHeld[i];
        for (int i = 0; i < 3; i++) mousePressedThisFrame[i] = mouseHeld[i] && !mouseWasHeld[i];
        mouseDelta = mousePosition - lastMouse;
        lastMouse = mousePosition;
    }

    /// <summary>Called at the end of each frame.</summary>
    internal void EndFrame()
    {
        Array.Copy(held, wasHeld, KeyCount);
        Array.Copy(mouseHeld, mouseWasHeld, 3);
        if (tapQueue.Count > 0)
        {
            foreach (var k in tapQueue) held[(int)k] = false;
            tapQueue.Clear();
        }
        scrollDelta = 0f;
    }

    // ---- reading ----
    public bool GetKey(KeyCode key) => held[(int)key];
    public bool GetKeyDown(KeyCode key) => pressedThisFrame[(int)key];
    public bool GetKeyUp(KeyCode key) => !held[(int)key] && wasHeld[(int)key];
    public bool GetMouseButton(int b) => mouseHeld[b];
    public bool GetMouseButtonDown(int b) => mousePressedThisFrame[b];
    public bool GetMouseButtonUp(int b) => !mouseHeld[b] && mouseWasHeld[b];
    public bool anyKey { get { for (int i = 1; i < KeyCount; i++) if (held[i]) return true; return mouseHeld[0] || touches.Count > 0; } }
    public bool anyKeyDown { get { for (int i = 1; i < KeyCount; i++) if (pressedThisFrame[i]) return true; return mousePressedThisFrame[0]; } }

    /// <summary>"Horizontal" and "Vertical" (keys, arrows, gamepad stick), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                float k = (held[(int)KeyCode.D] || held[(int)KeyCode.RightArrow] ? 1f : 0f) - (held[(int)KeyCode.A] || held[(int)KeyCode.LeftArrow] ? 1f : 0f);
                return k != 0f ? k : analog.GetValueOrDefault(name);
            }
            case "Vertical":
            {
                float k = (held[(int)KeyCode.W] || held[(int)KeyCode.UpArrow] ? 1f : 0f) - (held[(int)KeyCode.S] || held[(int)KeyCode.DownArrow] ? 1f : 0f);
                return k != 0f ? k : analog.GetValueOrDefault(name);
            }
            case "Mouse X": return mouseDelta.X * 0.1f;
            case "Mouse Y": return mouseDelta.Y * 0.1f;
            case "Mouse ScrollWheel": return scrollDelta * 0.1f;
            default:
                return analog.GetValueOrDefault(name);
        }
    }

    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
}

/// <summary>The current engine's input, in the designers' vocabulary.</summary>
public static class Input
{
    static InputState S => EngineContext.Current.Input;
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static Vector2 mousePosition => S.mousePosition;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;
    public static bool pointerOverUI => S.pointerOverUI;
}
