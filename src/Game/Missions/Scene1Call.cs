/*
 * Plays the opening call as a chain of timers and polled states. A timer set in Start raises the
 * pick-up flag on the phone animator; Update then waits for its talk state to open the chat, and
 * for the last line's Dialogue to report its end. That closes the chat and, 2 s later, loads build
 * scene 1.
 */
using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>The phone call that opens the story: ringing, pick-up after 4 s, the typed chat once the
/// character is on the phone, then the outro and the first episode.</summary>
public class Scene1Call : Behaviour
{
    public AudioSource? ring;
    public AudioSource? carsound;
    public Animator? pickcall;
    public Animator? chatpanel;
    public Animator? callscene;
    public GameObject? panelchat;
    public GameObject? ringtone;
    public GameObject? lasttext;
    public GameObject? LoadingPanel;
    bool startedtalking;
    bool onlyOnce;

    protected override void Start()
    {
        Invoke("pickcallfun", 4f);
        startedtalking = false;
        onlyOnce = false;
    }

    public void pickcallfun()
    {
        pickcall!.SetBool("Attend", true);
        Destroy(ringtone!, 2f);
    }

    protected override void Update()
    {
        var caller = pickcall!;
        if (caller.GetCurrentAnimatorStateInfo(0).IsName("talk") && !caller.IsInTransition(0) && !startedtalking)
        {
            startedtalking = true;
            panelchat!.SetActive(true);
        }
        // The end flag stays true once raised, so onlyOnce keeps chatend from queuing another
        // scene load on each later frame.
        if (lasttext!.GetComponent<Dialogue>()!.isEndOfDialogue && !onlyOnce)
        {
            onlyOnce = true;
            chatend();
        }
    }

    public void chatend()
    {
        chatpanel!.SetBool("chatoff", true);
        pickcall!.SetBool("callend", true);
        callscene!.SetBool("sceneEnd", true);
        Invoke("opencar", 2f);
    }

    public void opencar()
    {
        carsound!.enabled = true;
        SceneManager.LoadSceneAsync(1);
    }
}
