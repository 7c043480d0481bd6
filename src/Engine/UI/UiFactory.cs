using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Shortcuts for scene builders: UI objects with their rectangle and widget in one call. Position them
/// afterwards through <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>.</summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty UI object (a group) under <paramref name="parent"/>, stretched over it.</summary>
    public static RectTransform CreateGroup(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Stretch();
    }

    public static Panel CreatePanel(Transform parent, string name, Vector4 color)
    {
        var p = CreateGroup(parent, name).gameObject.AddComponent<Panel>();
        p.color = color;
        return p;
    }

    public static Image CreateImage(Transform parent, string name, Vector4 color, Sprite? sprite = null)
    {
        var img = CreateGroup(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>An image that shows a fraction of itself (health bars, parking progress).</summary>
    public static Image CreateFillImage(Transform parent, string name, Vector4 color, Image.FillMethod method, float amount = 1f, Sprite? sprite = null)
    {
        var img = CreateImage(parent, name, color, sprite);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize, Vector4 color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = CreateGroup(parent, name).gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = alignment;
        return t;
    }

    /// <summary>A button with a background image and, when <paramref name="label"/> is given, a centred label child named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string? label, Vector4 color, Action? onClick = null, int fontSize = 28)
    {
        var img = CreateImage(parent, name, color);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label != null) CreateText(img.transform, "Text", label, fontSize, new Vector4(0.1f, 0.1f, 0.1f, 1f));
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    public static Slider CreateSlider(Transform parent, string name, float value = 0f, float min = 0f, float max = 1f)
    {
        var s = CreateGroup(parent, name).gameObject.AddComponent<Slider>();
        s.minValue = min; s.maxValue = max; s.SetValueWithoutNotify(value);
        return s;
    }
}
