using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>The episodes' black overlay: each time it is switched on it fades to black, holds while the cameras
/// switch behind it, fades back and switches itself off. Switched on again at once after it ends (an episode
/// that keeps asking, step after step, for the same cut), it stays off rather than flickering. Runs on real
/// time, so slow motion and pause do not stretch it.</summary>
public sealed class MissionBlackout : Behaviour
{
    public float fadeIn = 0.35f;
    public float hold = 0.9f;
    public float fadeOut = 0.6f;
    /// <summary>A switch-on within this many real seconds of the last end belongs to the same cut.</summary>
    public float sameCutWindow = 0.3f;

    Image? overlay;
    float shownFor;
    double endedAt = double.NegativeInfinity;
    bool repeat;

    protected override void Awake() => overlay = GetComponent<Image>();

    protected override void OnEnable()
    {
        shownFor = 0f;
        repeat = Time.unscaledTime - endedAt < sameCutWindow;
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (repeat)
        {
            End();
            return;
        }
        shownFor += Time.unscaledDeltaTime;
        float a;
        if (shownFor < fadeIn) a = shownFor / fadeIn;
        else if (shownFor < fadeIn + hold) a = 1f;
        else a = 1f - (shownFor - fadeIn - hold) / fadeOut;
        if (a <= 0f)
        {
            End();
            return;
        }
        SetAlpha(Math.Min(1f, a));
    }

    void End()
    {
        endedAt = Time.unscaledTime;
        SetAlpha(0f);
        gameObject.SetActive(false);
    }

    void SetAlpha(float a)
    {
        if (overlay != null) overlay.color = new Vector4(0f, 0f, 0f, a);
    }
}
