/*
 * Draws the state of a DesktopHost and also drives its clock. Create builds the widgets once,
 * hidden, and then each Update ticks the host and copies its texts, countdown and open page into
 * them. The host owns that state; the overlay remembers just the last countdown and page it
 * showed, to notice changes. The Close button goes the other way, through ClosePage, and the panel
 * disappears when Update next compares pages. If this Update stops running, so do the host's
 * timers and its report of a finished video.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Shows what the desktop host has up: the corner card (never catches a pointer), the sponsor
/// video card with its countdown, and the more-games and privacy pages. Lives across scene loads and
/// runs on real time, so a paused game does not freeze an advert.</summary>
public sealed class HostDesktopOverlay : Behaviour
{
    /// <summary>
    /// Create sets this right after adding the component. Update and the Close button use it
    /// without a null check, so it must be set before the first Update.
    /// </summary>
    public DesktopHost host = null!;

    GameObject cornerCard = null!;
    Text cornerText = null!;
    GameObject videoCard = null!;
    Text videoCountdown = null!;
    GameObject pagePanel = null!;
    Text pageTitle = null!;
    Text pageBody = null!;
    /// <summary>
    /// The whole seconds last written. The value -1 can't match a real countdown, which is clamped
    /// at 0, so going back to it between videos makes the next one write its text at once.
    /// </summary>
    int shownCountdown = -1;
    HostPage shownPage = HostPage.None;

    static readonly Vector4 CardColor = new(0.08f, 0.09f, 0.12f, 0.82f);
    static readonly Vector4 Gold = new(1f, 0.82f, 0.3f, 1f);
    static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    /// <summary>Builds the overlay's canvas under <paramref name="root"/>.</summary>
    public static HostDesktopOverlay Create(DesktopHost host)
    {
        var canvas = UiFactory.CreateCanvas("HostOverlay", sortingOrder: 1000);
        var overlay = canvas.gameObject.AddComponent<HostDesktopOverlay>();
        overlay.host = host;
        overlay.Build(canvas.transform);
        World.DontDestroyOnLoad(canvas.gameObject);
        return overlay;
    }

    void Build(Transform root)
    {
        var card = UiFactory.CreatePanel(root, "CornerCard", CardColor);
        card.raycastTarget = false;
        card.rectTransform!.Place(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(300f, 64f));
        cornerText = UiFactory.CreateText(card.transform, "Text", "", 18, Gold, TextAnchor.MiddleCenter);
        cornerText.rectTransform!.Stretch(8f);
        cornerCard = card.gameObject;
        cornerCard.SetActive(false);

        var video = UiFactory.CreatePanel(root, "SponsorVideo", new Vector4(0.02f, 0.02f, 0.04f, 1f));
        var title = UiFactory.CreateText(video.transform, "Title", "Sponsor video", 56, Gold, TextAnchor.MiddleCenter);
        title.rectTransform!.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900f, 90f));
        var note = UiFactory.CreateText(video.transform, "Note", "Your episode opens when the video ends.", 26, White, TextAnchor.MiddleCenter);
        note.rectTransform!.Place(new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(900f, 50f));
        videoCountdown = UiFactory.CreateText(video.transform, "Countdown", "", 40, White, TextAnchor.MiddleCenter);
        videoCountdown.rectTransform!.Place(new Vector2(0.5f, 0.34f), Vector2.Zero, new Vector2(400f, 60f));
        videoCard = video.gameObject;
        videoCard.SetActive(false);

        // Created after the other two panels, so it lies over them when more than one is showing.
        var page = UiFactory.CreatePanel(root, "HostPage", new Vector4(0.05f, 0.06f, 0.09f, 0.96f));
        pageTitle = UiFactory.CreateText(page.transform, "Title", "", 44, Gold, TextAnchor.MiddleCenter);
        pageTitle.rectTransform!.Place(new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(1000f, 70f));
        pageBody = UiFactory.CreateText(page.transform, "Body", "", 26, White, TextAnchor.UpperLeft);
        pageBody.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 360f));
        // The lambda reads the host field when clicked, not when the button is built.
        var close = UiFactory.CreateButton(page.transform, "Close", "Close", Gold, () => host.ClosePage());
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(220f, 64f));
        pagePanel = page.gameObject;
        // Must start hidden to agree with shownPage, which starts as None: Update touches this
        // panel only when the page changes, so an active one would stay up.
        pagePanel.SetActive(false);
    }

    protected override void Update()
    {
        // Runs before the widgets are refreshed, so a video that ends in this tick has already
        // lost its VideoText and its card is hidden in the same frame.
        host.Tick(Time.unscaledDeltaTime);

        bool corner = host.CornerCardText.Length > 0;
        if (corner) cornerText.text = host.CornerCardText;
        cornerCard.SetActive(corner);

        bool video = host.VideoText != null;
        videoCard.SetActive(video);
        if (video)
        {
            // Rounds up, so 4.2 seconds left reads "5 s" and the last second reads "1 s". Zero
            // isn't shown, because Tick clears VideoText on reaching it.
            int seconds = (int)MathF.Ceiling(host.VideoRemaining);
            if (seconds != shownCountdown)
            {
                shownCountdown = seconds;
                videoCountdown.text = seconds.ToString() + " s";
            }
        }
        else shownCountdown = -1;

        // Comparing with the last page also handles a direct switch from one page to the other. On
        // a change to None the panel is hidden and keeps its old words until a page opens again.
        if (host.OpenPage != shownPage)
        {
            shownPage = host.OpenPage;
            pagePanel.SetActive(shownPage != HostPage.None);
            if (shownPage == HostPage.MoreGames)
            {
                pageTitle.text = "More to play in NineCalls";
                pageBody.text = HostPageTexts.MoreGames;
            }
            else if (shownPage == HostPage.Privacy)
            {
                pageTitle.text = "Privacy";
                pageBody.text = HostPageTexts.Privacy;
            }
        }
    }
}

/// <summary>The words of the host's in-game pages.</summary>
public static class HostPageTexts
{
    public const string MoreGames =
        "Story episodes — nine calls, nine jobs across the city.\n\n" +
        "Free ride — drive the city at your own pace, with traffic and people about.\n\n" +
        "Passenger stops — pick people up, drop them off, earn cash and clear the level.";

    public const string Privacy =
        "NineCalls collects nothing about you.\n\n" +
        "Your progress and settings stay in a small file on this computer. The game sends nothing " +
        "over the network, shows no tracking adverts and has no accounts.";
}
