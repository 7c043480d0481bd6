using System.Collections;
using NineCalls.Engine;
using NineCalls.Game.Platform;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Missions;

/// <summary>What every episode controller carries besides its own script: the ad flags, the end sequences,
/// pause, home and restart, the delayed panel switch and the ad-once guard. An episode derives from it,
/// runs its own start-up and frame script, and builds its completion sequence from the pieces below in
/// its own order.</summary>
public abstract class MissionFrame : Behaviour, IOutcomeSource
{
    public GameObject blackout = null!;
    public GameObject gameoverpanel = null!;
    public GameObject canvass = null!;
    public GameObject maap = null!;
    public GameObject LoadingPanel = null!;
    public GameObject pausePanel = null!;
    /// <summary>Sound objects by slot; a slot plays while its object is active.</summary>
    public GameObject?[] sounds = Array.Empty<GameObject?>();

    public bool gameOver;
    public bool missionComplete;

    protected bool Pause_Ads;
    protected bool clear_ads;
    protected bool gameover_ads;
    /// <summary>The next end-of-episode ad may be requested; the ad-once guard clears it for the rest of the scene run.</summary>
    protected bool IsShowAd = true;

    readonly PendingSwitches pendingSwitches = new();
    string endOutcome = "";

    /// <summary>"running", then the first end the frame saw: "gameover" or "complete".</summary>
    public string Outcome => endOutcome.Length > 0 ? endOutcome : gameOver ? "gameover" : missionComplete ? "complete" : "running";

    /// <summary>Extra game-over work after the panels (per episode).</summary>
    protected virtual void GameOverExtras() { }

    /// <summary>Episodes 7 to 9 also silence slot 3 at game over.</summary>
    protected virtual bool GameOverSilencesSlot3 => false;

    /// <summary>Episodes 5 to 9 write the switched object's name to the log.</summary>
    protected virtual bool LogsPanelSwitches => false;

    /// <summary>The health bar of episodes with car damage.</summary>
    protected virtual NineCalls.Engine.Image? DamageFill => null;

    protected sealed override void Start()
    {
        ResetAdFlags();
        OnEpisodeStart();
    }

    /// <summary>The episode's own start-up, right after the ad-flag reset.</summary>
    protected abstract void OnEpisodeStart();

    void ResetAdFlags()
    {
        PlayerPrefs.SetInt("ShowBanner", 1);
        PlayerPrefs.SetInt("RemoveBanner", 0);
        gameover_ads = true;
        Pause_Ads = true;
        clear_ads = true;
        PlayerPrefs.SetInt("ShowInterstitial", 0);
        PlayerPrefs.SetInt("adss_gameover", 0);
        PlayerPrefs.SetInt("adss_pause", 0);
        PlayerPrefs.SetInt("adss_clear", 0);
    }

    /// <summary>Notes which end came first, for the run's outcome.</summary>
    protected void NoteEnd()
    {
        if (endOutcome.Length > 0) return;
        if (gameOver) endOutcome = "gameover";
        else if (missionComplete) endOutcome = "complete";
    }

    // ---------- the car ----------

    VehicleController? vehicle;
    Rigidbody? body;

    protected VehicleController Vehicle => vehicle ??= GetComponent<VehicleController>()
        ?? throw new InvalidOperationException($"'{name}' has no VehicleController.");

    protected Rigidbody Body => body ??= GetComponent<Rigidbody>()
        ?? throw new InvalidOperationException($"'{name}' has no Rigidbody.");

    public void engineMute(bool x) => (Vehicle.engineAudio ?? throw new InvalidOperationException($"'{name}' has no engine sound.")).mute = x;

    /// <summary>Switches a sound slot; a missing slot ends the caller's step like any missing reference.</summary>
    protected void SetSound(int slot, bool on)
    {
        var s = sounds[slot] ?? throw new InvalidOperationException($"'{name}' has no sound in slot {slot}.");
        s.SetActive(on);
    }

    // ---------- timed pieces ----------

    /// <summary>Waits <paramref name="t"/> seconds of scaled time, then sets <paramref name="x"/> active by <paramref name="y"/>.</summary>
    public IEnumerator paneloff(GameObject x, float t, bool y)
    {
        yield return new WaitForSeconds(t);
        if (x == null || x.destroyed) yield break;
        x.SetActive(y);
        if (LogsPanelSwitches) Debug.Log(x.name);
    }

