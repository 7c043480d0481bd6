/*
 * Drives the main menu through a headless engine and checks what it stores, shows, loads and asks
 * of its host. Each test seeds preferences, loads the menu scene, runs frames by hand, presses
 * buttons found by object name, then reads preferences, panels, log lines, the recorded host calls
 * or the active build index. The preferences must be seeded before the scene loads, because the
 * menu reads them as it starts. The waiting episode is a static field that each new world resets
 * to empty, so these tests share a collection that does not run in parallel.
 */
using NineCalls.Engine;
using NineCalls.Game.Content;
using NineCalls.Game.Platform;
using NineCalls.Game.Shell;
using static NineCalls.Game.Tests.ShellTestWorld;

namespace NineCalls.Game.Tests;

[Collection(ShellStatics.Name)]
public class ShellMenuTests
{
    /// <summary>
    /// Seeds the preferences through the world's constructor, so they are in place before the scene
    /// is built. The single frame after the load is enough for the menu to have applied its start
    /// state. The caller owns the world and must dispose it.
    /// </summary>
    static ShellTestWorld OpenMenu(Action<IPreferenceStore>? prefs = null)
    {
        var w = new ShellTestWorld(prefs);
        w.Load("Menu");
        w.Ctx.RunFrames(1);
        return w;
    }

    /// <summary>The menu opened on its episode page (as an episode's home button leaves it), so the cards can be pressed.</summary>
    static ShellTestWorld OpenEpisodePage(Action<IPreferenceStore>? prefs = null) =>
        OpenMenu(p => { p.SetInt("MenuPanel", 1); prefs?.Invoke(p); });

    /// <summary>
    /// Looked up again on each use in the current engine, so no reference outlives its world. It
    /// throws when no live object has the name, for example if no menu has been built.
    /// </summary>
    static MainMenu_Gangster Menu => Get<MainMenu_Gangster>("MainMenu");
    static Button Card(int episode) => Get<Button>($"Episode{episode}");

    /// <summary>
    /// Starts with no stored keys. GetInt alone could not tell a stored ShowBanner of 0 from a
    /// missing key, hence the extra HasKey check.
    /// </summary>
    [Fact]
    public void First_launch_writes_the_start_keys_and_only_episode_1_is_open()
    {
        using var w = OpenMenu();
        var p = w.Ctx.Prefs;
        Assert.Equal(1, p.GetInt("Episode"));
        Assert.Equal(0, p.GetInt("ShowBanner"));
        Assert.True(p.HasKey("ShowBanner"));
        Assert.Equal(1, p.GetInt("RemoveBanner"));
        Assert.True(Menu.mainMenu!.activeSelf);
        Assert.False(Menu.EpisodeMenu!.activeSelf);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Same(Menu.soundsSprite[1], Menu.SoundImage!.sprite);

        // Card 1 equals the stored Episode of 1 and gets the Unlock sprite. The locked cards carry
        // the same LevelCleared sprite as finished ones, so only the lock mark tells them apart.
        // They stay interactable because pressing one has to bring up the offer.
        Assert.Same(Menu.Unlock[1], Menu.Episodes[1].sprite);
        for (int e = 2; e <= 9; e++)
        {
            Assert.Same(Menu.LevelCleared[e], Menu.Episodes[e].sprite);
            Assert.True(Card(e).interactable);
            Assert.True(Get<EpisodeLockMark>($"Episode{e}").IsLocked);
        }
        Assert.False(Get<EpisodeLockMark>("Episode1").IsLocked);
        var log = w.Ctx.Log.Tail(3).ToArray();
        Assert.Equal(new[] { "=======", "---------------------------1", "1" }, log);
    }

    /// <summary>
    /// With Episode at 1, card 2 is locked. Its press leaves "2" in the static field, where the
    /// video request later finds it, and does not raise the stored Episode. Ten frames are as long
    /// as an open card gets to change the scene, so a load started by mistake would show.
    /// </summary>
    [Fact]
    public void A_locked_episode_stores_its_number_and_shows_the_offer_without_loading()
    {
        using var w = OpenEpisodePage();
        Card(2).Press();
        Assert.Equal("2", MainMenu_Gangster.Scene);
        Assert.True(Menu.adPanel!.activeSelf);
        w.Ctx.RunFrames(10);
        Assert.Equal("Menu", w.Active.name);
        Assert.False(Menu.loadPanel!.activeSelf);
        Assert.Equal(1, w.Ctx.Prefs.GetInt("Episode"));
    }

