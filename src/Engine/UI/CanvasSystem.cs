using System.Numerics;

namespace NineCalls.Engine;

/// <summary>One laid-out widget of this frame: its component, its rectangle in window pixels (origin bottom left) and the
/// mapping from its layout space (for fills, which are computed before scaling).</summary>
public readonly struct UiElement
{
    public readonly Component widget;
    public readonly Rect screenRect;
    public readonly Canvas canvas;
    internal readonly UiMapping mapping;
    internal readonly Rect localRect;

    internal UiElement(Component widget, Canvas canvas, UiMapping mapping, Rect localRect)
    {
        this.widget = widget; this.canvas = canvas; this.mapping = mapping; this.localRect = localRect;
        screenRect = mapping.Apply(localRect);
    }

    /// <summary>The canvas scale at this element (window pixels per layout unit), for font sizes.</summary>
    public float scale => mapping.ScaleY;
}

/// <summary>Lays out the active canvases (hierarchy order: parents under children, earlier siblings under later ones),
/// and dispatches pointers to buttons and sliders before the world sees them: the topmost widget under a pointer takes
/// it, and <see cref="InputState.pointerOverUI"/> tells the world code to leave it alone.</summary>
public sealed class CanvasSystem
{
    readonly EngineContext ctx;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedCanvases = new();
    readonly List<UiElement> elements = new();
    readonly List<(int id, Component handler)> pointers = new();
    readonly List<int> seenIds = new();
    long nextOrder;
    Button? hovered;

    CanvasSystem(EngineContext ctx) { this.ctx = ctx; }

    public static CanvasSystem Of(EngineContext ctx)
    {
        var s = ctx.GetService<CanvasSystem>();
        if (s == null) { s = new CanvasSystem(ctx); ctx.SetService(s); }
        return s;
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The widgets of the last layout, in draw order.</summary>
    public IReadOnlyList<UiElement> Elements => elements;

    internal void Add(Canvas c)
    {
        if (c.registryIndex >= 0 && c.registryIndex < canvases.Count && canvases[c.registryIndex] == c) return;
        c.order = nextOrder++;
        c.registryIndex = canvases.Count;
        canvases.Add(c);
    }

    internal void Remove(Canvas c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= canvases.Count || canvases[i] != c) return;
        canvases.RemoveAt(i);
        for (int k = i; k < canvases.Count; k++) canvases[k].registryIndex = k;
        c.registryIndex = -1;
    }

