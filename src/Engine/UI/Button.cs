using System.Numerics;

namespace NineCalls.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A pressable widget over its object's rectangle. <see cref="onClick"/> fires when a pointer that went down on it
/// comes up on it; <see cref="onPress"/> / <see cref="onRelease"/> and <see cref="isHeld"/> serve hold-to-drive controls, and
/// several fingers may hold different buttons at once. Its look tints <see cref="targetGraphic"/> (by default the image on
/// the same object) with the colour of its state.</summary>
public sealed class Button : Component
{
    int heldBy;
    Graphic? _target;

    public bool interactable { get; set; } = true;
    public UIEvent onClick { get; } = new();
    public UIEvent onPress { get; } = new();
    public UIEvent onRelease { get; } = new();

    public Vector4 normalColor { get; set; } = Vector4.One;
    public Vector4 highlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Vector4 pressedColor { get; set; } = new(0.70f, 0.70f, 0.70f, 1f);
    public Vector4 disabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.5f);

    /// <summary>True while at least one pointer that went down on the button is still down.</summary>
    public bool isHeld => heldBy > 0;
    /// <summary>The mouse is over the button (and no finger is holding it).</summary>
    public bool isHovered { get; internal set; }

    public SelectionState state =>
        !interactable ? SelectionState.Disabled : isHeld ? SelectionState.Pressed : isHovered ? SelectionState.Highlighted : SelectionState.Normal;

    public Vector4 currentTint => state switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    public Graphic? targetGraphic
    {
        get => _target;
        set
        {
            if (_target != null && _target.tintedBy == this) _target.tintedBy = null;
            _target = value;
            if (_target != null) _target.tintedBy = this;
        }
    }

    protected internal override void Awake()
    {
        if (_target == null) targetGraphic = GetComponent<Image>();
        else _target.tintedBy = this;
    }

    protected internal override void OnDisable() => ReleaseAll();

    protected internal override void OnCopied()
    {
        heldBy = 0;
        _target = null;
    }

    internal void PointerDown()
    {
        heldBy++;
        if (heldBy == 1) onPress.Invoke();
    }

    /// <summary>One pointer lets go; a click when it came up over the button.</summary>
    internal void PointerUp(bool overButton)
    {
        if (heldBy <= 0) return;
        heldBy--;
        if (heldBy == 0) onRelease.Invoke();
        if (overButton && interactable && isActiveAndEnabled) onClick.Invoke();
    }

    /// <summary>Drops every hold without a click (the button went away or became disabled).</summary>
    internal void ReleaseAll()
    {
        if (heldBy <= 0) return;
        heldBy = 0;
        onRelease.Invoke();
    }

    /// <summary>Presses and releases the button as a tap would (tests and keyboard shortcuts).</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}
