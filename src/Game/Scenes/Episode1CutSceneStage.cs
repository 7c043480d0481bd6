using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Scenes;

/// <summary>Sits on the police car. When the cut scene switches the car on (behind the blackout), traffic cars
/// on the stretch of lane between it and the bay are taken off the road, so nothing stands between the police
/// car and the player's car when it rams it.</summary>
public sealed class Episode1CutSceneStage : Behaviour
{
    /// <summary>The stretch to clear: from the police car's start to a little past the bay, this wide.</summary>
    public Vector3 from, to;
    public float halfWidth = 6f;

    protected override void OnEnable()
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return;
        along /= length;
        foreach (var traffic in World.FindObjectsOfType<TrafficAIRealistic_new>())
        {
            var p = traffic.transform.position - from;
            float s = Vector3.Dot(p, along);
            var side = p - along * s;
            side.Y = 0f;
            if (s < -4f || s > length + 4f || side.Length() > halfWidth) continue;
            traffic.gameObject.SetActive(false);
        }
    }
}
