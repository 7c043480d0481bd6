using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Shell;

/// <summary>The splash screen's title card: starts the splash delay when it starts (as an animation event at the
/// card's first frame would), fades the title in, and meanwhile paints the menu's pictures one per frame so the
/// menu opens without a wait.</summary>
public class SplashTitleCard : Behaviour
{
    public SplashScene? splash;
    /// <summary>Fades in over <see cref="fadeIn"/> seconds.</summary>
    public Graphic[] title = Array.Empty<Graphic>();
    public float fadeIn = 0.8f;
    public bool prewarmMenu = true;
    Vector4[] baseColours = Array.Empty<Vector4>();
    float shownFor;

    protected override void Start()
    {
        baseColours = new Vector4[title.Length];
        for (int i = 0; i < title.Length; i++) baseColours[i] = title[i].color;
        SetAlpha(0f);
        splash!.LoadScene();
    }

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        SetAlpha(Math.Clamp(shownFor / fadeIn, 0f, 1f));
        // the first frames only draw the card; painting starts once it is on screen
        if (prewarmMenu && Time.frameCount > 2) prewarmMenu = MenuSprites.PrewarmNext();
    }

    void SetAlpha(float a)
    {
        for (int i = 0; i < title.Length; i++)
        {
            var c = baseColours[i];
            title[i].color = new Vector4(c.X, c.Y, c.Z, c.W * a);
        }
    }
}