    /// <summary>
    /// The rule is pressed &lt;= stored. With 4 stored, 3 and 4 open and 5 does not; 10 stands for
    /// all nine cleared, so 9 opens.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(4, 3, true)]
    [InlineData(4, 4, true)]
    [InlineData(4, 5, false)]
    [InlineData(10, 9, true)]
    public void An_episode_opens_when_its_number_is_at_most_Episode(int stored, int pressed, bool opens)
    {
        using var w = OpenEpisodePage(p => p.SetInt("Episode", stored));
        Card(pressed).Press();
        if (opens)
        {
            Assert.True(Menu.blackout!.activeSelf);
            Assert.True(Menu.loadPanel!.activeSelf);
            Assert.Contains("不看视频----" + pressed, w.Ctx.Log.Tail(5));
            // The world registers episode n at build index n, so the pressed number is also the
            // index to wait for. Index 0 in the other branch is the menu itself.
            Assert.True(w.Ctx.RunUntil(() => w.Active.buildIndex == pressed, 10));
        }
        else
        {
            Assert.True(Menu.adPanel!.activeSelf);
            w.Ctx.RunFrames(10);
            Assert.Equal(0, w.Active.buildIndex);
        }
    }

    /// <summary>
    /// The stored 10 lies past the last card, so no card matches it and none gets the Unlock
    /// sprite. The final check shows that the start-up defaults do not overwrite a value already
    /// stored.
    /// </summary>
    [Fact]
    public void With_all_nine_cleared_every_card_is_plain_and_open()
    {
        using var w = OpenMenu(p => p.SetInt("Episode", 10));
        for (int e = 1; e <= 9; e++)
        {
            Assert.Same(Menu.LevelCleared[e], Menu.Episodes[e].sprite);
            Assert.False(Get<EpisodeLockMark>($"Episode{e}").IsLocked);
        }
        Assert.Equal(10, w.Ctx.Prefs.GetInt("Episode"));
    }

    /// <summary>
    /// A MenuPanel of 0 shows the main page, and n from 1 up shows the episode page scrolled to n -
    /// 1, so 3 gives scroll page 2. A scrollPage of -1 in a row only means that there is no scroll
    /// position to check.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, -1)]
    [InlineData(1, false, true, 0)]
    [InlineData(3, false, true, 2)]
    [InlineData(9, false, true, 8)]
    [InlineData(-1, true, false, -1)]
    public void The_stored_page_is_restored(int menuPanel, bool mainShows, bool episodesShow, int scrollPage)
    {
        using var w = OpenMenu(p => p.SetInt("MenuPanel", menuPanel));
        w.Ctx.RunFrames(2);
        Assert.Equal(mainShows, Menu.mainMenu!.activeSelf);
        Assert.Equal(episodesShow, Menu.EpisodeMenu!.activeSelf);
        if (scrollPage >= 0)
        {
            var scroll = Get<ScrollViewSnap>("EpisodeScroll");
            Assert.Equal(scrollPage, scroll.CurrentPage);
            Assert.True(scroll.IsSettled);
            Assert.Equal(scrollPage, scroll.ScrollPosition, 3);
        }
    }

    /// <summary>
    /// In the normal scene, -1 and 0 look alike, since the main page is already on and the episode
    /// page off. Starting with both pages on separates them: a menu that switched either page would
    /// fail here.
    /// </summary>
    [Fact]
    public void A_page_below_0_leaves_both_pages_as_the_scene_has_them()
    {
        // a scene that has both pages on: the menu must not touch either
        using var w = new ShellTestWorld(p => p.SetInt("MenuPanel", -1));
        w.Ctx.Scenes.Register(40, "BothPages", () =>
        {
            Scenes.MenuScene.Build();
            // The menu scene builds this page switched off, so the lookup has to include inactive
            // objects.
            FindIncludingInactive("EpisodeMenuPage").SetActive(true);
        });
        w.Load("BothPages");
        w.Ctx.RunFrames(2);
        Assert.True(Menu.mainMenu!.activeSelf);
        Assert.True(Menu.EpisodeMenu!.activeSelf);
    }

    /// <summary>
    /// A stored Sound of 0 means volume 1 with icon 1, and 1 means volume 0 with icon 0. The press
    /// changes the stored value, and a frame is run after it because the menu applies that value
    /// per frame.
    /// </summary>
    [Fact]
    public void The_sound_button_pressed_twice_returns_volume_and_icon()
    {
        using var w = OpenMenu();
        var button = Get<Button>("SoundButton");
        button.Press();
        w.Ctx.RunFrames(1);
        Assert.Equal(1, w.Ctx.Prefs.GetInt("Sound"));
        Assert.Equal(0f, AudioListener.volume);
        Assert.Same(Menu.soundsSprite[0], Menu.SoundImage!.sprite);
        button.Press();
        w.Ctx.RunFrames(1);
        Assert.Equal(0, w.Ctx.Prefs.GetInt("Sound"));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Same(Menu.soundsSprite[1], Menu.SoundImage!.sprite);
    }

