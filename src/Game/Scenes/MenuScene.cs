/*
 * Assembles the main menu from code and wires its parts to two components on one object,
 * MainMenu_Gangster for the actions and MenuKeyboard for keyboard control. Build creates that
 * object first, then calls a builder for each page, and each builder stores its buttons in those
 * components as it goes. The overlays come after the pages, and the last steps hand the finished
 * pages to the controllers. Only the main page is active at the end; the episode page, the offer
 * and the overlays wait until they are switched on.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;
using NineCalls.Game.Platform;
using NineCalls.Game.Shell;
using static NineCalls.Game.Scenes.MenuSceneUi;

namespace NineCalls.Game.Scenes;

/// <summary>The main menu (build index 0): the main page, the episode page with its page-snapping cards, the offer
/// panel for a locked episode, the black overlay and the loading panel.</summary>
public static class MenuScene
{
    /// <summary>
    /// Used both to look the scene up and to load it, so it must match the name the scene is
    /// registered under.
    /// </summary>
    public const string FreeRideSceneName = "FreeRideMenu";
    public const string CallSceneName = "Call";

    /// <summary>
    /// SceneCatalog finds this method through the attribute and throws at discovery unless it stays
    /// public, static, void and without parameters.
    /// </summary>
    [GameScene(0, "Menu")]
    public static void Build()
    {
        // the controller first: its start (page restore) runs before any widget of the pages starts
        var menuObject = new GameObject("MainMenu");
        var menu = menuObject.AddComponent<MainMenu_Gangster>();
        var keys = menuObject.AddComponent<MenuKeyboard>();
        new GameObject("AudioListener").AddComponent<AudioListener>();

        var canvas = UiFactory.CreateCanvas("MenuCanvas");
        var root = canvas.transform;
        // Made first so that it lies behind the pages, which are later siblings under the same
        // root. It takes no pointer hits.
        UiFactory.CreateImage(root, "Backdrop", White, MenuSprites.Backdrop).raycastTarget = false;

        var main = BuildMainPage(root, menu, keys);
        var episodes = BuildEpisodePage(root, menu, keys);
        var offer = BuildOffer(root, menu, keys);

        // Made after the pages so that it covers them, with the loading panel following it for the
        // same reason. It begins transparent and inactive.
        var blackout = UiFactory.CreatePanel(root, "Blackout", new Vector4(0, 0, 0, 0));
        blackout.gameObject.AddComponent<BlackoutFade>();
        blackout.gameObject.SetActive(false);

        var load = UiFactory.CreatePanel(root, "LoadPanel", new Vector4(0.03f, 0.03f, 0.06f, 0.96f));
        var loading = UiFactory.CreateText(load.transform, "Loading", "LOADING", 56, White);
        loading.Place(0.5f, 0.5f, 0, 0, 800, 90);
        loading.gameObject.AddComponent<LoadingDots>();
        UiFactory.CreateText(load.transform, "Hint", "THE CITY IS WAKING UP", 22, new Vector4(1, 1, 1, 0.6f)).Place(0.5f, 0.5f, 0, -70, 800, 40);
        load.gameObject.SetActive(false);

        // The last child of the root, so the keyboard focus frame is drawn over whichever widget
        // it surrounds.
        var frame = Frame(root, "FocusFrame", Gold, 5f);
        frame.gameObject.SetActive(false);

        menu.mainMenu = main;
        menu.EpisodeMenu = episodes;
        menu.adPanel = offer;
        menu.blackout = blackout.gameObject;
        menu.loadPanel = load.gameObject;
        // The two sets of card pictures, one from NewCards and one from PlainCards, go to the
        // controller together; the cards themselves start with the plain picture.
        menu.Unlock = MenuSprites.NewCards();
        menu.LevelCleared = MenuSprites.PlainCards();
        // The order matters: index 0 is the sound-off picture and index 1 the sound-on one.
        menu.soundsSprite = new[] { MenuSprites.SoundOff, MenuSprites.SoundOn };

        // The keyboard component gets the same objects as the controller, so a page added to or
        // replaced in one must be changed in the other too.
        keys.mainMenu = main;
        keys.EpisodeMenu = episodes;
        keys.adPanel = offer;
        keys.blackout = blackout.gameObject;
        keys.loadPanel = load.gameObject;
        keys.focusFrame = frame;

        var painter = menuObject.AddComponent<MenuCardPainter>();
        painter.EpisodeMenu = episodes;
        // Read back from keys, where BuildEpisodePage put it, so this must come after that call;
        // before it the value isn't set.
        painter.scroll = keys.scroll;
    }

    static GameObject BuildMainPage(Transform root, MainMenu_Gangster menu, MenuKeyboard keys)
    {
        var page = UiFactory.CreateGroup(root, "MainMenuPage");
        var logo = UiFactory.CreateImage(page.transform, "Logo", White, MenuSprites.Logo);
        logo.raycastTarget = false;
        logo.Place(0.5f, 1f, 0, -40, 616, 196);

        // Collected in the order the buttons are added and handed to the keyboard component at the
        // end: play, free ride if present, then the bottom row from left to right. That gives six
        // entries or five.
        var buttons = new List<Button>();
        var play = Button(page.transform, "PlayButton", "PLAY", Gold, Ink, menu.Play, 44);
        play.Place(0.5f, 0.5f, 0, -10, 380, 96);
        buttons.Add(play);

        // The button is only made when the build list holds such a scene, so it can't lead to a
        // scene that isn't registered.
        bool freeRideExists = EngineContext.Current.Scenes.Find(FreeRideSceneName) != null;
        if (freeRideExists)
        {
            var ride = Button(page.transform, "FreeRideButton", "FREE RIDE", new Vector4(0.25f, 0.75f, 0.95f, 1f), Ink,
                () => SceneLoader.GetLoader().LoadScene(FreeRideSceneName), 32);
            ride.Place(0.5f, 0.5f, 0, -120, 380, 72);
            buttons.Add(ride);
        }

        // the bottom row: sound, more games, privacy policy, quit
        float y = 70f;
        // Made through UiFactory directly because it shows an icon instead of a label, and the
        // local Button helper expects a label to restyle.
        var sound = UiFactory.CreateButton(page.transform, "SoundButton", null, Glass, menu.soundChange);
        sound.GetComponent<Image>()!.sprite = MenuSprites.ButtonFace;
        sound.Place(0.5f, 0f, -420, y, 96, 72);
        var icon = UiFactory.CreateImage(sound.transform, "SoundIcon", White, MenuSprites.SoundOn);
        // The icon lies on top of the button and would otherwise take the click itself.
        icon.raycastTarget = false;
        icon.Place(0.5f, 0.5f, 0, 0, 56, 56);
        // Gives the controller the image to change when the sound is switched; the pictures for it
        // are assigned later in Build.
        menu.SoundImage = icon;
        buttons.Add(sound);

        var more = Button(page.transform, "MoreGamesButton", "MORE GAMES", Glass, White, menu.moregame, 24);
        more.Place(0.5f, 0f, -175, y, 250, 72);
        buttons.Add(more);
        var privacy = Button(page.transform, "PrivacyButton", "PRIVACY POLICY", Glass, White, menu.yinsizhengce, 24);
        privacy.Place(0.5f, 0f, 105, y, 270, 72);
        buttons.Add(privacy);
        var quit = Button(page.transform, "QuitButton", "QUIT", new Vector4(0.85f, 0.25f, 0.25f, 1f), White, menu.QuitGame, 26);
        quit.Place(0.5f, 0f, 355, y, 190, 72);
        buttons.Add(quit);

        UiFactory.CreateText(page.transform, "KeysHint", "ARROWS + ENTER TO CHOOSE   ESC TO GO BACK", 16, new Vector4(1, 1, 1, 0.45f))
            .Place(0.5f, 0f, 0, 18, 900, 24);
        keys.mainButtons = buttons.ToArray();
        return page.gameObject;
    }

    static GameObject BuildEpisodePage(Transform root, MainMenu_Gangster menu, MenuKeyboard keys)
    {
        var page = UiFactory.CreateGroup(root, "EpisodeMenuPage");
        UiFactory.CreatePanel(page.transform, "Shade", new Vector4(0, 0, 0, 0.35f)).raycastTarget = false;
        var title = UiFactory.CreateText(page.transform, "Title", "CHOOSE AN EPISODE", 44, White);
        title.fontStyle = FontStyle.Bold;
        title.Place(0.5f, 1f, 0, -28, 900, 60);

        // the scroll view: full width, the middle card is the current page
        var view = UiFactory.CreateGroup(page.transform, "EpisodeScroll");
        view.Place(0.5f, 0.5f, 0, 20, 1280, 440);
        var scroll = view.gameObject.AddComponent<ScrollViewSnap>();
        // The cards hang from the centre of this group, so its own small size doesn't limit them.
        // It is what the scroll component receives as its content.
        var content = UiFactory.CreateGroup(view.transform, "Pages");
        content.Place(0.5f, 0.5f, 0, 0, 10, 10);
        scroll.content = content;
        // Set before the loop below, which reads it to place the cards, so the layout and the
        // snapping use the same distance.
        scroll.pageSpacing = 380f;

        // One slot more than there are episodes, so that an episode number is its own index; slot
        // 0 stays null. The cards array beside it counts from 0, so episode 3 is Episodes[3] but
        // cards[2], and its card stands at x = 760.
        menu.Episodes = new Image[MainMenu_Gangster.EpisodeCount + 1];
        var cards = new Button[MainMenu_Gangster.EpisodeCount];
        for (int e = 1; e <= MainMenu_Gangster.EpisodeCount; e++)
        {
            // A copy for the click handler. The loop variable is shared by all passes, so without
            // the copy each card would open EpisodeCount + 1.
            int episode = e;
            var card = UiFactory.CreateImage(content.transform, $"Episode{e}", White, MenuSprites.PlainCard(e));
            card.Place(0.5f, 0.5f, (e - 1) * scroll.pageSpacing, 0, MenuArt.CardWidth, MenuArt.CardHeight);
            var button = card.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => menu.OpenEpisode(episode));
            var veil = UiFactory.CreateImage(card.transform, "Lock", White, MenuSprites.LockVeil);
            // Lets clicks through to the card, so a locked episode still reaches OpenEpisode.
            veil.raycastTarget = false;
            var mark = card.gameObject.AddComponent<EpisodeLockMark>();
            mark.episode = e;
            mark.veil = veil.gameObject;
            menu.Episodes[e] = card;
            cards[e - 1] = button;
        }

        // No click handler is given here; the arrows are handed to the scroll component below.
        var prev = UiFactory.CreateButton(page.transform, "PrevButton", null, White);
        prev.GetComponent<Image>()!.sprite = MenuSprites.ArrowLeft;
        prev.Place(0.5f, 0.5f, -560, 20, 80, 80);
        var next = UiFactory.CreateButton(page.transform, "NextButton", null, White);
        next.GetComponent<Image>()!.sprite = MenuSprites.ArrowRight;
        next.Place(0.5f, 0.5f, 560, 20, 80, 80);
        scroll.prevButton = prev;
        scroll.nextButton = next;

        var dots = UiFactory.CreateGroup(page.transform, "Pagination");
        // The width is nine steps of 28, or 252, while the loop below makes one dot per episode.
        // Keep the 9 in step with EpisodeCount so that the row stays centred.
        dots.Place(0.5f, 0f, 0, 118, 9 * 28, 20);
        for (int i = 0; i < MainMenu_Gangster.EpisodeCount; i++)
        {
            var dot = UiFactory.CreateImage(dots.transform, $"Dot{i}", White, MenuSprites.Dot);
            dot.raycastTarget = false;
            dot.Place(0f, 0.5f, i * 28 + 4, 0, 18, 18);
        }
        scroll.pagination = dots.transform;

        var back = Button(page.transform, "BackButton", "BACK", Glass, White, menu.Back, 28);
        back.Place(0f, 0f, 40, 30, 200, 70);
        var prologue = Button(page.transform, "PrologueButton", "PROLOGUE: THE CALL", Gold, Ink,
            () => SceneLoader.GetLoader().LoadScene(CallSceneName), 24);
        prologue.Place(1f, 0f, -40, 30, 340, 70);

        keys.scroll = scroll;
        keys.episodeButtons = cards;
        // Left to right as on screen. Back is also stored separately as backButton.
        keys.episodeFooter = new[] { back, prologue };
        keys.backButton = back;
        // Hidden only after everything in it is built and wired; the controller shows it through
        // its EpisodeMenu reference.
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    static GameObject BuildOffer(Transform root, MainMenu_Gangster menu, MenuKeyboard keys)
    {
        var panel = UiFactory.CreatePanel(root, "AdPanel", new Vector4(0, 0, 0, 0.7f));
        var box = UiFactory.CreatePanel(panel.transform, "Box", new Vector4(0.09f, 0.09f, 0.16f, 0.98f));
        box.Place(0.5f, 0.5f, 0, 0, 640, 340);
        Frame(box.transform, "Border", new System.Numerics.Vector4(1f, 0.78f, 0.2f, 0.7f), 3f);
        var heading = UiFactory.CreateText(box.transform, "Heading", "EPISODE LOCKED", 40, Gold);
        heading.fontStyle = FontStyle.Bold;
        heading.Place(0.5f, 1f, 0, -30, 600, 56);
        UiFactory.CreateText(box.transform, "Body", "Watch a short video to play this episode once.\nClear it to open the next ones for good.", 24, White)
            .Place(0.5f, 0.5f, 0, 20, 580, 110);
        var watch = Button(box.transform, "WatchButton", "WATCH VIDEO", Gold, Ink, menu.Video, 28);
        watch.Place(0.5f, 0f, -140, 40, 250, 70);
        // Only hides the panel, leaving the episode page beneath as it was. The handler captures
        // the panel, so it needs no help from the controller.
        var close = Button(box.transform, "CloseButton", "NOT NOW", Glass, White, () => panel.gameObject.SetActive(false), 26);
        close.Place(0.5f, 0f, 140, 40, 230, 70);
        keys.offerButtons = new[] { watch, close };
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
