using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Something a canvas draws in its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Vector4 color { get; set; } = Vector4.One;
    /// <summary>Whether the element catches pointers (blocks the world below it and passes presses to its button).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The button tinting this graphic (set by the button), or null.</summary>
    internal Button? tintedBy;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The colour as drawn this frame: the own colour times the tint of a button targeting it.</summary>
    public Vector4 drawColor => tintedBy != null && tintedBy.gameObject.activeInHierarchy ? color * tintedBy.currentTint : color;
}

/// <summary>A plain coloured rectangle (a panel backdrop). Draws like an <see cref="Image"/> without a sprite.</summary>
public sealed class Panel : Image { }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

/// <summary>A text label. <see cref="fontSize"/> is in canvas units (scaled with the canvas). Lines break at spaces when
/// <see cref="wrap"/> is on, and at '\n' always.</summary>
public sealed class Text : Graphic
{
    public Text() { raycastTarget = false; }

    public string text { get; set; } = "";
    public int fontSize { get; set; } = 24;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool wrap { get; set; } = true;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.15f;
}
