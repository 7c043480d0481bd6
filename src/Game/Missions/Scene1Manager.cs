/*
 * Runs the parking episode on top of MissionFrame, whose Start calls OnEpisodeStart. Update
 * advances the clock until the car has parked, and repeats the matching end sequence on each frame
 * after a loss or win. The trigger callbacks time the stay in the zone and, at 5 s, set
 * reachedtarget and start the cut; a collision with the police object sets missionComplete.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>Episode 1: reach the parking spot tagged "target" and hold the car there for 5 s before the
/// clock passes 07:30:00. Parking starts the slow-motion cut in which the police car rams the player's
/// car; that contact wins the episode.</summary>
public sealed class Scene1Manager : MissionFrame
{
    /// <summary>
    /// Seconds after 07:00: 1620 / 60 = 27, so the clock opens at 07:27:00, and 1800 is 07:30:00.
    /// </summary>
    public const float ClockStart = 1620f;
    public const float ClockLimit = 1800f;
    public const float ParkSeconds = 5f;

    public GameObject startpanel = null!;
    public GameObject mcam = null!;
    public GameObject scam = null!;
    public GameObject police = null!;
    public GameObject gamecompletepanel = null!;
    public GameObject parkLabel = null!;
    public GameObject clockPanel = null!;
    public bool reachedtarget;
    public Text clock = null!;
    public float timeC;
    public float timestay;
    public Vector3 pos;
    public Image parked = null!;

    readonly MissionClock missionClock = new("07:");

    protected override void OnEpisodeStart()
    {
        reachedtarget = false;
        timeC = ClockStart;
        timestay = 0f;
        missionClock.Show(clock, timeC);
        StartCoroutine(paneloff(startpanel, 3f, false));
    }

    protected override void Update()
    {
        if (reachedtarget) clockPanel.SetActive(false);
        else
        {
            timeC = missionClock.Advance(timeC, Time.deltaTime);
            missionClock.Show(clock, timeC);
        }
        // Parking stops the clock and this check together, so the cut cannot run out of time. The
        // limit is strict: exactly 1800 is still in time.
        if (!reachedtarget && missionClock.IsPast(timeC, ClockLimit)) gameOver = true;
        NoteEnd();
        if (gameOver) GameOverSequence();
        if (missionComplete) CompletionSequence();
    }

    protected override void GameOverExtras()
    {
        Vehicle.enabled = false;
        SwitchLater(police, 0.5f, false);
    }

    /// <summary>
    /// Called on each frame once won, so its steps must bear repeating: flags guard the ad calls, a
    /// repeated panel switch folds into the one still waiting, and the unlock only raises the
    /// stored episode.
    /// </summary>
    void CompletionSequence()
    {
        ClearAdsOnce();
        canvass.SetActive(false);
        maap.SetActive(false);
        SwitchLater(gamecompletepanel, 1f, true);
        engineMute(true);
        Body.isKinematic = true;
        UnlockNextEpisode();
        EndAdOnce();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag("target") || gameOver) return;
        parkLabel.SetActive(true);
        // Equals timestay / 5, so 2.5 s fills half the bar; the 500 must change along with
        // ParkSeconds.
        parked.fillAmount = timestay / 500f * 100f;
        timestay += Time.deltaTime;
        if (timestay < ParkSeconds) return;

        pos = other.gameObject.transform.position;
        reachedtarget = true;
        Destroy(other.gameObject, 3f);
        blackout.SetActive(true);
        SwitchLater(mcam, 1f, false);
        SwitchLater(scam, 1f, true);
        SwitchLater(police, 0.5f, true);
        Time.timeScale = 0.8f;
        // while the car stays in the zone every step completes again; one pending move back is enough
        if (!IsInvoking("possition")) Invoke("possition", 3f);
        canvass.SetActive(false);
        maap.SetActive(false);
        engineMute(true);
        SetSound(3, true);
        SetSound(4, false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag("target")) return;
        parkLabel.SetActive(false);
        // Leaving the zone loses the time gathered, so the 5 s must be unbroken.
        timestay = 0f;
    }

    /// <summary>Puts the car back on the parking spot for the cut scene.</summary>
    public void possition()
    {
        transform.position = pos;
        parkLabel.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("police")) return;
        blackout.SetActive(true);
        missionComplete = true;
        SetSound(1, false);
        SetSound(3, true);
    }
}
