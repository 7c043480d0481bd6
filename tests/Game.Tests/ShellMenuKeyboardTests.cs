/*
 * Plays the main menu through key presses alone and checks the focus, the page changes and the
 * calls to the host. Open stores the preferences that pick the starting page and the unlocked
 * episodes, then loads the menu; Tap sends one key and lets it take effect. The first key press
 * only shows the focus and does nothing else, so most tests begin with one extra tap.
 */
using NineCalls.Engine;
using NineCalls.Game.Platform;
using NineCalls.Game.Shell;
using static NineCalls.Game.Tests.ShellTestWorld;

namespace NineCalls.Game.Tests;

/// <summary>The main menu driven from the keyboard: arrows move the focus, Enter presses, Escape goes back.</summary>
[Collection(ShellStatics.Name)]
public class ShellMenuKeyboardTests
{
    /// <summary>
    /// Looked up on each use, so it finds the component of the scene loaded at that moment.
    /// </summary>
    static MenuKeyboard Keys => Get<MenuKeyboard>("MainMenu");
    static MainMenu_Gangster Menu => Get<MainMenu_Gangster>("MainMenu");

    static void Tap(ShellTestWorld w, KeyCode key)
    {
        w.Ctx.Input.TapKey(key);
        w.Ctx.RunFrames(2);
    }

    /// <summary>
    /// A menuPanel of 0 opens the main page, and 1 or more opens the episode page at that card. An
    /// episode of 0 leaves the Episode key unwritten, as for a new player.
    /// </summary>
    static ShellTestWorld Open(int menuPanel = 0, int episode = 0)
    {
        var w = new ShellTestWorld(p => { p.SetInt("MenuPanel", menuPanel); if (episode > 0) p.SetInt("Episode", episode); });
        w.Load("Menu");
        w.Ctx.RunFrames(2);
        return w;
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_play_and_Enter_presses_it()
    {
        using var w = Open();
        Assert.Null(Keys.Focused);
        Tap(w, KeyCode.DownArrow);
        Assert.Equal("PlayButton", Keys.Focused!.name);
        Assert.True(FindIncludingInactive("FocusFrame").activeSelf);
        Tap(w, KeyCode.Return);
        Assert.True(Menu.blackout!.activeSelf);
        Assert.Equal(1, w.Host.CountOf("ShowBaiAD"));
        // The page changes behind the blackout and takes about a second.
        w.Ctx.RunSeconds(1.1f);
        Assert.True(Menu.EpisodeMenu!.activeSelf);
    }

    [Fact]
    public void Arrows_walk_the_main_page_buttons_and_wrap()
    {
        using var w = Open();
        Tap(w, KeyCode.DownArrow);
        var seen = new List<string> { Keys.Focused!.name };
        // Five steps over five buttons end on the first one again, which shows the wrap; Up then
        // wraps backwards to the last.
        for (int i = 0; i < 5; i++)
        {
            Tap(w, KeyCode.RightArrow);
            seen.Add(Keys.Focused!.name);
        }
        Assert.Equal(new[] { "PlayButton", "SoundButton", "MoreGamesButton", "PrivacyButton", "QuitButton", "PlayButton" }, seen);
        Tap(w, KeyCode.UpArrow);
        Assert.Equal("QuitButton", Keys.Focused!.name);
    }

    [Fact]
    public void On_the_episode_page_arrows_turn_the_pages_and_Enter_opens_the_middle_card()
    {
        using var w = Open(menuPanel: 1, episode: 3);
        var scroll = Get<ScrollViewSnap>("EpisodeScroll");
        Tap(w, KeyCode.RightArrow); // shows the focus only
        Assert.Equal(0, scroll.CurrentPage);
        Tap(w, KeyCode.RightArrow);
        Tap(w, KeyCode.RightArrow);
        // Three taps but only two page turns, because the first showed the focus; pages count from
        // 0, so page 2 holds Episode3.
        Assert.Equal(2, scroll.CurrentPage);
        Assert.Equal("Episode3", Keys.Focused!.name);
        Tap(w, KeyCode.Return);
        Assert.True(w.Ctx.RunUntil(() => w.Active.buildIndex == 3, 10));
    }

    [Fact]
    public void A_locked_card_opens_the_offer_which_Escape_closes_and_Escape_then_goes_back()
    {
        // With Episode stored as 1 the second card is locked, so pressing it opens the offer
        // instead of loading the scene.
        using var w = Open(menuPanel: 2, episode: 1);
        Tap(w, KeyCode.Return); // first key: focus
        Tap(w, KeyCode.Return);
        Assert.True(Menu.adPanel!.activeSelf);
        Assert.Equal("2", MainMenu_Gangster.Scene);
        Assert.Equal("WatchButton", Keys.Focused!.name);
        Tap(w, KeyCode.Escape);
        Assert.False(Menu.adPanel.activeSelf);
        // With the offer closed, Escape now means going back, which asks for an interstitial and
        // then changes the page.
        Tap(w, KeyCode.Escape);
        Assert.Equal(1, w.Host.CountOf("ShowInterstitial"));
        w.Ctx.RunSeconds(1.1f);
        Assert.True(Menu.mainMenu!.activeSelf);
    }

    [Fact]
    public void The_offer_s_video_button_is_reached_with_Enter()
    {
        using var w = Open(menuPanel: 5, episode: 1);
        // The three presses show the focus, open the offer for locked card 5 and press its video
        // button.
        Tap(w, KeyCode.JoystickButton0); // a gamepad's A shows the focus, then presses
        Tap(w, KeyCode.JoystickButton0);
        Tap(w, KeyCode.JoystickButton0);
        var call = Assert.Single(w.Host.Calls, c => c.method == "ShowVideoAD");
        // The episode number reaches the host as text.
        Assert.Equal(new[] { "5" }, call.args);
    }

    [Fact]
    public void Down_moves_to_the_row_under_the_cards()
    {
        using var w = Open(menuPanel: 1);
        // The first Down shows the focus on the card and the second leaves it for the row below.
        Tap(w, KeyCode.DownArrow);
        Tap(w, KeyCode.DownArrow);
        Assert.Equal("BackButton", Keys.Focused!.name);
        Tap(w, KeyCode.RightArrow);
        Assert.Equal("PrologueButton", Keys.Focused!.name);
        Tap(w, KeyCode.Return);
        Assert.True(w.Ctx.RunUntil(() => w.Active.name == "Call", 20));
    }

    [Fact]
    public void Keys_do_nothing_while_the_pages_switch()
    {
        using var w = Open();
        Tap(w, KeyCode.DownArrow);
        Tap(w, KeyCode.Return);
        // This tap and the next fall within the one-second page change; if they got through, the
        // advert count would be 3 instead of 1.
        Tap(w, KeyCode.Return);
        Tap(w, KeyCode.Return);
        Assert.Equal(1, w.Host.CountOf("ShowBaiAD"));
    }
}