    /// <summary>Lays out every active canvas for the current window size into <see cref="Elements"/>.</summary>
    public void Layout()
    {
        elements.Clear();
        sortedCanvases.Clear();
        foreach (var c in canvases)
        {
            // a canvas inside another canvas is drawn as part of the outer one
            var p = c.transform.parent;
            if (p != null && p.gameObject.GetComponentInParent<Canvas>() != null) continue;
            sortedCanvases.Add(c);
        }
        for (int i = 1; i < sortedCanvases.Count; i++)
        {
            var x = sortedCanvases[i]; int j = i - 1;
            while (j >= 0 && (sortedCanvases[j].sortingOrder > x.sortingOrder || sortedCanvases[j].sortingOrder == x.sortingOrder && sortedCanvases[j].order > x.order))
            { sortedCanvases[j + 1] = sortedCanvases[j]; j--; }
            sortedCanvases[j + 1] = x;
        }
        foreach (var c in sortedCanvases)
        {
            float s = c.scaleFactor;
            var size = c.size;
            var root = new UiMapping(s, s, 0, 0);
            var rootRect = new Rect(0, 0, size.X, size.Y);
            AddWidgets(c.gameObject, c, root, rootRect);
            var children = c.transform.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, c, root, rootRect);
        }
    }

    void Walk(GameObject o, Canvas canvas, UiMapping parent, Rect parentRect)
    {
        if (!o.activeInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        UiMapping m; Rect local;
        if (rt != null) m = UiMapping.Child(parent, parentRect, rt, out local);
        else { m = parent; local = parentRect; }
        AddWidgets(o, canvas, m, local);
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, canvas, m, local);
    }

    void AddWidgets(GameObject o, Canvas canvas, UiMapping m, Rect local)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed || !c.enabled) continue;
            if (c is Graphic or Slider) elements.Add(new UiElement(c, canvas, m, local));
        }
    }

    /// <summary>The topmost element under a window point that takes pointers, and the button or slider it belongs to.</summary>
    public bool HitTest(Vector2 screen, out Component? handler)
    {
        handler = null;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.screenRect.Contains(screen)) continue;
            if (!TakesPointer(e.widget)) continue;
            handler = FindHandler(e.widget);
            return true;
        }
        return false;
    }

    static bool TakesPointer(Component w) => w switch
    {
        Slider => true,
        Graphic g => g.raycastTarget && (g.color.W > 0.001f || g.GetComponent<Button>() != null),
        _ => false,
    };

    static Component? FindHandler(Component w)
    {
        for (var t = w.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            var b = o.GetComponent<Button>();
            if (b != null && b.enabled) return b;
            var s = o.GetComponent<Slider>();
            if (s != null && s.enabled) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Step 1 of the frame, right after input is read: presses, holds, releases, clicks, slider drags, hover
    /// and <see cref="InputState.pointerOverUI"/>.</summary>
    internal void ProcessInput(InputState input)
    {
        Layout();
        bool over = HitTest(input.mousePosition, out var mouseHandler);
        SetHovered(input.touchCount == 0 || !input.GetMouseButton(0) ? mouseHandler as Button : null);

        seenIds.Clear();
        if (input.touchCount > 0)
        {
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                bool hit = HitTest(t.position, out var h);
                if (t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled && hit) over = true;
                Pointer(t.fingerId, t.position, t.phase, hit ? h : null, hit);
                seenIds.Add(t.fingerId);
            }
        }
        else
        {
            const int mouseId = -1;
            if (input.GetMouseButtonDown(0)) Pointer(mouseId, input.mousePosition, TouchPhase.Began, mouseHandler, over);
            else if (input.GetMouseButton(0)) Pointer(mouseId, input.mousePosition, TouchPhase.Moved, mouseHandler, over);
            else if (input.GetMouseButtonUp(0)) Pointer(mouseId, input.mousePosition, TouchPhase.Ended, mouseHandler, over);
            if (input.GetMouseButton(0) || input.GetMouseButtonUp(0)) seenIds.Add(mouseId);
        }
        // pointers that vanished without an end (a touch list cleared) let go without a click
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            if (seenIds.Contains(pointers[i].id)) continue;
            Release(pointers[i].handler, false);
            pointers.RemoveAt(i);
        }
        input.pointerOverUI = over;
    }

    void Pointer(int id, Vector2 pos, TouchPhase phase, Component? handler, bool hit)
    {
        int slot = -1;
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].id == id) { slot = i; break; }
        switch (phase)
        {
            case TouchPhase.Began:
                if (slot >= 0) { Release(pointers[slot].handler, false); pointers.RemoveAt(slot); }
                if (handler is Button b && b.interactable) { pointers.Add((id, b)); b.PointerDown(); }
                else if (handler is Slider s && s.interactable) { pointers.Add((id, s)); s.isDragged = true; Drag(s, pos); }
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (slot >= 0 && pointers[slot].handler is Slider ds && ds.isActiveAndEnabled) Drag(ds, pos);
                break;
            default:
                if (slot >= 0)
                {
                    var h = pointers[slot].handler;
                    pointers.RemoveAt(slot);
                    if (h is Slider us) Drag(us, pos);
                    Release(h, hit && ReferenceEquals(handler, h));
                }
                break;
        }
    }

    static void Release(Component h, bool over)
    {
        if (h is Button b) b.PointerUp(over);
        else if (h is Slider s) s.isDragged = false;
    }

    void Drag(Slider s, Vector2 pos)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        if (r.width <= 0) return;
        s.normalizedValue = (pos.X - r.x) / r.width;
    }

    void SetHovered(Button? b)
    {
        if (hovered == b) return;
        if (hovered != null) hovered.isHovered = false;
        hovered = b;
        if (b != null) b.isHovered = true;
    }

    /// <summary>Runs the dispatch when the engine has canvases (called by the frame loop).</summary>
    internal static void ProcessFrame(EngineContext ctx) => ctx.GetService<CanvasSystem>()?.ProcessInput(ctx.Input);
}
