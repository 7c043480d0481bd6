using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>The animation state machines of the phone-call scene, built in code: the character who takes the call,
/// the chat panel, the whole scene's intro and outro, and the fade of a finished chat line.</summary>
internal static class CallSceneAnimators
{
    static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>"ringing" until "Attend", "pickup" (the arm brings the phone to the ear), "talk" (on the phone,
    /// nodding), and on "callend" "hangup" (the arm goes down, the phone back on the table).</summary>
    public static AnimatorController Caller(Transform arm, Transform head, Transform phone, Vector3 phoneOnTable, Vector3 phoneInHand)
    {
        var c = new AnimatorController { name = "Caller" };
        var armDown = VectorMath.Euler(10f, 0f, 8f);
        var armUp = VectorMath.Euler(-150f, 0f, -28f);
        Vector3 InHand() => arm.TransformPoint(phoneInHand);

        var ringing = c.AddState("ringing", 0.5f, loop: true).WithEffect((_, t) =>
        {
            // the phone buzzes on the table; the character glances at it
            phone.position = phoneOnTable + new Vector3(MathF.Sin(t * MathF.PI * 24f) * 0.012f, 0f, 0f);
            head.localRotation = VectorMath.Euler(14f, -18f, 0f);
            arm.localRotation = armDown;
        });
        var pickup = c.AddState("pickup", 1.0f).WithEffect((_, t) =>
        {
            float s = Smooth(t);
            arm.localRotation = Quaternion.Slerp(armDown, armUp, s);
            head.localRotation = Quaternion.Slerp(VectorMath.Euler(14f, -18f, 0f), VectorMath.Euler(0f, 8f, 6f), s);
            phone.position = Vector3.Lerp(phoneOnTable, InHand(), Smooth(Math.Clamp(t * 1.6f, 0f, 1f)));
        });
        var talk = c.AddState("talk", 2.4f, loop: true).WithEffect((_, t) =>
        {
            arm.localRotation = armUp;
            head.localRotation = VectorMath.Euler(MathF.Sin(t * MathF.PI * 4f) * 5f, 8f, 6f);
            phone.position = InHand();
        });
        var hangup = c.AddState("hangup", 1.0f).WithEffect((_, t) =>
        {
            float s = Smooth(t);
            arm.localRotation = Quaternion.Slerp(armUp, armDown, s);
            head.localRotation = Quaternion.Slerp(VectorMath.Euler(0f, 8f, 6f), VectorMath.Euler(6f, 0f, 0f), s);
            phone.position = Vector3.Lerp(InHand(), phoneOnTable, s);
        });
        ringing.AddTransition(pickup).If("Attend");
        pickup.AddExitTransition(talk, 0.15f);
        talk.AddTransition(hangup).If("callend");
        return c;
    }

    /// <summary>"open" slides the chat panel in from the right, "shown" holds it, "chatoff" slides it out and fades it.</summary>
    public static AnimatorController ChatPanel(RectTransform panel, Vector2 shownAt, float offscreenDx)
    {
        var c = new AnimatorController { name = "ChatPanel" };
        var hiddenAt = shownAt + new Vector2(offscreenDx, 0f);
        var open = c.AddState("open", 0.45f).WithEffect((_, t) => panel.anchoredPosition = Vector2.Lerp(hiddenAt, shownAt, Smooth(t)));
        var shown = c.AddState("shown", 1f, loop: true).WithEffect((_, _) => panel.anchoredPosition = shownAt);
        var closed = c.AddState("closed", 0.5f).WithEffect((_, t) => panel.anchoredPosition = Vector2.Lerp(shownAt, hiddenAt, Smooth(t)));
        open.AddExitTransition(shown);
        c.AddAnyStateTransition(closed).If("chatoff");
        return c;
    }

    /// <summary>"intro" brings in the film bars, "idle" holds, "sceneEnd" plays the "outro": the picture fades to
    /// black and the first episode's title comes up.</summary>
    public static AnimatorController CallScene(RectTransform topBar, RectTransform bottomBar, Image fade, Text title)
    {
        var c = new AnimatorController { name = "CallScene" };
        const float bar = 80f;
        void Bars(float s)
        {
            topBar.anchoredPosition = new Vector2(0f, bar * (1f - s));
            bottomBar.anchoredPosition = new Vector2(0f, -bar * (1f - s));
        }
        void Alpha(Graphic g, float a) { var k = g.color; g.color = new Vector4(k.X, k.Y, k.Z, a); }
        var intro = c.AddState("intro", 1.2f).WithEffect((_, t) =>
        {
            Bars(Smooth(t));
            Alpha(fade, 1f - Smooth(t));
            Alpha(title, 0f);
        });
        var idle = c.AddState("idle", 1f, loop: true).WithEffect((_, _) => { Bars(1f); Alpha(fade, 0f); });
        var outro = c.AddState("outro", 2f).WithEffect((_, t) =>
        {
            Alpha(fade, Smooth(Math.Clamp(t * 1.4f, 0f, 1f)));
            Alpha(title, Smooth(Math.Clamp((t - 0.35f) * 2f, 0f, 1f)));
        });
        intro.AddExitTransition(idle);
        c.AddAnyStateTransition(outro).If("sceneEnd");
        return c;
    }

    /// <summary>"shown" until "fadetext"; then "fade": the line stays readable for 2 s and fades out over the last second
    /// (the line hides itself 3 s after it ends).</summary>
    public static AnimatorController ChatLine(Text line)
    {
        var c = new AnimatorController { name = "ChatLine" };
        var baseColour = line.color;
        var shown = c.AddState("shown", 1f, loop: true);
        var fade = c.AddState("fade", 3f).WithEffect((_, t) =>
        {
            float a = t < 2f / 3f ? 1f : 1f - (t - 2f / 3f) * 3f;
            line.color = new Vector4(baseColour.X, baseColour.Y, baseColour.Z, baseColour.W * Math.Clamp(a, 0f, 1f));
        });
        shown.AddTransition(fade).If("fadetext");
        return c;
    }
}
