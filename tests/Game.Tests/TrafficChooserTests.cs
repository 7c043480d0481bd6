/*
 * Moves a car in and out of trigger volumes and checks which exit the chooser hands it as
 * move_to_target. Junction builds a volume whose children are the exits; Enter and Leave teleport
 * the car, and the choice follows 0.05 s after entry, so tests call HoldFor before reading the
 * target. A car gets one choice per entry and must leave before it can choose again. The static
 * new_AI_robber.enter_bool is shared by all cars, while Chooser.Inside belongs to one.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Tests;

/// <summary>The junction chooser: which point is dropped, the random pick, the delay, once per entry,
/// and the flag every car shares.</summary>
public class TrafficChooserTests
{
    /// <summary>A junction volume with points at the given offsets from its centre.</summary>
    static GameObject Junction(TrafficFixture f, Vector3 centre, params Vector3[] points)
    {
        GameObject? volume = null;
        f.Ctx.Lifecycle.Build(() =>
        {
            volume = TrafficFixture.Box("Junction", centre, new Vector3(12, 6, 12), 8, trigger: true);
            for (int i = 0; i < points.Length; i++)
            {
                // Exits become children in argument order, so argument i is GetChild(i) and
                // DroppedIndex counts the same way.
                var p = new GameObject($"Exit{i}");
                p.transform.SetParent(volume.transform, false);
                p.transform.position = centre + points[i];
            }
        });
        return volume!;
    }

    static readonly Vector3 Far = new(0, 20, 500);
    static readonly Vector3 Home = new(0, 20, 0);

    /// <summary>
    /// Two steps follow the move, after which the tests expect Inside and the shared flag to be
    /// cleared.
    /// </summary>
    static void Leave(TrafficFixture f) { f.Car.transform.position = Far; f.StepAt(0f); f.StepAt(0f); }
    /// <summary>
    /// The rotation is reset because exits are judged by the car's facing: an exit at negative z is
    /// behind only while the car looks along positive z.
    /// </summary>
    static void Enter(TrafficFixture f) { f.Car.transform.position = Home; f.Car.transform.rotation = Quaternion.Identity; f.StepAt(0f); }

    [Fact]
    public void Two_points_one_behind_always_sends_the_car_to_the_other()
    {
        using var f = new TrafficFixture(at: Far);
        var j = Junction(f, Home, new Vector3(0, 0, 30), new Vector3(0, 0, -30));
        // A free pick between two exits could pass once by luck, but 20 times running only about
        // once in a million.
        for (int i = 0; i < 20; i++)
        {
            Enter(f);
            f.HoldFor(0.1f);
            Assert.Same(j.transform.GetChild(0).gameObject, f.Car.move_to_target);
            Leave(f);
        }
    }

    [Fact]
    public void Three_points_one_behind_give_equal_chances_to_the_other_two()
    {
        using var f = new TrafficFixture(seed: 99, at: Far);
        var j = Junction(f, Home, new Vector3(-30, 0, 5), new Vector3(0, 0, -30), new Vector3(30, 0, 5));
        int left = 0, right = 0;
        for (int i = 0; i < 400; i++)
        {
            Enter(f);
            f.HoldFor(0.1f);
            var t = f.Car.move_to_target;
            Assert.NotSame(j.transform.GetChild(1).gameObject, t);
            if (t == j.transform.GetChild(0).gameObject) left++; else right++;
            Leave(f);
        }
        Assert.Equal(400, left + right);
        // For 400 even picks the mean is 200 and the standard deviation is 10, so the range allows
        // four deviations each way.
        Assert.InRange(left, 160, 240);
        Assert.Equal(1, f.Chooser.DroppedIndex);
    }

    [Fact]
    public void The_last_point_behind_in_child_order_is_dropped()
    {
        using var f = new TrafficFixture(at: Far);
        // Exit 0 is straight behind and exit 2 only just, at about 94 degrees from the nose. Exit
        // 2 is dropped, so order counts and not how far behind an exit lies.
        Junction(f, Home, new Vector3(0, 0, -30), new Vector3(30, 0, 10), new Vector3(-30, 0, -2));
        Enter(f);
        f.HoldFor(0.1f);
        Assert.Equal(2, f.Chooser.DroppedIndex);
    }

    [Fact]
    public void With_no_point_behind_the_one_closest_to_behind_is_dropped()
    {
        using var f = new TrafficFixture(at: Far);
        // The exits lie about 82, 0 and 88 degrees from the nose, so none is behind and the one at
        // 88, index 2, goes.
        var j = Junction(f, Home, new Vector3(-30, 0, 4), new Vector3(0, 0, 30), new Vector3(30, 0, 1));
        Enter(f);
        f.HoldFor(0.1f);
        Assert.Equal(2, f.Chooser.DroppedIndex);
        Assert.NotSame(j.transform.GetChild(2).gameObject, f.Car.move_to_target);
    }

    [Fact]
    public void The_choice_comes_five_hundredths_of_a_second_after_entering()
    {
        using var f = new TrafficFixture(at: Far);
        // A known target far away, so that the test can tell the moment it is replaced.
        var before = f.PointAt(new Vector3(0, 0, 900), "Before");
        f.Car.move_to_target = before;
        Junction(f, Home, new Vector3(0, 0, 30), new Vector3(0, 0, -30));
        Enter(f);
        Assert.True(new_AI_robber.enter_bool);
        Assert.True(f.Chooser.Inside);
        Assert.Same(before, f.Car.move_to_target);
        f.StepAt(0f); // 0.02 s later
        Assert.Same(before, f.Car.move_to_target);
        // Two more steps bring the time since the entering step to 0.06 s, past the delay.
        f.HoldFor(0.04f);
        Assert.NotSame(before, f.Car.move_to_target);
    }

    [Fact]
    public void Staying_inside_does_not_choose_again_and_leaving_and_entering_does()
    {
        using var f = new TrafficFixture(at: Far);
        Junction(f, Home, new Vector3(0, 0, 30), new Vector3(0, 0, -30));
        Enter(f);
        // 2 s is 40 times the delay, so a chooser that picked again while inside would show a
        // higher count.
        f.HoldFor(2f);
        Assert.Equal(1, f.Chooser.JunctionsPassed);
        Leave(f);
        Assert.False(new_AI_robber.enter_bool);
        Assert.False(f.Chooser.Inside);
        Enter(f);
        f.HoldFor(0.1f);
        Assert.Equal(2, f.Chooser.JunctionsPassed);
    }

    [Fact]
    public void One_car_leaving_a_junction_clears_the_flag_for_every_car()
    {
        GameObject? other = null;
        using var f = new TrafficFixture(at: Far);
        f.Ctx.Lifecycle.Build(() => other = TrafficCarRig.Build("Other", new Vector3(100, 20, 0), Quaternion.Identity).gameObject);
        // StepAt sets the velocity of the fixture's car only, so without this the second car would
        // drop out of its junction.
        other!.GetComponent<Rigidbody>()!.useGravity = false;
        Junction(f, Home, new Vector3(0, 0, 30), new Vector3(0, 0, -30));
        Junction(f, new Vector3(100, 20, 0), new Vector3(0, 0, 30), new Vector3(0, 0, -30));
        f.StepAt(0f);
        Enter(f); // both cars now inside a junction
        f.HoldFor(0.1f);
        Assert.True(new_AI_robber.enter_bool);
        other.transform.position = new Vector3(100, 20, 300);
        f.StepAt(0f);
        f.StepAt(0f);
        // The flag keeps no count of the cars inside, so the first exit clears it for the one that
        // stays.
        Assert.False(new_AI_robber.enter_bool);
        Assert.True(f.Chooser.Inside); // the first car is still inside
    }

    [Fact]
    public void Starting_a_chooser_clears_the_shared_flag()
    {
        using var f = new TrafficFixture(at: Far);
        // Set before the first frame, since the chooser's start runs in that frame and does the
        // clearing.
        new_AI_robber.enter_bool = true;
        f.StepAt(0f);
        Assert.False(new_AI_robber.enter_bool);
    }
}