    /// <summary>The ad-once guard: the game-over and completion sequences together ask for one ad per scene run.</summary>
    public IEnumerator MethodTest()
    {
        IsShowAd = false;
        yield return new WaitForSeconds(0.1f);
    }

    /// <summary>Slides the health bar from the old health (<paramref name="dam"/> + 20) to the new one.</summary>
    public IEnumerator damageCar(float dam)
    {
        var fill = DamageFill ?? throw new InvalidOperationException($"'{name}' has no damage bar.");
        float v = dam + 20f;
        for (int i = 0; i < 40; i++)
        {
            v -= 0.5f;
            yield return new WaitForSeconds(0.01f);
            fill.fillAmount = v / 100f;
        }
    }

    /// <summary>A delayed panel switch asked for again and again (the end sequences ask on every frame):
    /// while one for the same object and state still waits, the repeat is folded into it.</summary>
    protected void SwitchLater(GameObject x, float t, bool y)
    {
        if (x == null) throw new InvalidOperationException($"'{name}' is missing an object to switch.");
        if (!pendingSwitches.TryAdd(x, y)) return;
        StartCoroutine(PendingSwitch(x, t, y));
    }

    IEnumerator PendingSwitch(GameObject x, float t, bool y)
    {
        yield return new WaitForSeconds(t);
        pendingSwitches.Remove(x, y);
        if (x.destroyed) yield break;
        x.SetActive(y);
        if (LogsPanelSwitches) Debug.Log(x.name);
    }

    // ---------- end sequences ----------

    /// <summary>Runs on every frame while the episode is lost.</summary>
    protected void GameOverSequence()
    {
        if (gameover_ads)
        {
            PlayerPrefs.SetInt("adss_gameover", 1);
            gameover_ads = false;
        }
        gameoverpanel.SetActive(true);
        HideHudOnGameOver();
        GameOverExtras();
        SetSound(5, true);
        SetSound(4, false);
        SetSound(1, false);
        if (GameOverSilencesSlot3) SetSound(3, false);
        Body.isKinematic = true;
        engineMute(true);
        EndAdOnce();
    }

    /// <summary>The map and the controls go at game over; Episodes 2 and 4 hide one more object among them.</summary>
    protected virtual void HideHudOnGameOver()
    {
        maap.SetActive(false);
        canvass.SetActive(false);
    }

    /// <summary>"adss_clear" once per scene run.</summary>
    protected void ClearAdsOnce()
    {
        if (!clear_ads) return;
        PlayerPrefs.SetInt("adss_clear", 1);
        clear_ads = false;
    }

    /// <summary>Clearing episode i opens episode i + 1, unless a later one is open already.</summary>
    protected static void UnlockNextEpisode()
    {
        int i = SceneManager.GetActiveScene().buildIndex;
        if (i >= PlayerPrefs.GetInt("Episode")) PlayerPrefs.SetInt("Episode", i + 1);
    }

    /// <summary>One end-of-episode advert per scene run, through the ad-once guard.</summary>
    protected void EndAdOnce()
    {
        if (!IsShowAd) return;
        AdsManager.Bridge.ShowBaiAD();
        StartCoroutine(MethodTest());
    }

    // ---------- buttons ----------

    public void Pause(bool condition)
    {
        if (condition)
        {
            if (Pause_Ads)
            {
                if (Random.Range(0, 2) == 1) PlayerPrefs.SetInt("adss_pause", 1);
                else PlayerPrefs.SetInt("ShowInterstitial", 1);
                Pause_Ads = false;
            }
            Time.timeScale = 0.001f;
            pausePanel.SetActive(true);
            maap.SetActive(false);
            canvass.SetActive(false);
            AdsManager.Bridge.ShowBaiAD();
        }
        else
        {
            Pause_Ads = true;
            Time.timeScale = 1f;
            pausePanel.SetActive(false);
            maap.SetActive(true);
            canvass.SetActive(true);
        }
    }

    public void home(int panel)
    {
        SceneManager.LoadSceneAsync(0);
        PlayerPrefs.SetInt("MenuPanel", panel);
        blackout.SetActive(true);
        LoadingPanel.SetActive(true);
        Time.timeScale = 1f;
        AdsManager.Bridge.ShowInterstitial();
    }

    public void Restart()
    {
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().name);
        blackout.SetActive(true);
        LoadingPanel.SetActive(true);
        Time.timeScale = 1f;
        AdsManager.Bridge.ShowInterstitial();
    }
}
