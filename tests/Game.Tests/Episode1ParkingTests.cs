/*
 * Runs the parking goal of Episode 1 and the endings around it on the small scene of
 * MissionFixture. A test adds a trigger zone, drops the car into it with PutCar and lets time
 * pass; the manager counts the stay in timestay and sets reachedtarget after five seconds. From
 * there the tests follow the timed switches of the cut, the stopped clock, and a strike by a body
 * tagged "police", which completes the episode with or without parking. Waits are chosen to fall
 * just before and just after each switch.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Tests;

public class Episode1ParkingTests
{
    /// <summary>
    /// The zone is 30 m from Away, which is also where the fixture starts the car, so the two
    /// positions never overlap.
    /// </summary>
    static readonly Vector3 ZoneAt = new(30f, 1f, 0f);
    static readonly Vector3 Away = new(0f, 1f, 0f);

    [Fact]
    public void Leaving_the_zone_after_4_9_seconds_hides_the_hint_and_the_count_starts_again()
    {
        using var f = new MissionFixture();
        f.AddZone(ZoneAt);
        f.PutCar(ZoneAt);
        f.ctx.RunSeconds(2.5f);
        Assert.True(f.manager.parkLabel.activeSelf);
        // Half of the five seconds fills about half of the image: 2.5 / 5 = 0.5, with some room
        // for the step in which the stay begins.
        Assert.InRange(f.manager.parked.fillAmount, 0.45f, 0.52f);
        f.ctx.RunSeconds(2.4f);
        Assert.InRange(f.manager.timestay, 4.8f, 4.95f);
        f.PutCar(Away);
        f.ctx.RunFrames(3);
        Assert.False(f.manager.parkLabel.activeSelf);
        Assert.Equal(0f, f.manager.timestay);
        Assert.False(f.manager.reachedtarget);

        // The second stay must start from zero. Together the stays reach 4.9 + 4.5 = 9.4 s without
        // completing, and only 0.6 s more, 5.1 s in one piece, sets the flag.
        f.PutCar(ZoneAt);
        f.ctx.RunSeconds(4.5f);
        Assert.False(f.manager.reachedtarget);
        f.ctx.RunSeconds(0.6f);
        Assert.True(f.manager.reachedtarget);
    }

    [Fact]
    public void Five_seconds_parked_start_the_slow_motion_cut_and_the_car_is_put_back_three_seconds_later()
    {
        using var f = new MissionFixture();
        var zone = f.AddZone(ZoneAt);
        var m = f.manager;
        // The car stands off centre but inside the 5 by 8 m zone, so the check on `pos` below can
        // tell the zone's position from the car's.
        f.PutCar(ZoneAt + new Vector3(1f, 0f, 2f));
        Assert.True(f.ctx.RunUntil(() => m.reachedtarget, 60 * 6));
        Assert.Equal(0.8f, f.ctx.Time.timeScale);
        Assert.Equal(ZoneAt, m.pos);
        Assert.True(m.blackout.activeSelf);
        Assert.False(m.canvass.activeSelf);
        Assert.False(m.maap.activeSelf);
        Assert.True(f.car.GetComponent<VehicleController>()!.engineAudio!.mute);
        // Slot 3 is the cut-scene music, slot 4 the driving music and slot 1 the ambience, which
        // plays on through the cut.
        Assert.True(f.Slot(3));
        Assert.False(f.Slot(4));
        Assert.True(f.Slot(1));
        // the switches wait in scaled time: police at 0.5 s, the cameras at 1 s
        Assert.False(m.police.activeSelf);
        // The waits add up to 0.45, 0.55, 0.95 and 1.05 s after parking, one on each side of the
        // 0.5 s and 1 s switches.
        f.ctx.RunSeconds(0.45f);
        Assert.False(m.police.activeSelf);
        Assert.True(m.mcam.activeSelf);
        f.ctx.RunSeconds(0.1f);
        Assert.True(m.police.activeSelf);
        f.ctx.RunSeconds(0.4f);
        Assert.True(m.mcam.activeSelf);
        Assert.False(m.scam.activeSelf);
        f.ctx.RunSeconds(0.1f);
        Assert.False(m.mcam.activeSelf);
        Assert.True(m.scam.activeSelf);
        // the car drifted off the spot; "possition" puts it back 3 s after parking
        f.PutCar(ZoneAt + new Vector3(0f, 0f, 10f));
        // 1.05 + 1.9 = 2.95 s, still short of the put-back; the next 0.15 s crosses the 3 s mark,
        // and the zone is destroyed along with it.
        f.ctx.RunSeconds(1.9f);
        Assert.NotEqual(ZoneAt, f.car.transform.position);
        Assert.False(zone.destroyed);
        f.ctx.RunSeconds(0.15f);
        Assert.Equal(ZoneAt, f.car.transform.position);
        Assert.False(m.parkLabel.activeSelf);
        Assert.True(zone.destroyed);
        Assert.Equal(0.8f, f.ctx.Time.timeScale);
        Assert.False(m.clockPanel.activeSelf);
        Assert.False(m.gameOver);
    }

    [Fact]
    public void Staying_in_the_zone_after_parking_completes_again_with_the_same_outcome()
    {
        using var f = new MissionFixture();
        var zone = f.AddZone(ZoneAt);
        f.PutCar(ZoneAt);
        Assert.True(f.ctx.RunUntil(() => f.manager.reachedtarget, 60 * 6));
        // Four seconds cover the switches and the put-back at 3 s, with the car never leaving the
        // zone. The guard's count shows that none of the repeated work threw.
        f.ctx.RunSeconds(4f);
        Assert.True(zone.destroyed);
        Assert.Equal(ZoneAt, f.car.transform.position);
        Assert.True(f.manager.police.activeSelf);
        Assert.True(f.manager.scam.activeSelf);
        Assert.False(f.manager.mcam.activeSelf);
        Assert.Equal(0, f.ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void Parking_at_07_29_59_stops_the_clock_for_good()
    {
        using var f = new MissionFixture();
        f.AddZone(ZoneAt);
        // timeC counts seconds from 07:00:00, so 1794 is 29 * 60 + 54, or 07:29:54. Five seconds
        // of parking bring it to 1799, which reads 07:29:59.
        f.manager.timeC = 1794f;
        f.PutCar(ZoneAt);
        f.ctx.RunSeconds(5.5f);
        Assert.True(f.manager.reachedtarget);
        Assert.Equal("07:29:59", f.manager.clock.text);
        // A running clock would pass 07:30 in this minute and lose the episode, so the wait proves
        // that parking stopped it.
        f.ctx.RunSeconds(60f);
        Assert.False(f.manager.gameOver);
        Assert.False(f.manager.clockPanel.activeSelf);
    }

    [Fact]
    public void A_zone_does_not_count_once_the_episode_is_lost()
    {
        using var f = new MissionFixture();
        f.AddZone(ZoneAt);
        // The flag is set before the car enters, and six seconds would be enough to park. Even the
        // label must stay hidden.
        f.manager.gameOver = true;
        f.PutCar(ZoneAt);
        f.ctx.RunSeconds(6f);
        Assert.False(f.manager.reachedtarget);
        Assert.False(f.manager.parkLabel.activeSelf);
    }

    /// <summary>
    /// Adds a moving body tagged "police" that can strike the car. Gravity is off because the
    /// fixture has no ground, so the body keeps its height and meets the car on a straight line.
    /// </summary>
    static GameObject AddPolice(MissionFixture f, Vector3 at, Vector3 velocity)
    {
        GameObject police = null!;
        f.ctx.Lifecycle.Build(() =>
        {
            police = new GameObject("PoliceCar") { tag = "police" };
            police.transform.position = at;
            var body = police.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 1400f;
            police.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
            body.velocity = velocity;
        });
        return police;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_police_car_striking_the_player_completes_the_episode(bool afterParking)
    {
        // Episode 1 is stored beforehand, so the value 2 read at the end shows a step forward.
        using var f = new MissionFixture(storedEpisode: 1);
        var m = f.manager;
        if (afterParking)
        {
            f.AddZone(ZoneAt);
            f.PutCar(ZoneAt);
            Assert.True(f.ctx.RunUntil(() => m.reachedtarget, 60 * 6));
            f.ctx.RunSeconds(3.5f);
        }
        var at = f.car.transform.position;
        // The centres are 12 m apart; less the half lengths 2.2 and 2.1 that leaves a gap of 7.7
        // m, closed in about 0.64 s at 12 m/s. The limit of 120 frames leaves ample time.
        AddPolice(f, at + new Vector3(0f, 0f, -12f), new Vector3(0f, 0f, 12f));
        Assert.True(f.ctx.RunUntil(() => m.missionComplete, 120));
        Assert.True(m.blackout.activeSelf);
        Assert.False(f.Slot(1));
        Assert.True(f.Slot(3));
        f.ctx.RunSeconds(1.5f);
        Assert.True(m.gamecompletepanel.activeSelf);
        Assert.Equal(2, f.prefs.GetInt("Episode"));
        Assert.Equal(1, f.prefs.GetInt("adss_clear"));
        Assert.Equal("complete", m.Outcome);
        Assert.False(m.gameOver);
    }

    [Fact]
    public void Game_over_while_parked_hides_the_police_car_half_a_second_later()
    {
        using var f = new MissionFixture();
        var m = f.manager;
        f.AddZone(ZoneAt);
        f.PutCar(ZoneAt);
        Assert.True(f.ctx.RunUntil(() => m.reachedtarget, 60 * 6));
        // The police object comes on 0.5 s after parking, so at 1 s it is there to be hidden
        // again.
        f.ctx.RunSeconds(1f);
        Assert.True(m.police.activeSelf);
        // The loss is forced through the field; the panel must follow within one frame, while the
        // police object goes off half a second later.
        m.gameOver = true;
        f.ctx.RunFrames(1);
        Assert.True(m.gameoverpanel.activeSelf);
        f.ctx.RunSeconds(0.55f);
        Assert.False(m.police.activeSelf);
        Assert.Equal("gameover", m.Outcome);
    }

    [Fact]
    public void Another_tag_striking_the_car_changes_nothing()
    {
        using var f = new MissionFixture();
        var other = AddPolice(f, new Vector3(0f, 1f, -12f), new Vector3(0f, 0f, 12f));
        // The tag is changed before any frame runs, so the body strikes as "OtherCar". It would
        // reach the car after about 0.64 s, well within the two seconds.
        other.tag = "OtherCar";
        f.ctx.RunSeconds(2f);
        Assert.False(f.manager.missionComplete);
    }
}
