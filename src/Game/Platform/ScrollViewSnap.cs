using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>A page-snapping horizontal scroll view. The children of <see cref="content"/> are its pages, set side by side
/// <see cref="pageSpacing"/> apart; dragging moves them with the pointer and, on release, they glide to the nearest page
/// (or the next one when the drag was long enough); the arrow buttons step one page. <see cref="StartingScreen"/> is the
/// page it opens on, read when it starts.</summary>
public sealed class ScrollViewSnap : Behaviour
{
    public RectTransform? content;
    /// <summary>Canvas units between the centres of two pages.</summary>
    public float pageSpacing = 420f;
    /// <summary>The zero-based page to open on; set it before the view starts.</summary>
    public int StartingScreen;
    public Button? nextButton;
    public Button? prevButton;
    /// <summary>Page dots: child i is lit while page i shows (optional).</summary>
    public Transform? pagination;
    public Vector4 dotOn = new(1f, 0.78f, 0.2f, 1f);
    public Vector4 dotOff = new(1f, 1f, 1f, 0.35f);
    /// <summary>How fast the pages glide to their place (per second; higher is snappier).</summary>
    public float snapSharpness = 14f;
    /// <summary>Canvas units a press must travel before it counts as a drag (and no longer as a tap on a page).</summary>
    public float dragThreshold = 14f;
    /// <summary>A drag this fraction of a page long turns the page.</summary>
    public float flickFraction = 0.18f;

    int currentPage;
    float offset;            // content x in canvas units; page p shows at -p * pageSpacing
    bool pressed, dragging;
    float pressPointerX, pressOffset;
    Button[] pageButtons = Array.Empty<Button>();
    Vector4[] savedDisabledColours = Array.Empty<Vector4>();

    public int CurrentPage => currentPage;
    public int PageCount => content == null ? 0 : content.transform.childCount;
    public bool IsDragging => dragging;
    /// <summary>The content's position in pages (fractional while it moves).</summary>
    public float ScrollPosition => pageSpacing > 0f ? -offset / pageSpacing : 0f;
    /// <summary>True when the pages rest on the current page.</summary>
    public bool IsSettled => !pressed && MathF.Abs(offset - TargetOffset(currentPage)) < 0.5f;
    /// <summary>Raised with the new page whenever the current page changes.</summary>
    public event Action<int>? PageChanged;

    protected override void Start()
    {
        var pages = content!.transform;
        for (int i = 0; i < pages.childCount; i++)
        {
            var rt = pages.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = new Vector2(i * pageSpacing, rt.anchoredPosition.Y);
        }
        pageButtons = content.GetComponentsInChildren<Button>(true);
        savedDisabledColours = new Vector4[pageButtons.Length];
        nextButton?.onClick.AddListener(NextScreen);
        prevButton?.onClick.AddListener(PreviousScreen);
        currentPage = ClampPage(StartingScreen);
        offset = TargetOffset(currentPage);
        Apply();
    }

    public void NextScreen() => GoToScreen(currentPage + 1);
    public void PreviousScreen() => GoToScreen(currentPage - 1);

    /// <summary>Glides to page <paramref name="page"/> (clamped to the pages there are).</summary>
    public void GoToScreen(int page)
    {
        int p = ClampPage(page);
        if (p == currentPage) return;
        currentPage = p;
        PageChanged?.Invoke(p);
        Apply();
    }

    /// <summary>Jumps to a page at once, without gliding.</summary>
    public void SnapTo(int page)
    {
        GoToScreen(page);
        offset = TargetOffset(currentPage);
        Apply();
    }

    protected override void Update()
    {
        TrackPointer();
        if (!pressed)
        {
            float target = TargetOffset(currentPage);
            float k = 1f - MathF.Exp(-snapSharpness * Time.unscaledDeltaTime);
            offset += (target - offset) * k;
            if (MathF.Abs(target - offset) < 0.5f) offset = target;
        }
        Apply();
    }

    void TrackPointer()
    {
        bool down = PointerDown(out var screenPos);
        float scale = CanvasScale();
        if (down && !pressed)
        {
            var rt = GetComponent<RectTransform>();
            if (rt == null || !rt.GetScreenRect().Contains(screenPos)) return;
            pressed = true;
            dragging = false;
            pressPointerX = screenPos.X / scale;
            pressOffset = offset;
            return;
        }
        if (!pressed) return;
        if (down)
        {
            float moved = screenPos.X / scale - pressPointerX;
            if (!dragging && MathF.Abs(moved) >= dragThreshold) BeginDrag();
            if (dragging) offset = RubberBand(pressOffset + moved);
            return;
        }
        // released
        pressed = false;
        if (!dragging) return;
        EndDrag();
        float dragged = offset - pressOffset;
        int page = ClampPage((int)MathF.Round(-offset / pageSpacing));
        if (page == currentPage && MathF.Abs(dragged) >= pageSpacing * flickFraction)
            page = ClampPage(currentPage + (dragged < 0f ? 1 : -1));
        GoToScreen(page);
    }

    /// <summary>While the pages are dragged their buttons ignore the release, so a drag never opens a page.</summary>
    void BeginDrag()
    {
        dragging = true;
        for (int i = 0; i < pageButtons.Length; i++)
        {
            savedDisabledColours[i] = pageButtons[i].disabledColor;
            pageButtons[i].disabledColor = pageButtons[i].normalColor;
            pageButtons[i].interactable = false;
        }
    }

    void EndDrag()
    {
        dragging = false;
        for (int i = 0; i < pageButtons.Length; i++)
        {
            pageButtons[i].interactable = true;
            pageButtons[i].disabledColor = savedDisabledColours[i];
        }
    }

    /// <summary>Past the first and last page the pages follow the pointer at a third of its pace.</summary>
    float RubberBand(float x)
    {
        float max = 0f, min = TargetOffset(Math.Max(0, PageCount - 1));
        if (x > max) return max + (x - max) / 3f;
        if (x < min) return min + (x - min) / 3f;
        return x;
    }

    static bool PointerDown(out Vector2 position)
    {
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            position = t.position;
            return t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled;
        }
        position = Input.mousePosition;
        return Input.GetMouseButton(0);
    }

    float CanvasScale()
    {
        var canvas = GetComponentInParent<Canvas>();
        float s = canvas?.scaleFactor ?? 1f;
        return s > 0f ? s : 1f;
    }

    float TargetOffset(int page) => -page * pageSpacing;
    int ClampPage(int page) => Math.Clamp(page, 0, Math.Max(0, PageCount - 1));

    void Apply()
    {
        if (content == null) return;
        content.anchoredPosition = new Vector2(offset, content.anchoredPosition.Y);
        if (prevButton != null) prevButton.gameObject.SetActive(currentPage > 0);
        if (nextButton != null) nextButton.gameObject.SetActive(currentPage < PageCount - 1);
        if (pagination != null)
            for (int i = 0; i < pagination.childCount; i++)
            {
                var dot = pagination.GetChild(i).gameObject.GetComponent<Image>();
                if (dot != null) dot.color = i == currentPage ? dotOn : dotOff;
            }
    }
}
