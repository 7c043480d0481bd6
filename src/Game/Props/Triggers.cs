using System.Collections;
using NineCalls.Engine;
using NineCalls.Game.Missions;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Props;

/// <summary>The cut-scene zone prop of Episodes 1, 2 and 4: reacts to colliders entering its volume by their
/// tag — a cut scene ends ("stopanim"), the episode is lost ("fail"), a cut scene starts ("startAnim"),
/// the chased car blows up ("Blast"). The episode-specific writes live in the partial methods below,
/// which each episode's own file fills in.</summary>
#pragma warning disable CS8981 // the scenes know the prop by this name
public sealed partial class triggers : Behaviour
{
    public GameObject mcam = null!;
    public GameObject scam = null!;
    public GameObject canvass = null!;
    public GameObject maap = null!;
    /// <summary>The player's car; found by its tag when the prop starts.</summary>
    public GameObject car = null!;
    /// <summary>The explosion template placed where this prop stands at "Blast".</summary>
    public GameObject BlastCar = null!;
    public GameObject? blackout;
    /// <summary>When set, "startAnim" cuts to this camera; when not, it slows the game down instead.</summary>
    public GameObject? scam2;
    /// <summary>Slot 0 sounds during a cut scene, slot 1 outside it; either may be empty.</summary>
    public GameObject?[] sounds = new GameObject?[2];

    protected override void Start()
    {
        car = GameObject.FindWithTag("Player")!;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var otherObject = other.gameObject;
        if (otherObject.CompareTag("stopanim")) EndCutScene();
        if (otherObject.CompareTag("fail")) Fail();
        if (otherObject.CompareTag("startAnim")) StartCutScene();
        if (otherObject.CompareTag("Blast")) Blast();
    }

    void EndCutScene()
    {
        Time.timeScale = 1f;
        scam.SetActive(false);
        mcam.SetActive(true);
        canvass.SetActive(true);
        maap.SetActive(true);
        SwitchSounds(cutScene: false);
        (CarVehicle().engineAudio ?? throw new InvalidOperationException($"'{car.name}' has no engine sound.")).mute = false;
    }

    void Fail()
    {
        var episode = car.GetComponent<Scene1Manager>()
            ?? throw new InvalidOperationException($"'{car.name}' carries no Scene1Manager for the fail zone '{name}'.");
        episode.gameOver = true;
    }

    void StartCutScene()
    {
        blackout?.SetActive(true);
        CarBody().isKinematic = true;
        if (scam2 != null) StartCoroutine(paneloff(scam2, 1f, true));
        StartCoroutine(paneloff(mcam, 1f, false));
        StopDistanceChecks();
        canvass.SetActive(false);
        maap.SetActive(false);
        if (scam2 == null) Time.timeScale = 0.5f;
        SwitchSounds(cutScene: true);
    }

    void Blast()
    {
        Instantiate(BlastCar, transform.position, transform.rotation);
        gameObject.SetActive(false);
        BlastWinsEpisode();
    }

    /// <summary>"startAnim" ends the tail's distance check of Episodes 2 and 4 (their files fill this in).</summary>
    partial void StopDistanceChecks();

    /// <summary>"Blast" wins Episode 2 (its file fills this in).</summary>
    partial void BlastWinsEpisode();

    void SwitchSounds(bool cutScene)
    {
        sounds[0]?.SetActive(cutScene);
        sounds[1]?.SetActive(!cutScene);
    }

    Rigidbody CarBody() => car.GetComponent<Rigidbody>()
        ?? throw new InvalidOperationException($"'{car.name}' has no Rigidbody.");

    VehicleController CarVehicle() => car.GetComponent<VehicleController>()
        ?? throw new InvalidOperationException($"'{car.name}' has no VehicleController.");

    /// <summary>Waits <paramref name="t"/> seconds of scaled time, then sets <paramref name="x"/> active by <paramref name="y"/>.</summary>
    public IEnumerator paneloff(GameObject x, float t, bool y)
    {
        yield return new WaitForSeconds(t);
        if (x == null || x.destroyed) yield break;
        x.SetActive(y);
    }
}
