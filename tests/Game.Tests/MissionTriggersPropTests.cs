/*
 * Tests the triggers prop, which reacts to the tag of a body entering its volume: it fails the
 * episode, starts or ends a cut scene, or blows up. AddProp builds the prop with its cameras,
 * panels and sounds inside a MissionFixture, and Enter then drops a tagged body into the volume
 * and runs the physics. The tests read the result from the objects kept in Setup, from the
 * player's car and from the engine's time scale.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;
using NineCalls.Game.Props;

namespace NineCalls.Game.Tests;

public class MissionTriggersPropTests
{
    /// <summary>
    /// Shared by the prop and the markers, so a new marker overlaps the volume from its first step.
    /// </summary>
    static readonly Vector3 PropAt = new(-40f, 1f, 0f);

    /// <summary>
    /// Keeps a reference to every object made for the prop, including those left out of its slots,
    /// so a test can check that an unwired object was not touched.
    /// </summary>
    sealed class Setup
    {
        public triggers prop = null!;
        public GameObject mcam = null!, scam = null!, canvass = null!, maap = null!, blast = null!, blackout = null!, scam2 = null!;
        public GameObject cutSound = null!, driveSound = null!;
    }

    /// <summary>
    /// The flags leave a slot null while its object still exists. Objects the prop should switch on
    /// start inactive and those it should switch off start active, so each effect shows up as a
    /// change.
    /// </summary>
    static Setup AddProp(MissionFixture f, bool withScam2 = false, bool emptyCutSound = false, bool emptyDriveSound = false)
    {
        var s = new Setup();
        f.ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject("CutSceneZone");
            go.transform.position = PropAt;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(6f, 3f, 6f);
            s.mcam = new GameObject("mcam2");
            s.scam = new GameObject("scamProp");
            s.scam.SetActive(false);
            s.canvass = new GameObject("canvassProp");
            s.maap = new GameObject("maapProp");
            s.blast = new GameObject("Explosion");
            s.blast.SetActive(false);
            s.blackout = new GameObject("blackoutProp");
            s.blackout.SetActive(false);
            s.scam2 = new GameObject("scam2");
            s.scam2.SetActive(false);
            s.cutSound = new GameObject("cutSound");
            s.cutSound.SetActive(false);
            s.driveSound = new GameObject("driveSound");
            s.prop = new triggers
            {
                mcam = s.mcam, scam = s.scam, canvass = s.canvass, maap = s.maap, BlastCar = s.blast,
                blackout = s.blackout, scam2 = withScam2 ? s.scam2 : null,
                sounds = new[] { emptyCutSound ? null : s.cutSound, emptyDriveSound ? null : s.driveSound },
            };
            // Added only after its fields are filled, so the prop never starts with missing
            // references.
            go.AddComponent(s.prop);
        });
        // One frame lets the prop start, which is when it looks up the player's car.
        f.ctx.RunFrames(1);
        return s;
    }

    /// <summary>A body tagged <paramref name="tag"/> that enters the prop's volume on the next step.</summary>
    static void Enter(MissionFixture f, string tag)
    {
        f.ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject("Marker " + tag) { tag = tag };
            go.transform.position = PropAt;
            // Without gravity the marker stays where it was placed instead of falling out of the
            // volume.
            go.AddComponent<Rigidbody>().useGravity = false;
            go.AddComponent<BoxCollider>().size = Vector3.One;
        });
        // Markers are not removed afterwards, so a later Enter adds another body beside the
        // earlier ones.
        f.ctx.RunFrames(2);
    }

    [Fact]
    public void The_prop_finds_the_players_car_when_it_starts()
    {
        using var f = new MissionFixture();
        var s = AddProp(f);
        Assert.Same(f.car, s.prop.car);
    }

    [Fact]
    public void A_fail_collider_entering_loses_episode_1()
    {
        using var f = new MissionFixture();
        AddProp(f);
        // A tag the prop does not treat as a failure comes first, to show that the tag decides and
        // not the mere contact.
        Enter(f, "OtherCar");
        Assert.False(f.manager.gameOver);
        Enter(f, "fail");
        Assert.True(f.manager.gameOver);
        f.ctx.RunFrames(1);
        Assert.True(f.manager.gameoverpanel.activeSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_cut_scene_starts_and_ends(bool emptyCutSound, bool emptyDriveSound)
    {
        using var f = new MissionFixture();
        var s = AddProp(f, emptyCutSound: emptyCutSound, emptyDriveSound: emptyDriveSound);
        Enter(f, "startAnim");
        Assert.True(s.blackout.activeSelf);
        Assert.True(f.car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(s.canvass.activeSelf);
        Assert.False(s.maap.activeSelf);
        Assert.Equal(0.5f, f.ctx.Time.timeScale);
        Assert.Equal(!emptyCutSound, s.cutSound.activeSelf);
        // With its slot empty the prop cannot reach this sound, so it stays on as it was created;
        // otherwise it is switched off.
        Assert.Equal(emptyDriveSound, s.driveSound.activeSelf);
        // The main camera goes off after a delay of about a second, not at the moment of entry.
        f.ctx.RunSeconds(1.1f);
        Assert.False(s.mcam.activeSelf);
        Assert.False(s.scam2.activeSelf);

        // Muted by hand, so that the unmuting done by stopanim can be seen.
        f.car.GetComponent<VehicleController>()!.engineAudio!.mute = true;
        Enter(f, "stopanim");
        Assert.Equal(1f, f.ctx.Time.timeScale);
        Assert.False(s.scam.activeSelf);
        Assert.True(s.mcam.activeSelf);
        Assert.True(s.canvass.activeSelf);
        Assert.True(s.maap.activeSelf);
        Assert.False(s.cutSound.activeSelf);
        Assert.True(s.driveSound.activeSelf); // switched back on, or never touched when its slot is empty
        Assert.False(f.car.GetComponent<VehicleController>()!.engineAudio!.mute);
    }

    [Fact]
    public void With_a_second_camera_the_cut_switches_to_it_and_leaves_the_time_scale()
    {
        using var f = new MissionFixture();
        var s = AddProp(f, withScam2: true);
        Enter(f, "startAnim");
        // The half speed belongs to the cut without a second camera; when scam2 is set the scale
        // stays at 1.
        Assert.Equal(1f, f.ctx.Time.timeScale);
        Assert.False(s.scam2.activeSelf);
        f.ctx.RunSeconds(1.1f);
        Assert.True(s.scam2.activeSelf);
        Assert.False(s.mcam.activeSelf);
    }

    [Fact]
    public void Stopanim_sets_normal_speed_also_after_the_parking_slow_motion()
    {
        using var f = new MissionFixture();
        AddProp(f);
        // No cut scene has run, so the reset to 1 cannot depend on one having changed the scale.
        f.ctx.Time.timeScale = 0.8f;
        Enter(f, "stopanim");
        Assert.Equal(1f, f.ctx.Time.timeScale);
    }

    [Fact]
    public void Blast_leaves_an_explosion_where_the_prop_stood_and_switches_the_prop_off()
    {
        using var f = new MissionFixture();
        var s = AddProp(f);
        Enter(f, "Blast");
        Assert.False(s.prop.gameObject.activeSelf);
        // The explosion is an instantiated copy, told apart by its (Clone) suffix. Its template
        // was never moved to PropAt, so the position below proves that the copy was placed at the
        // prop.
        var copy = Assert.Single(f.ctx.Lifecycle.Objects, o => o.name == "Explosion(Clone)");
        Assert.Equal(PropAt, copy.transform.position);
    }
}
