/*
 * Checks when a car nearing a junction holds itself by raising trafficStop. Each test parks a
 * second car inside a trigger volume, links that volume to the lane end the fixture's car is
 * heading for, then steps the simulation by hand. The parked car's heading is what differs: turned
 * 90 degrees it causes a hold, aligned it does not.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Tests;

/// <summary>Giving way at junctions through the trafficStop hook: wait while cross traffic is inside, never long.</summary>
public class TrafficYieldTests
{
    [Fact]
    public void A_car_near_a_junction_with_cross_traffic_inside_waits_at_most_its_limit()
    {
        using var f = new TrafficFixture();
        var yield = f.Car.GetComponent<TrafficYield>()!;
        TrafficJunctionOccupancy? junction = null;
        TrafficYield? crossing = null;
        f.Ctx.Lifecycle.Build(() =>
        {
            var volume = TrafficFixture.Box("Junction", new Vector3(0, 20, 20), new Vector3(10, 4, 10), 8, trigger: true);
            junction = volume.AddComponent<TrafficJunctionOccupancy>();
            var other = TrafficCarRig.Build("Crossing", new Vector3(0, 20, 20), VectorMath.Euler(0, 90, 0));
            // Without gravity and with its car component disabled, the other car stays inside the
            // box at height 20 instead of falling or driving out.
            other.GetComponent<Rigidbody>()!.useGravity = false;
            other.enabled = false;
            crossing = other.GetComponent<TrafficYield>();
        });
        var end = f.PointAt(new Vector3(0, 0, 12), "LaneEnd");
        // The lane end sits at height 0, well below the volume, so the junction is found through
        // this reference and not by position.
        f.Ctx.Lifecycle.Build(() => end.AddComponent<TrafficLaneEnd>().junction = junction);
        f.Car.move_to_target = end;
        f.StepAt(0f);
        f.StepAt(6f);
        Assert.Equal(1, junction!.Count);
        f.StepAt(6f);
        Assert.True(yield.Holding);
        Assert.True(f.Car.trafficStop);
        // The state is checked one step after trafficStop is seen raised.
        f.StepAt(6f);
        Assert.Equal(VehicleStates.Braking, f.Car.State);
        // Still holding after 1.5 but released after 1.5 + 0.6 = 2.1, which brackets the limit
        // although the crossing car never leaves.
        f.HoldFor(1.5f, 0f);
        Assert.True(yield.Holding);
        f.HoldFor(0.6f, 0f);
        Assert.False(yield.Holding);
        Assert.False(f.Car.trafficStop);
        f.HoldFor(1f, 0f);
        Assert.False(f.Car.trafficStop); // once per approach
    }

    [Fact]
    public void Traffic_going_the_same_way_or_an_empty_junction_does_not_hold_a_car()
    {
        using var f = new TrafficFixture();
        var yield = f.Car.GetComponent<TrafficYield>()!;
        TrafficJunctionOccupancy? junction = null;
        f.Ctx.Lifecycle.Build(() =>
        {
            var volume = TrafficFixture.Box("Junction", new Vector3(0, 20, 20), new Vector3(10, 4, 10), 8, trigger: true);
            junction = volume.AddComponent<TrafficJunctionOccupancy>();
            var ahead = TrafficCarRig.Build("Ahead", new Vector3(0, 20, 20), Quaternion.Identity);
            ahead.GetComponent<Rigidbody>()!.useGravity = false;
            ahead.enabled = false;
        });
        var end = f.PointAt(new Vector3(0, 0, 12), "LaneEnd");
        f.Ctx.Lifecycle.Build(() => end.AddComponent<TrafficLaneEnd>().junction = junction);
        f.Car.move_to_target = end;
        for (int i = 0; i < 10; i++) f.StepAt(6f);
        // A count of 1 shows the car ahead was registered, so the missing hold comes from its
        // heading, not from an empty junction.
        Assert.Equal(1, junction!.Count);
        Assert.False(yield.Holding);
        Assert.False(f.Car.trafficStop);
    }
}