    /// <summary>
    /// The volume is set to 0.3 after the menu has opened, so a frame that applied either known
    /// state would replace it with 0 or 1. The press stores 1 minus the old value, which swaps 0
    /// and 1 but turns 5 into 1 - 5 = -4.
    /// </summary>
    [Fact]
    public void A_sound_value_other_than_0_or_1_touches_nothing_until_pressed()
    {
        using var w = OpenMenu(p => p.SetInt("Sound", 5));
        AudioListener.volume = 0.3f;
        var icon = Menu.SoundImage!.sprite;
        w.Ctx.RunFrames(3);
        Assert.Equal(0.3f, AudioListener.volume, 3);
        Assert.Same(icon, Menu.SoundImage.sprite);
        Get<Button>("SoundButton").Press();
        Assert.Equal(-4, w.Ctx.Prefs.GetInt("Sound"));
    }

    /// <summary>
    /// The preference is changed directly, without the button, so only the menu's per-frame reading
    /// can bring the volume down.
    /// </summary>
    [Fact]
    public void The_sound_is_applied_every_frame()
    {
        using var w = OpenMenu();
        w.Ctx.Prefs.SetInt("Sound", 1);
        w.Ctx.RunFrames(1);
        Assert.Equal(0f, AudioListener.volume);
    }

    /// <summary>
    /// The time scale has to be lowered between making the world and loading the menu, so the
    /// shared opening helper cannot be used here.
    /// </summary>
    [Fact]
    public void Starting_sets_the_time_scale_back_to_1_and_hides_the_load_panel()
    {
        using var w = new ShellTestWorld();
        w.Ctx.Time.timeScale = 0.001f;
        w.Load("Menu");
        w.Ctx.RunFrames(1);
        Assert.Equal(1f, w.Ctx.Time.timeScale);
        Assert.False(Menu.loadPanel!.activeSelf);
    }

    /// <summary>
    /// The 0.9 s and 1.1 s marks bracket the one-second delay: the old page must still show at the
    /// first and be gone at the second. The overlay and the advert request come with the press
    /// itself, before any frame runs. Going back takes the same delay but asks for a different
    /// advert.
    /// </summary>
    [Fact]
    public void Play_blacks_out_switches_pages_after_1_s_and_asks_for_an_advert()
    {
        using var w = OpenMenu();
        Get<Button>("PlayButton").Press();
        Assert.True(Menu.blackout!.activeSelf);
        Assert.Equal(1, w.Host.CountOf("ShowBaiAD"));
        w.Ctx.RunSeconds(0.9f);
        Assert.True(Menu.mainMenu!.activeSelf);
        Assert.False(Menu.EpisodeMenu!.activeSelf);
        w.Ctx.RunSeconds(0.2f);
        Assert.False(Menu.mainMenu.activeSelf);
        Assert.True(Menu.EpisodeMenu.activeSelf);

        Get<Button>("BackButton").Press();
        Assert.Equal(1, w.Host.CountOf("ShowInterstitial"));
        w.Ctx.RunSeconds(1.1f);
        Assert.True(Menu.mainMenu.activeSelf);
        Assert.False(Menu.EpisodeMenu.activeSelf);
        // the overlay fades back and switches itself off
        w.Ctx.RunSeconds(1f);
        Assert.False(Menu.blackout.activeSelf);
    }

    /// <summary>
    /// Card 5 is locked with Episode at 2, so its number waits in the static field and is sent as
    /// the only argument. The recording host never answers, so the test makes the callback itself.
    /// Episode stays 2 afterwards: watching opens one episode without moving the progress.
    /// </summary>
    [Fact]
    public void Video_passes_the_waiting_episode_to_the_host_and_the_callback_loads_it()
    {
        using var w = OpenEpisodePage(p => p.SetInt("Episode", 2));
        Card(5).Press();
        Get<Button>("WatchButton").Press();
        var call = Assert.Single(w.Host.Calls, c => c.method == "ShowVideoAD");
        Assert.Equal(new[] { "5" }, call.args);
        Assert.Contains("看视频----kanshiping===5", w.Ctx.Log.Tail(3));

        Menu.Video_CallBack("5");
        Assert.True(Menu.blackout!.activeSelf);
        Assert.True(Menu.loadPanel!.activeSelf);
        Assert.True(w.Ctx.RunUntil(() => w.Active.buildIndex == 5, 10));
        Assert.Equal(2, w.Ctx.Prefs.GetInt("Episode"));
    }

