using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The menu's black overlay: each time it is switched on it fades to black, stays black while the pages
/// switch under it, fades back and switches itself off. It takes pointers while it shows.</summary>
public class BlackoutFade : Behaviour
{
    public float fadeIn = 0.45f;
    public float hold = 0.6f;
    public float fadeOut = 0.45f;
    /// <summary>Stay black (a scene load is under way): no fade back.</summary>
    public bool stayBlack;
    Image? overlay;
    float shownFor;

    protected override void Awake() => overlay = GetComponent<Image>();

    protected override void OnEnable()
    {
        shownFor = 0f;
        SetAlpha(0f);
    }

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        float a;
        if (shownFor < fadeIn) a = shownFor / fadeIn;
        else if (stayBlack || shownFor < fadeIn + hold) a = 1f;
        else a = 1f - (shownFor - fadeIn - hold) / fadeOut;
        if (a <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        SetAlpha(Math.Min(1f, a));
    }

    void SetAlpha(float a)
    {
        if (overlay == null) return;
        var c = overlay.color;
        overlay.color = new Vector4(c.X, c.Y, c.Z, a);
    }
}
