using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>Flashes the indicator on the side the junction chooser turned to, from the choice until the car
/// has swung round to its new point (or for a few seconds at most), as drivers expect.</summary>
public sealed class TrafficIndicatorWiring : Behaviour
{
    /// <summary>The turn counts as done once the car points within this many degrees of its new point.</summary>
    public float settledHeading = 12f;
    public float maxSignalSeconds = 6f;

    TrafficAIRealistic_new ai = null!;
    new_AI_robber chooser = null!;
    GameObject? signalledFor;
    int side;
    float signalSince;

    protected override void Awake()
    {
        ai = GetComponent<TrafficAIRealistic_new>()!;
        chooser = GetComponent<new_AI_robber>()!;
    }

    protected override void FixedUpdate()
    {
        var choice = chooser.LastChoice;
        if (choice != null && choice != signalledFor)
        {
            signalledFor = choice;
            side = chooser.LastTurnSide;
            signalSince = Time.time;
        }
        if (side == 0) return;
        bool turned = Time.time - signalSince > 1f && ai.HeadingError < settledHeading;
        if (turned || Time.time - signalSince > maxSignalSeconds) { side = 0; return; }
        if (side < 0) ai.LeftBlinker(); else ai.RightBlinker();
    }
}