    /// <summary>
    /// Episode 2 is open by its number, but only episode 1 is registered, so the load cannot start.
    /// Both routes to a load must leave the overlay and load panel off, or they would stay over a
    /// page that is still in use.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_episode_missing_from_the_build_leaves_the_page_usable(bool throughTheVideo)
    {
        using var w = new ShellTestWorld(p => { p.SetInt("MenuPanel", 1); p.SetInt("Episode", 2); }, episodesBuilt: 1);
        w.Load("Menu");
        w.Ctx.RunFrames(1);
        if (throughTheVideo) Menu.Video_CallBack("2");
        else Card(2).Press();
        Assert.False(Menu.blackout!.activeSelf);
        Assert.False(Menu.loadPanel!.activeSelf);
        w.Ctx.RunFrames(10);
        Assert.Equal("Menu", w.Active.name);
        Assert.True(Menu.EpisodeMenu!.activeSelf);
    }

    /// <summary>
    /// The text is parsed before anything is shown or loaded, so the exception leaves both panels
    /// off and the scene unchanged.
    /// </summary>
    [Fact]
    public void A_callback_with_text_that_is_no_number_loads_nothing()
    {
        using var w = OpenMenu();
        Assert.Throws<FormatException>(() => Menu.Video_CallBack("abc"));
        Assert.False(Menu.blackout!.activeSelf);
        Assert.False(Menu.loadPanel!.activeSelf);
        w.Ctx.RunFrames(10);
        Assert.Equal("Menu", w.Active.name);
    }

    /// <summary>
    /// The recording host is replaced after the menu has opened, so the request must reach the host
    /// that is registered at that moment. The test ticks the host by hand; the finished video then
    /// comes back through the menu's callback and loads episode 3.
    /// </summary>
    [Fact]
    public void The_desktop_host_reports_a_finished_video_to_the_menu()
    {
        using var w = OpenEpisodePage(p => p.SetInt("Episode", 1));
        var host = new DesktopHost(w.Ctx, showCards: false);
        w.Ctx.SetService<IHostRuntime>(host);
        Card(3).Press();
        Menu.Video();
        host.Tick(0.1f);
        Assert.True(w.Ctx.RunUntil(() => w.Active.buildIndex == 3, 10));
    }

    /// <summary>
    /// Single is used without a filter, so the test also fails if merely opening the menu had
    /// called the host.
    /// </summary>
    [Theory]
    [InlineData("MoreGamesButton", "moregame")]
    [InlineData("PrivacyButton", "yinsizhengce")]
    public void The_host_pages_are_asked_for_without_arguments(string button, string method)
    {
        using var w = OpenMenu();
        Get<Button>(button).Press();
        var call = Assert.Single(w.Host.Calls);
        Assert.Equal(method, call.method);
        Assert.Empty(call.args);
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        using var w = OpenMenu();
        Get<Button>("QuitButton").Press();
        Assert.True(w.Ctx.QuitRequested);
    }

    /// <summary>
    /// The pixel's W is its opacity, so a value above 0.9 shows that card 2 really has a picture
    /// there and is not still transparent.
    /// </summary>
    [Fact]
    public void The_cards_are_painted_before_the_episode_page_is_drawn()
    {
        using var w = OpenEpisodePage();
        Assert.True(MenuSprites.AllCardsPainted);
        Assert.True(Menu.Episodes[2].sprite!.texture.GetPixel(150, 200).W > 0.9f);
    }

    /// <summary>
    /// The highlighted set has ten entries for nine episodes because it is indexed by episode
    /// number, from 1 to 9.
    /// </summary>
    [Fact]
    public void The_cards_are_painted_with_their_episode_pictures()
    {
        MenuSprites.PaintAllCards();
        Assert.True(MenuSprites.AllCardsPainted);
        Assert.Equal(10, MenuSprites.NewCards().Length);
        for (int e = 1; e <= 9; e++)
        {
            Assert.NotSame(MenuSprites.PlainCard(e), MenuSprites.NewCard(e));
            Assert.Equal(MenuArt.CardWidth, MenuSprites.PlainCard(e).texture.width);
        }
        // the highlighted card has its gold frame at the left edge, the plain one does not
        var lit = MenuSprites.NewCard(1).texture.GetPixel(3, 200);
        var plain = MenuSprites.PlainCard(1).texture.GetPixel(3, 200);
        // Gold here means strong red (X), fairly strong green (Y) and little blue (Z). The check
        // on the plain card leaves green out, so it is the stricter one: any strong red with
        // little blue fails it.
        Assert.True(lit.X > 0.9f && lit.Y > 0.7f && lit.Z < 0.4f, $"gold frame, got {lit}");
        Assert.False(plain.X > 0.9f && plain.Z < 0.4f, $"no gold frame, got {plain}");
    }
}
