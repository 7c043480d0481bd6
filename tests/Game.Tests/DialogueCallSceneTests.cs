/*
 * Plays the phone call scene in game time and checks its order: ringing, pick-up, typed chat,
 * outro and the load of Episode 1. Two tests load the complete scene through ShellTestWorld, and
 * two use BareCall, a minimal call whose cross-fade length they choose. The camera tests build a
 * CallCam with Glider and follow it from mount to mount. The class belongs to an xUnit collection,
 * so its tests do not run in parallel with others in that collection.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Missions;
using static NineCalls.Game.Tests.ShellTestWorld;

namespace NineCalls.Game.Tests;

/// <summary>The phone call before Episode 1 (<see cref="Scene1Call"/>) and its gliding camera (<see cref="CallCam"/>).</summary>
[Collection(ShellStatics.Name)]
public class DialogueCallSceneTests
{
    [Fact]
    public void The_call_rings_is_picked_up_is_typed_and_then_loads_episode_1()
    {
        using var w = new ShellTestWorld();
        w.Load("Call");
        w.Ctx.RunFrames(1);
        double t0 = w.Ctx.Time.timeAsDouble;
        // Seconds since the first frame after loading; the time limits below are measured from
        // there.
        double Now() => w.Ctx.Time.timeAsDouble - t0;
        var call = Get<Scene1Call>("CallScene");
        var ringtone = call.ringtone!;

        Assert.True(call.ring!.isPlaying);
        // 3.9 s and then 0.15 s more bracket the pick-up at about 4 s.
        w.Ctx.RunSeconds(3.9f);
        Assert.False(call.pickcall!.GetBool("Attend"));
        Assert.False(call.panelchat!.activeSelf);
        Assert.True(call.pickcall.GetCurrentAnimatorStateInfo(0).IsName("ringing"));
        w.Ctx.RunSeconds(0.15f);
        Assert.True(call.pickcall.GetBool("Attend"));

        // The panel opens only after the animator has settled in "talk", so the state and
        // transition checks must hold in the very frame it appears.
        Assert.True(w.Ctx.RunUntil(() => call.panelchat.activeSelf, 300));
        Assert.True(call.pickcall.GetCurrentAnimatorStateInfo(0).IsName("talk"));
        Assert.False(call.pickcall.IsInTransition(0));
        Assert.InRange(Now(), 5.0, 5.6);

        // Runs only the time left up to 6.05 s, so the ringtone check does not depend on when the
        // panel opened.
        w.Ctx.RunSeconds(6.05f - (float)Now());
        Assert.True(ringtone.destroyed);

        var last = call.lasttext!.GetComponent<Dialogue>()!;
        Assert.True(w.Ctx.RunUntil(() => last.isEndOfDialogue, 60 * 60));
        // The end of the typing is noticed one frame later, so nothing has closed yet in the frame
        // where isEndOfDialogue turns true.
        Assert.False(call.chatpanel!.GetBool("chatoff"));
        w.Ctx.RunFrames(1);
        Assert.True(call.chatpanel.GetBool("chatoff"));
        Assert.True(call.pickcall.GetBool("callend"));
        Assert.True(call.callscene!.GetBool("sceneEnd"));
        // Taken when the outro begins, as the base for its delay.
        double ended = Now();

        // Still short of the two seconds after which the car sound comes on, so the call scene
        // must be active and the sound off.
        w.Ctx.RunSeconds(1.9f);
        Assert.False(call.carsound!.enabled);
        Assert.Equal("Call", w.Active.name);
        Assert.True(w.Ctx.RunUntil(() => call.carsound.enabled, 20));
        Assert.True(call.carsound.isPlaying);
        Assert.True(w.Ctx.RunUntil(() => w.Active.buildIndex == 1, 20));
        // The load must follow the outro by at least 2 s and at most 8 frames more, about 2.13 s.
        Assert.InRange(Now() - ended, 2.0, 2.0 + 8 / 60.0);
        Assert.Equal(0, w.Ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void Every_line_of_the_call_is_typed_in_order()
    {
        using var w = new ShellTestWorld();
        w.Load("Call");
        // The lookup includes inactive objects, so the lines can be collected before the chat has
        // shown them.
        var lines = Enumerable.Range(0, Scenes.CallScene.Chat.Length).Select(i => FindIncludingInactive($"Line{i}").GetComponent<Dialogue>()!).ToArray();
        // Waits up to 3600 frames, a minute of game time, for the last line; by then the earlier
        // ones must all be complete.
        Assert.True(w.Ctx.RunUntil(() => lines[^1].isEndOfDialogue, 60 * 60));
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(lines[i].isEndOfDialogue);
            Assert.Equal(Scenes.CallScene.Chat[i].line, lines[i].GetComponent<Text>()!.text);
        }
        // the earlier lines fade away, the last one stays until the panel closes
        Assert.Null(lines[^1].textanim);
        Assert.All(lines[..^1], l => Assert.NotNull(l.textanim));
    }

    /// <summary>A bare call: the character's animator reaches "talk" through a slow cross-fade.</summary>
    static Scene1Call BareCall(EngineContext ctx, float crossFade)
    {
        Scene1Call? call = null;
        ctx.Lifecycle.Build(() =>
        {
            var c = new AnimatorController();
            var ringing = c.AddState("ringing", 1f, loop: true);
            var talk = c.AddState("talk", 1f, loop: true);
            // Setting "Attend" starts the blend, and crossFade is its length in seconds. It
            // decides how long the chat has to wait after the pick-up.
            ringing.AddTransition(talk).If("Attend").WithDuration(crossFade);
            var caller = new GameObject("Caller").AddComponent<Animator>();
            caller.controller = c;
            // Carries both outro flags, so the same helper serves the chat panel and the scene
            // animator.
            Animator Plain(string n) { var a = new GameObject(n).AddComponent<Animator>(); a.controller = new AnimatorController(); a.controller.AddState("idle", 1f, true); a.controller.AddBool("chatoff"); a.controller.AddBool("sceneEnd"); return a; }
            var panel = new GameObject("Panel");
            panel.SetActive(false);
            var last = new GameObject("Last");
            last.AddComponent<Text>();
            last.AddComponent<Dialogue>().DialogueStrings = new[] { "bye" };
            // Kept inactive so that the last line is not typed until a test switches it on.
            last.SetActive(false);
            call = new GameObject("Call").AddComponent<Scene1Call>();
            call.pickcall = caller;
            call.chatpanel = Plain("ChatAnim");
            call.callscene = Plain("SceneAnim");
            call.panelchat = panel;
            call.ringtone = new GameObject("Ring");
            call.lasttext = last;
            call.carsound = new GameObject("Car").AddComponent<AudioSource>();
        });
        return call!;
    }

    [Fact]
    public void The_chat_waits_until_the_talk_state_is_reached_and_no_longer_blending()
    {
        using var ctx = new EngineContext();
        var call = BareCall(ctx, crossFade: 1f);
        // The pick-up comes at about 4 s and the blend lasts 1 s, so the animator is still in
        // transition here.
        ctx.RunSeconds(4.05f);
        Assert.True(call.pickcall!.IsInTransition(0));
        // At 4.85 s the blend is not over and the panel must still be closed. It may open only
        // from 5.0 s on.
        ctx.RunSeconds(0.8f);
        Assert.False(call.panelchat!.activeSelf);
        Assert.True(ctx.RunUntil(() => call.panelchat.activeSelf, 30));
        Assert.False(call.pickcall.IsInTransition(0));
        Assert.InRange(ctx.Time.timeAsDouble, 5.0, 5.1);
    }

    [Fact]
    public void The_end_of_the_chat_is_handled_once()
    {
        using var ctx = new EngineContext();
        ctx.Scenes.Register(1, "Episode1", () => { });
        ctx.Scenes.Register(32, "Call", () => { });
        ctx.Scenes.LoadScene(32);
        var call = BareCall(ctx, crossFade: 0f);
        ctx.RunSeconds(4.5f);
        // Nothing is pending yet, so the single call counted later must come from the end of the
        // chat.
        Assert.Equal(0, ctx.Routines.ScheduledCallCount);
        call.lasttext!.SetActive(true);
        var last = call.lasttext.GetComponent<Dialogue>()!;
        Assert.True(ctx.RunUntil(() => last.isEndOfDialogue, 60));
        // The finished flag stays visible for ten more frames, so an outro started on each of them
        // would leave several calls pending.
        ctx.RunFrames(10);
        Assert.True(call.chatpanel!.GetBool("chatoff"));
        // one outro, so one pending "opencar"
        Assert.Equal(1, ctx.Routines.ScheduledCallCount);
        Assert.True(call.IsInvoking("opencar"));
        Assert.True(ctx.RunUntil(() => ctx.Scenes.ActiveScene.buildIndex == 1, 200));
        // One switch for loading the call at the start and one for Episode 1; a repeated outro
        // could add a third.
        Assert.Equal(2, ctx.Scenes.SwitchMilliseconds.Count);
    }

    /// <summary>
    /// Builds a camera at start with the given mounts, in order. Each mount is turned 90 degrees
    /// further than the one before, beginning at 90, so reaching a mount can be checked by rotation
    /// as well as position.
    /// </summary>
    static (CallCam cam, Camera camera) Glider(EngineContext ctx, Vector3 start, params Vector3[] mounts)
    {
        CallCam? glide = null;
        ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject("Cam");
            go.transform.position = start;
            var camera = go.AddComponent<Camera>();
            glide = go.AddComponent<CallCam>();
            glide.cameraComp = camera;
            glide.currentMount = mounts.Select((p, i) =>
            {
                var m = new GameObject($"Mount{i}");
                m.transform.position = p;
                m.transform.rotation = VectorMath.Euler(0f, 90f * (i + 1), 0f);
                return m.transform;
            }).ToArray();
        });
        return (glide!, glide!.cameraComp!);
    }

    [Fact]
    public void With_one_mount_the_camera_glides_to_it_and_stays()
    {
        using var ctx = new EngineContext();
        var mount = new Vector3(40f, 5f, -20f);
        var (cam, camera) = Glider(ctx, Vector3.Zero, mount);
        ctx.RunFrames(2);
        // The field of view rises with the camera's speed and must be back at 60 when it rests, as
        // checked at the end.
        Assert.True(camera.fieldOfView > 60f, "moving fast widens the view");
        ctx.RunFrames(300);
        // There is no following mount, so the index stays at 0 even after arrival.
        Assert.Equal(0, cam.currentMountNum);
        Assert.True(Vector3.Distance(cam.transform.position, mount) < 1e-3f);
        Assert.True(VectorMath.Angle(cam.transform.rotation, cam.currentMount[0].rotation) < 0.1f);
        Assert.Equal(60f, camera.fieldOfView, 3);
    }

    [Fact]
    public void Each_mount_is_left_for_the_next_once_within_8_units_and_the_last_one_is_kept()
    {
        using var ctx = new EngineContext();
        var (cam, _) = Glider(ctx, Vector3.Zero, new Vector3(0, 0, 30), new Vector3(30, 0, 30), new Vector3(30, 0, 60));
        ctx.RunFrames(1);
        var reached = new List<int>();
        for (int i = 0; i < 400; i++)
        {
            // Comparing the index before and after a single frame catches each change and shows
            // which mount was left.
            int before = cam.currentMountNum;
            ctx.RunFrames(1);
            if (cam.currentMountNum != before)
            {
                reached.Add(before);
                var previous = cam.currentMount[before].position;
                // The camera moves on without arriving: being less than 8 units away is enough.
                Assert.True(Vector3.Distance(cam.transform.position, previous) < 8f);
            }
        }
        // Only mounts 0 and 1 are left, in that order and once each; the third is the last and is
        // kept.
        Assert.Equal(new[] { 0, 1 }, reached);
        Assert.Equal(2, cam.currentMountNum);
        // Setting the mount it already rests at must not move the index past the end.
        cam.setMount(cam.currentMount[2]);
        Assert.Equal(2, cam.currentMountNum);
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(30, 0, 60)) < 1e-3f);
    }
}
