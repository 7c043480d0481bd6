/*
 * Holds the colours and small building helpers that the shell screens share. Place sets a widget's
 * anchor, offset and size from plain numbers, Button restyles a factory button, and Frame draws a
 * border out of four panels. All of them build on UiFactory and keep no state.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Scenes;

/// <summary>Widgets in the look of the shell's screens (menu, splash, tap to continue, call), for their builders.</summary>
internal static class MenuSceneUi
{
    public static readonly Vector4 Gold = new(1f, 0.78f, 0.2f, 1f);
    public static readonly Vector4 Ink = new(0.16f, 0.08f, 0.0f, 1f);
    public static readonly Vector4 Glass = new(0.10f, 0.10f, 0.18f, 0.82f);
    public static readonly Vector4 White = Vector4.One;

    /// <summary>
    /// Works on any component by fetching the RectTransform of its object, which must therefore
    /// have one. It returns that RectTransform.
    /// </summary>
    public static RectTransform Place(this Component c, float ax, float ay, float x, float y, float w, float h) =>
        c.gameObject.GetComponent<RectTransform>()!.Place(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));

    /// <summary>A rounded button with a centred label, bound to <paramref name="onClick"/>.</summary>
    public static Button Button(Transform parent, string name, string label, Vector4 face, Vector4 ink, Action onClick, int fontSize = 30)
    {
        var b = UiFactory.CreateButton(parent, name, label, face, onClick, fontSize);
        var img = b.GetComponent<Image>()!;
        img.sprite = MenuSprites.ButtonFace;
        // Relies on the factory naming the label's object "Text". Buttons without a label are made
        // with UiFactory directly.
        var text = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        text.color = ink;
        text.fontStyle = FontStyle.Bold;
        b.highlightedColor = new Vector4(1.08f, 1.08f, 1.08f, 1f);
        return b;
    }

    /// <summary>A frame of four thin bars round its rectangle (keyboard focus), crisp at any size.</summary>
    public static RectTransform Frame(Transform parent, string name, Vector4 colour, float thickness)
    {
        var frame = UiFactory.CreateGroup(parent, name);
        // Each bar stretches along one edge: its anchors span that edge, and a size of 0 on that
        // axis means full length. The pivot is the midpoint of the anchors, (0.5, 1) for the top
        // bar, so the thickness grows inwards and the frame never exceeds its rectangle.
        void Bar(string n, Vector2 min, Vector2 max, Vector2 size)
        {
            var p = UiFactory.CreatePanel(frame.transform, n, colour);
            p.raycastTarget = false;
            var rt = p.rectTransform!;
            rt.anchorMin = min; rt.anchorMax = max; rt.pivot = (min + max) / 2f; rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = size;
        }
        Bar("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, thickness));
        Bar("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, thickness));
        Bar("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(thickness, 0));
        Bar("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(thickness, 0));
        return frame;
    }
}
