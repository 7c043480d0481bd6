using System.Collections;
using System.Globalization;
using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Shell;

/// <summary>The main menu: restores the page an episode's home button asked for, applies the sound switch every
/// frame, shows which episodes are open, and starts an episode directly or, for a locked one, after a rewarded video.</summary>
public class MainMenu_Gangster : Behaviour
{
    public Image[] Episodes = Array.Empty<Image>();
    public Sprite[] Unlock = Array.Empty<Sprite>();
    public Sprite[] LevelCleared = Array.Empty<Sprite>();
    public GameObject? mainMenu;
    public GameObject? EpisodeMenu;
    public GameObject? blackout;
    public GameObject? loadPanel;
    public GameObject? adPanel;
    public Image? SoundImage;
    public Sprite[] soundsSprite = Array.Empty<Sprite>();

    /// <summary>The locked episode waiting for its rewarded video, as decimal text.</summary>
    public static string Scene = "";

    /// <summary>The page switches of <see cref="Play"/> and <see cref="Back"/> happen this long after the press.</summary>
    public const float PageSwitchDelay = 1f;
    public const int EpisodeCount = 9;

    protected override void Start()
    {
        PlayerPrefs.SetInt("ShowBanner", 0);
        PlayerPrefs.SetInt("RemoveBanner", 1);
        loadPanel!.SetActive(false);
        Time.timeScale = 1f;

        int page = PlayerPrefs.GetInt("MenuPanel");
        if (page == 0)
        {
            mainMenu!.SetActive(true);
            EpisodeMenu!.SetActive(false);
        }
        else if (page > 0)
        {
            mainMenu!.SetActive(false);
            // the scroll view reads its starting page when it starts, which is after this page is switched on
            var scroll = EpisodeMenu!.GetComponentInChildren<ScrollViewSnap>(true)!;
            scroll.StartingScreen = page - 1;
            EpisodeMenu.SetActive(true);
        }

        ApplySound();

        if (PlayerPrefs.GetInt("Episode") == 0) PlayerPrefs.SetInt("Episode", 1);

        for (int i = 1; i <= EpisodeCount; i++)
        {
            Episodes[i].sprite = LevelCleared[i];
            Episodes[i].GetComponent<Button>()!.interactable = true;
        }

        int episode = PlayerPrefs.GetInt("Episode");
        Debug.Log("=======");
        Debug.Log("---------------------------" + episode);
        Debug.Log(episode);

        // "Episode" 10 means all nine are cleared: no card is the newest one
        if (episode >= 1 && episode <= EpisodeCount)
        {
            Episodes[episode].sprite = Unlock[episode];
            Episodes[episode].GetComponent<Button>()!.interactable = true;
        }
    }

    protected override void Update() => ApplySound();

    /// <summary>"Sound" 0: full volume and the sound-on icon; 1: silence and the muted icon; anything else: untouched.</summary>
    void ApplySound()
    {
        switch (PlayerPrefs.GetInt("Sound"))
        {
            case 0:
                AudioListener.volume = 1f;
                SoundImage!.sprite = soundsSprite[1];
                break;
            case 1:
                AudioListener.volume = 0f;
                SoundImage!.sprite = soundsSprite[0];
                break;
        }
    }

    public void Play()
    {
        blackout!.SetActive(true);
        StartCoroutine(paneloff(mainMenu!, PageSwitchDelay, false));
        StartCoroutine(paneloff(EpisodeMenu!, PageSwitchDelay, true));
        AdsManager.Bridge.ShowBaiAD();
    }

    public void Back()
    {
        blackout!.SetActive(true);
        StartCoroutine(paneloff(mainMenu!, PageSwitchDelay, true));
        StartCoroutine(paneloff(EpisodeMenu!, PageSwitchDelay, false));
        AdsManager.Bridge.ShowInterstitial();
    }

    public void OpenEpisode(int EpisodeNo)
    {
        string t = EpisodeNo.ToString(CultureInfo.InvariantCulture);
        if (PlayerPrefs.GetInt("Episode") < EpisodeNo)
        {
            Scene = t;
            adPanel!.SetActive(true);
            return;
        }
        Debug.Log("不看视频----" + t);
        // an episode this build does not have yet: stay on the page rather than under an endless loading screen
        if (SceneManager.LoadSceneAsync(EpisodeNo) == null) return;
        blackout!.SetActive(true);
        loadPanel!.SetActive(true);
    }

    public void Video()
    {
        Debug.Log("看视频----kanshiping===" + Scene);
        AdsManager.Bridge.ShowVideoAd(Scene);
    }

    /// <summary>The host reports a finished rewarded video with the text it was given. Text that is not a decimal
    /// number fails in the parse and loads nothing.</summary>
    public void Video_CallBack(string EpisodeNo)
    {
        int index = int.Parse(EpisodeNo, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (SceneManager.LoadSceneAsync(index) == null) return;
        blackout!.SetActive(true);
        loadPanel!.SetActive(true);
    }

    public void soundChange() => PlayerPrefs.SetInt("Sound", 1 - PlayerPrefs.GetInt("Sound"));

    public void moregame() => HostCall.Call("moregame");

    public void yinsizhengce() => HostCall.Call("yinsizhengce");

    public void QuitGame() => GameApplication.Quit();

    /// <summary>Sets <paramref name="x"/> active (<paramref name="y"/>) after <paramref name="t"/> seconds of game time.</summary>
    public IEnumerator paneloff(GameObject x, float t, bool y)
    {
        yield return new WaitForSeconds(t);
        x.SetActive(y);
    }
}
