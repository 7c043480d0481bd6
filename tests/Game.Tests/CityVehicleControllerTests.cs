/*
 * Drives the player's car with scripted input and checks speed, heading, position, cash and log.
 * The controller tests create a DrivingRange, which owns an EngineContext, builds the track in a
 * Lifecycle.Build callback and lets the car settle for half a second. They then set input, advance
 * game time with RunSeconds, RunFrames or RunUntil, and assert on the car. Keys and the mouse
 * button stay held until a test releases them, so the order of input changes and time steps
 * matters. The parking test at the end does the same in the city scene.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Tests;

/// <summary>A flat test track: ground, the player's car at the origin facing +Z, its canvas controls,
/// and optionally a wall tagged "Enviroment" across the track ahead.</summary>
sealed class DrivingRange : IDisposable
{
    public readonly EngineContext Ctx = new();
    /// <summary>
    /// Assigned in the build callback, so it is set once the constructor has returned.
    /// </summary>
    public VehicleController Car = null!;
    /// <summary>
    /// Stays null unless wallAhead is above zero.
    /// </summary>
    public GameObject? Wall;

    public DrivingRange(float wallAhead = 0f, string wallTag = "Enviroment", int cash = 0)
    {
        // Stored before the scene is built, so the car's components find the balance in place from
        // their first frame.
        Ctx.Prefs.SetInt("Cash", cash);
        Ctx.Lifecycle.Build(() =>
        {
            var ground = new GameObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            box.size = new Vector3(600, 1, 600);
            // One unit thick and centred half a unit down, so the top surface lies at y = 0, the
            // height the car is built at.
            box.center = new Vector3(0, -0.5f, 0);
            if (wallAhead > 0f)
            {
                Wall = new GameObject("Wall") { tag = wallTag };
                // Three units high and centred at 1.5, so it stands on the ground. It is one unit
                // thick, so with wallAhead 14 the near face is at Z = 13.5.
                Wall.transform.position = new Vector3(0, 1.5f, wallAhead);
                Wall.AddComponent<BoxCollider>().size = new Vector3(30, 3, 1);
            }
            Car = PlayerCar.Build(Vector3.Zero, 0f);
            var canvas = new GameObject("canvass");
            canvas.AddComponent<Canvas>();
            // The controls are built for a given car, so Car must be assigned first.
            VehicleControllerControls.Build(canvas.transform, Car);
        });
        Ctx.RunSeconds(0.5f); // settle on the springs
    }

    public Vector3 Position => Car.transform.position;
    /// <summary>
    /// Yaw in degrees. Compare two headings with Mathf.DeltaAngle rather than by subtraction, so
    /// that going from 350 to 10 counts as +20.
    /// </summary>
    public float Heading => Car.transform.eulerAngles.Y;

    /// <summary>Holds a canvas button down with the mouse (as a player would with a finger) or lets it go.</summary>
    public void Hold(Button? button, bool down)
    {
        // The pointer goes to the centre of the button before the mouse state changes, so a press
        // lands on it. The effect shows once a frame has run.
        var rect = button!.GetComponent<RectTransform>()!.GetScreenRect();
        Ctx.Input.mousePosition = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        Ctx.Input.SetMouseButton(0, down);
    }

    public void Dispose() => Ctx.Dispose();
}

public class CityVehicleControllerTests
{
    public enum Control { Keys, Arrows, Buttons }

    /// <summary>
    /// Sets all four controls at once, so a false argument releases that key. Keys and arrows only
    /// change input state, while the Buttons case also runs one frame, which callers that measure
    /// time or position should allow for.
    /// </summary>
    static void Drive(DrivingRange r, Control c, bool gas, bool brake, bool left, bool right)
    {
        var i = r.Ctx.Input;
        switch (c)
        {
            case Control.Keys:
                i.SetKey(KeyCode.W, gas); i.SetKey(KeyCode.S, brake); i.SetKey(KeyCode.A, left); i.SetKey(KeyCode.D, right);
                break;
            case Control.Arrows:
                i.SetKey(KeyCode.UpArrow, gas); i.SetKey(KeyCode.DownArrow, brake); i.SetKey(KeyCode.LeftArrow, left); i.SetKey(KeyCode.RightArrow, right);
                break;
            default:
                // one mouse pointer holds one button at a time, like one finger
                var car = r.Car;
                // The first true argument wins, in the order gas, brake, left, right. Gas with
                // right would press the throttle alone, so callers that steer by button pass gas:
                // false.
                var held = gas ? car.ThrottleButton : brake ? car.BrakeButton : left ? car.LeftButton : right ? car.RightButton : null;
                // lift the finger for a frame before it goes down on another button
                i.SetMouseButton(0, false);
                r.Ctx.RunFrames(1);
                // With all four arguments false the pointer simply stays up.
                if (held != null) r.Hold(held, true);
                break;
        }
    }

    /// <summary>
    /// The phases share one car, so each begins with the speed and heading the previous one left
    /// behind. The thresholds depend on that order and on the run times.
    /// </summary>
    [Theory]
    [InlineData(Control.Keys)]
    [InlineData(Control.Arrows)]
    [InlineData(Control.Buttons)]
    public void The_car_accelerates_steers_both_ways_and_stops_under_each_kind_of_control(Control c)
    {
        using var r = new DrivingRange();
        Drive(r, c, gas: true, brake: false, left: false, right: false);
        r.Ctx.RunSeconds(3f);
        Assert.True(r.Car.forwardSpeed > 8f, $"speed after 3 s of gas: {r.Car.forwardSpeed}");
        Assert.True(r.Position.Z > 10f);
        Assert.InRange(Mathf.DeltaAngle(0, r.Heading), -4f, 4f);

        float before = r.Heading;
        // The single pointer cannot hold gas and steering together, so in Buttons mode the car
        // turns while coasting on the speed from the first three seconds.
        if (c == Control.Buttons) { Drive(r, c, false, false, false, true); r.Ctx.RunSeconds(1.2f); }
        else { Drive(r, c, true, false, false, true); r.Ctx.RunSeconds(1.2f); }
        // Turning right gives a positive difference and turning left a negative one.
        float turnedRight = Mathf.DeltaAngle(before, r.Heading);
        Assert.True(turnedRight > 15f, $"turned right by {turnedRight}");

        // Measured afresh, so the left turn is counted from where the right turn ended and not
        // from the starting heading.
        before = r.Heading;
        if (c == Control.Buttons) { Drive(r, c, false, false, true, false); r.Ctx.RunSeconds(1.2f); }
        else { Drive(r, c, true, false, true, false); r.Ctx.RunSeconds(1.2f); }
        float turnedLeft = Mathf.DeltaAngle(before, r.Heading);
        Assert.True(turnedLeft < -15f, $"turned left by {turnedLeft}");

        Drive(r, c, gas: false, brake: true, left: false, right: false);
        // The limit is in frames: 60 * 4 is 240 frames, or 4 s at 60 frames a second. RunUntil
        // returns true once the condition holds, which ends the braking phase before the held
        // brake can build up reverse speed.
        Assert.True(r.Ctx.RunUntil(() => MathF.Abs(r.Car.forwardSpeed) < 0.5f, 60 * 4), $"still at {r.Car.forwardSpeed} after 4 s of brake");
        Assert.True(r.Car.isBraking || MathF.Abs(r.Car.forwardSpeed) < 0.5f);
        // The brake has to be let go here, because holding it on a standing car drives it
        // backwards.
        Drive(r, c, false, false, false, false);
        var stopped = r.Position;
        r.Ctx.RunSeconds(2f);
        Assert.True(Vector3.Distance(stopped, r.Position) < 1.5f, "a released car stays put");
    }

    /// <summary>
    /// S brakes a moving car and reverses a standing one, so two seconds of it from rest must give
    /// a negative forwardSpeed.
    /// </summary>
    [Fact]
    public void Holding_brake_from_rest_reverses_and_the_hand_brake_lights_the_brake_lamps()
    {
        using var r = new DrivingRange();
        r.Ctx.Input.SetKey(KeyCode.S, true);
        r.Ctx.RunSeconds(2f);
        Assert.True(r.Car.forwardSpeed < -2f && r.Car.isReversing);
        // S is let go before Space goes down, so the lamps are checked with the hand brake alone
        // held.
        r.Ctx.Input.SetKey(KeyCode.S, false);
        r.Ctx.Input.SetKey(KeyCode.Space, true);
        r.Ctx.RunFrames(2);
        Assert.True(r.Car.handbrakeOn);
        Assert.True(r.Car.brakeLights!.activeSelf);
    }

    [Fact]
    public void Releasing_the_gas_lets_the_car_roll_to_a_stop_by_itself()
    {
        using var r = new DrivingRange();
        r.Ctx.Input.SetKey(KeyCode.W, true);
        r.Ctx.RunSeconds(2f);
        r.Ctx.Input.SetKey(KeyCode.W, false);
        // No brake is applied, so the limit is generous: 60 * 25 = 1500 frames, or 25 s.
        Assert.True(r.Ctx.RunUntil(() => MathF.Abs(r.Car.forwardSpeed) < 0.3f, 60 * 25));
    }

    /// <summary>
    /// W stays down from start to end, so the stop comes from disabling the controller and not from
    /// a released key.
    /// </summary>
    [Fact]
    public void A_disabled_controller_takes_no_driving_input_and_the_car_comes_to_rest()
    {
        using var r = new DrivingRange();
        r.Ctx.Input.SetKey(KeyCode.W, true);
        r.Ctx.RunSeconds(2f);
        r.Car.enabled = false;
        // Read with no frame in between, so the torque must be cleared by the assignment to
        // enabled itself.
        Assert.Equal(0f, r.Car.wheelRL!.motorTorque);
        Assert.True(r.Ctx.RunUntil(() => MathF.Abs(r.Car.forwardSpeed) < 0.3f, 60 * 10), "a disabled car still drives");
        var at = r.Position;
        r.Ctx.RunSeconds(2f);
        Assert.True(Vector3.Distance(at, r.Position) < 0.5f);
        // The key is still held, so enabling the controller is enough to set off again without a
        // new press.
        r.Car.enabled = true;
        r.Ctx.RunSeconds(1.5f);
        Assert.True(r.Car.forwardSpeed > 2f, "enabled again, it drives again");
    }

    [Fact]
    public void The_engine_sound_loops_follows_the_revs_and_muting_silences_it_at_once()
    {
        using var r = new DrivingRange();
        var engine = r.Car.engineAudio!;
        var audio = AudioWorld.Of(r.Ctx);
        Assert.True(engine.isPlaying && engine.loop && engine.clip != null);
        float idlePitch = engine.pitch;
        Assert.True(audio.EffectiveVolume(engine) > 0f);
        r.Ctx.Input.SetKey(KeyCode.W, true);
        r.Ctx.RunSeconds(2f);
        Assert.True(engine.pitch > idlePitch + 0.2f, $"pitch {engine.pitch} vs idle {idlePitch}");
        engine.mute = true;
        // No frame runs between muting and this check, so the effective volume must follow the
        // mute flag directly.
        Assert.Equal(0f, audio.EffectiveVolume(engine));
        // Runs a frame with the gas still held, to show that the controller's own sound update
        // does not unmute the source.
        r.Ctx.RunFrames(1);
        Assert.True(engine.mute);
        engine.mute = false;
        Assert.True(audio.EffectiveVolume(engine) > 0f);
    }

    [Fact]
    public void Unfreeze_clears_every_rigid_body_constraint_one_second_later()
    {
        using var r = new DrivingRange();
        var body = r.Car.GetComponent<Rigidbody>()!;
        body.constraints = RigidbodyConstraints.FreezeAll;
        r.Car.Unfreeze();
        // 0.9 s and then 0.2 s more bracket the one-second delay: still frozen at 0.9 s, free at
        // 1.1 s.
        r.Ctx.RunSeconds(0.9f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
        r.Ctx.RunSeconds(0.2f);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        // Driving off shows that the freed body really moves again.
        r.Ctx.Input.SetKey(KeyCode.W, true);
        r.Ctx.RunSeconds(1.5f);
        Assert.True(r.Car.forwardSpeed > 2f);
    }

    /// <summary>
    /// The cashDeducted state is 2 s long, so a normalized time below 0.2 means that less than 0.4
    /// s of it has played.
    /// </summary>
    static AnimatorController CashDeductedController()
    {
        var c = new AnimatorController();
        c.AddState("idle", 1f, loop: true);
        c.AddState("cashDeducted", 2f);
        return c;
    }

    [Fact]
    public void Striking_the_city_logs_crashed_restarts_the_cash_deducted_animation_and_costs_50_cash_even_below_zero()
    {
        using var r = new DrivingRange(wallAhead: 14f, cash: 70);
        Animator? shown = null;
        r.Ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject("CashDeducted");
            // The animator is never handed to the car, and it is built after it, so the crash
            // handling has to find it by itself.
            shown = go.AddComponent<Animator>();
            shown.controller = CashDeductedController();
        });
        r.Ctx.RunFrames(2);
        // Starts the animation at 80 percent, so a crash that merely let it run on would show a
        // normalized time above 0.8 and fail the check below.
        shown!.Play("cashDeducted", 0, 0.8f);
        r.Ctx.RunFrames(1);

        int hits = 0;
        for (int round = 0; round < 3; round++)
        {
            r.Ctx.Input.SetKey(KeyCode.S, false);
            r.Ctx.Input.SetKey(KeyCode.W, true);
            // The log keeps earlier entries, so each round waits for the count to rise above its
            // own starting value.
            int before = r.Ctx.Log.CountOf("crashed");
            Assert.True(r.Ctx.RunUntil(() => r.Ctx.Log.CountOf("crashed") > before, 60 * 6), $"no crash in round {round}");
            hits++;
            var state = shown.GetCurrentAnimatorStateInfo(0);
            Assert.True(state.IsName("cashDeducted"));
            Assert.True(state.normalizedTime < 0.2f, $"the animation was not restarted: {state.normalizedTime}");
            // Starting from 70, the three rounds leave 20, -30 and -80.
            Assert.Equal(70 - 50 * hits, r.Ctx.Prefs.GetInt("Cash"));
            r.Ctx.Input.SetKey(KeyCode.W, false);
            r.Ctx.Input.SetKey(KeyCode.S, true);
            // Backs away from the wall so that the next round strikes it anew instead of staying
            // in contact.
            r.Ctx.RunSeconds(1.5f);
            // Leaves the cash state, so the next round sees it again only if the next crash plays
            // it.
            shown.Play("idle");
        }
        Assert.True(r.Ctx.Prefs.GetInt("Cash") < 0);
    }

    [Fact]
    public void Striking_something_not_tagged_Enviroment_costs_nothing_and_no_CashDeducted_object_is_fine()
    {
        using var r = new DrivingRange(wallAhead: 12f, wallTag: "Untagged", cash: 100);
        r.Ctx.Input.SetKey(KeyCode.W, true);
        r.Ctx.RunSeconds(4f);
        // Still short of the wall's centre after four seconds of gas, so the wall did stop the
        // car.
        Assert.True(r.Position.Z < 12f);
        Assert.Equal(100, r.Ctx.Prefs.GetInt("Cash"));
        Assert.Equal(0, r.Ctx.Log.CountOf("crashed"));

        // Same drive with the default tag and no CashDeducted object. The first range is not used
        // again after this point.
        using var e = new DrivingRange(wallAhead: 12f, cash: 100);
        e.Ctx.Input.SetKey(KeyCode.W, true);
        e.Ctx.RunSeconds(4f);
        // Exactly one charge of 50, although the gas is held for the full four seconds.
        Assert.Equal(50, e.Ctx.Prefs.GetInt("Cash"));
        Assert.Equal(0, e.Ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void The_autopilot_drives_while_active_and_the_player_does_while_it_is_not()
    {
        using var r = new DrivingRange();
        r.Car.autopilotActive = true;
        // These inputs must make the car gain speed and turn right, against the S key held below.
        r.Car.SetAutopilotInput(1f, 0.6f, false);
        r.Ctx.Input.SetKey(KeyCode.S, true); // ignored while the autopilot drives
        r.Ctx.RunSeconds(2.5f);
        Assert.True(r.Car.forwardSpeed > 4f);
        Assert.True(Mathf.DeltaAngle(0, r.Heading) > 20f);
        r.Car.autopilotActive = false;
        // S has been down all along, so clearing autopilotActive alone must hand control over. The
        // speed then falls through zero into reverse.
        Assert.True(r.Ctx.RunUntil(() => r.Car.forwardSpeed < 0f, 60 * 5), "the player's brake did not take over");
    }

    [Fact]
    public void A_car_on_its_roof_rights_itself_after_a_few_seconds_and_R_does_it_at_once()
    {
        using var r = new DrivingRange();
        // A roll of 180 degrees turns the car upside down, with a yaw of 30 that the recovery is
        // expected to keep.
        r.Car.transform.SetPositionAndRotation(new Vector3(0, 1.5f, 0), VectorMath.Euler(0, 30, 180));
        // One second must not be enough to trigger the automatic recovery; it has to come within
        // the next six.
        r.Ctx.RunSeconds(1f);
        Assert.True(r.Car.transform.up.Y < 0f, "it should be lying on its roof");
        Assert.True(r.Ctx.RunUntil(() => r.Car.transform.up.Y > 0.9f, 60 * 6));
        r.Ctx.RunSeconds(1f);
        Assert.True(r.Car.transform.up.Y > 0.95f && r.Car.wheelFL!.isGrounded);
        Assert.InRange(Mathf.DeltaAngle(30, r.Heading), -20f, 20f);

        // A roll of 90 degrees lays the car on its side. Three frames are far too few for the
        // timed recovery, so only the R key can explain the next one.
        r.Car.transform.SetPositionAndRotation(new Vector3(0, 1.5f, 0), VectorMath.Euler(0, 0, 90));
        r.Ctx.RunFrames(3);
        r.Ctx.Input.TapKey(KeyCode.R);
        r.Ctx.RunFrames(2);
        Assert.True(r.Car.transform.up.Y > 0.95f);
        // One recovery by time and one by key.
        Assert.Equal(2, r.Car.recoveries);
    }
}

public class CityParkingTests
{
    /// <summary>
    /// Plays a simple parking run by keyboard: accelerate, brake at a set distance, and check where
    /// the car came to rest.
    /// </summary>
    [Fact]
    public void Driving_up_a_street_and_braking_when_the_zone_is_near_stops_the_car_inside_the_zone()
    {
        using var ctx = new EngineContext();
        Scenes.CitySceneParts? parts = null;
        GameObject? zone = null;
        ctx.Lifecycle.Build(() =>
        {
            parts = Scenes.CitySceneParts.Build(new Scenes.CityOptions { Visuals = false });
            var start = parts.City.Spot("PlayerStart");
            // The zone lies 34 units along +X from the start and shares its yaw, so the car
            // reaches it by driving straight on.
            zone = parts.City.PlaceZone(start.Position + new Vector3(34f, 0, 0), start.Yaw);
        });
        ctx.RunSeconds(0.5f);
        var car = parts!.Car;
        float zoneX = zone!.transform.position.X;
        ctx.Input.SetKey(KeyCode.UpArrow, true);
        // The gas is held until 13 units remain, which is the braking distance this test relies
        // on. A change to engine or brake strength shifts the stopping point.
        Assert.True(ctx.RunUntil(() => zoneX - car.transform.position.X < 13f, 60 * 10), "never got near the zone");
        ctx.Input.SetKey(KeyCode.UpArrow, false);
        ctx.Input.SetKey(KeyCode.DownArrow, true);
        // The brake is released just below 0.3, before it can push the car into reverse.
        Assert.True(ctx.RunUntil(() => car.forwardSpeed < 0.3f, 60 * 5));
        ctx.Input.SetKey(KeyCode.DownArrow, false);
        ctx.RunSeconds(0.5f);
        // Measured in the zone's own frame, so comparing with half its width and length holds for
        // any yaw.
        var local = zone.transform.InverseTransformPoint(car.transform.position);
        var size = Scenes.CityKit.DefaultZoneSize;
        Assert.True(MathF.Abs(local.X) < size.X / 2 && MathF.Abs(local.Z) < size.Z / 2, $"stopped at {local} in the zone's frame");
    }
}
