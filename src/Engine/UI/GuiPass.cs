using System.Numerics;

namespace NineCalls.Engine;

/// <summary>One immediate-mode label drawn on top of everything this frame.</summary>
public readonly record struct GuiLabel(float X, float Y, float Width, float Height, string Text, int FontSize, Vector4 Color);

/// <summary>The immediate GUI pass: labels that OnGUI hooks add each frame, drawn on top of the canvas.</summary>
public sealed class GuiPass
{
    readonly List<GuiLabel> labels = new();
    public IReadOnlyList<GuiLabel> Labels => labels;
    internal void Begin() => labels.Clear();
    public void Label(float x, float y, float w, float h, string text, int fontSize = 20, Vector4? color = null) =>
        labels.Add(new GuiLabel(x, y, w, h, text, fontSize, color ?? Vector4.One));
}

/// <summary>The GUI pass in the designers' vocabulary (call it from OnGUI). Positions are screen pixels from the top left.</summary>
public static class GUI
{
    public static void Label(float x, float y, float w, float h, string text, int fontSize = 20, Vector4? color = null) =>
        EngineContext.Current.Gui.Label(x, y, w, h, text, fontSize, color);
}
