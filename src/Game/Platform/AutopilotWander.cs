using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Platform;

/// <summary>For scenes that give the autopilot nothing to do (free drive): an objective of its own that tours
/// the city, moving on to another named spot, drawn from the seeded random source, whenever the car comes near.</summary>
public sealed class AutopilotWander : Behaviour
{
    public Transform car = null!;
    /// <summary>How near counts as there.</summary>
    public float arriveDistance = 12f;

    CityLayout? layout;
    AutopilotObjective objective = null!;

    protected override void Awake()
    {
        objective = gameObject.AddComponent<AutopilotObjective>();
        objective.mode = AutopilotMode.Cruise;
        objective.priority = int.MinValue;
    }

    protected override void Start()
    {
        layout = CityMap.Find()?.Layout;
        PickNext();
    }

    protected override void FixedUpdate()
    {
        if (car == null) return;
        var d = car.position - transform.position;
        d.Y = 0f;
        if (d.Length() < arriveDistance) PickNext();
    }

    void PickNext()
    {
        if (layout == null || layout.SpotNames.Count == 0) { objective.enabled = false; return; }
        var here = car != null ? car.position : transform.position;
        for (int tries = 0; tries < 8; tries++)
        {
            var spot = layout.Spots[layout.SpotNames[Random.Range(0, layout.SpotNames.Count)]];
            var d = spot.Position - here;
            d.Y = 0f;
            if (d.Length() < layout.Pitch && tries < 7) continue;   // somewhere worth driving to
            transform.position = spot.Position;
            return;
        }
    }
}
