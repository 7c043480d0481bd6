/*
 * Turns what lies ahead of the car into steering, drag or a spell in reverse, as the last part of
 * each physics step. Three forward rays set the obstacle flags, which become a steering multiplier
 * while the car moves; when it is nearly still, delayed checks lead to reverse instead. The
 * outcome is shared through avoiding and reverse_gear, which VehicleMovements reads on the next
 * step. The wheel meshes are turned just before the rays are cast.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>The traffic car's forward rays, obstacle avoidance, backing out of a standstill and wheel visuals.</summary>
public partial class TrafficAIRealistic_new
{
    float avoidMultiplier;
    bool front_col_bool;
    bool right_col_bool;
    bool left_col_bool;
    bool once_for_speed;

    readonly DueTimes speedCheckCalls = new(160);
    readonly DueTimes notReverseCalls = new(160);

    public float AvoidMultiplierValue => avoidMultiplier;
    public bool FrontObstacle => front_col_bool;
    public bool RightObstacle => right_col_bool;
    public bool LeftObstacle => left_col_bool;
    public bool OnceForSpeed => once_for_speed;

    /// <summary>Pending stand-still checks and reversal ends (for tests and the spawner's stuck watch).</summary>
    public int PendingSpeedChecks => speedCheckCalls.Count;
    public int PendingNotReverse => notReverseCalls.Count;

    /// <summary>Marks the car as found at rest when its rounded speed is exactly 0.</summary>
    public void speed_check()
    {
        // Runs 3 s after a slow step but tests the latest speed, not the one that queued it; exact
        // equality works because currentSpeed is stored rounded.
        if (currentSpeed == 0f) once_for_speed = true;
    }

    /// <summary>Ends a reversal.</summary>
    public void not_reverse() => reverse_gear = false;

    void WheelVisualMovements()
    {
        SteerVisual(WheelFLTransform, WheelFL);
        SteerVisual(WheelFRTransform, WheelFR);
        // all four wheels turn by the same angle: work it out once
        float r = TrafficRules.RoundSpeed(body.velocity.Length());
        // The length of the velocity has no sign, so reverse_gear supplies the direction: a
        // rounded speed of 10 over 0.02 s gives 20 degrees, or -20 in reverse.
        float degrees = r * (reverse_gear ? -100f : 100f) * Time.deltaTime;
        var spin = new Vector3(degrees, 0f, 0f);
        WheelFLTransform.Rotate(spin);
        WheelFRTransform.Rotate(spin);
        WheelRLTransform.Rotate(spin);
        WheelRRTransform.Rotate(spin);
    }

    static void SteerVisual(Transform mesh, WheelCollider wheel)
    {
        Vector3 e = mesh.localEulerAngles;
        // X is kept so the spin added by Rotate survives. For a steer angle of 20, a Z of 0 gives
        // Y 20 and a Z of 180 gives Y -160.
        mesh.localEulerAngles = new Vector3(e.X, wheel.steerAngle - e.Z, e.Z);
    }

    void Sensors()
    {
        if (new_AI_robber.enter_bool)
        {
            avoiding = false;
            return;
        }
        // While reversing no stand-still checks are queued and avoiding keeps its value; if it is
        // true, the front wheels hold their last angle.
        if (reverse_gear) return;

        float v = currentSpeed;
        float T = topSpeed;
        // A junction hit skips the rays after it and leaves avoiding and the flags not yet updated
        // as they were.
        if (!CastRay(front_mid, TrafficRules.Ray.Mid, v, T, ref front_col_bool)) return;
        if (!CastRay(front_left, TrafficRules.Ray.Left, v, T, ref left_col_bool)) return;
        if (!CastRay(front_right, TrafficRules.Ray.Right, v, T, ref right_col_bool)) return;

        if (v > 1f)
        {
            float? multiplier = TrafficRules.AvoidMultiplier(front_col_bool, right_col_bool, left_col_bool);
            if (multiplier is float m)
            {
                avoiding = true;
                avoidMultiplier = m;
            }
            else
            {
                // Flags carry over between passes, since some hits leave them unchanged, so they
                // are cleared here.
                avoiding = false;
                front_col_bool = false;
                right_col_bool = false;
                left_col_bool = false;
            }
        }
        else
        {
            // For a car at rest from second 0, the first check falls due at 3 and sets
            // once_for_speed; the next pass to get here selects reverse.
            speedCheckCalls.Schedule(3f);
            if (once_for_speed)
            {
                reverse_gear = true;
                once_for_speed = false;
            }
        }

        if (reverse_gear) return;
        // Between 1 and 2 the car can be avoiding without a new angle: the wheels keep the last
        // one, because VehicleMovements does not steer while avoiding is set.
        if (avoiding && v > 2f)
        {
            body.drag = TrafficRules.AvoidingDrag(v, T);
            float angle = steerValue * avoidMultiplier * Time.deltaTime;
            WheelFL.steerAngle = angle;
            WheelFR.steerAngle = angle;
        }
    }

    /// <summary>Casts one sensor ray and applies what it hit; false when it met a junction volume, which ends the pass.</summary>
    bool CastRay(Transform origin, TrafficRules.Ray ray, float v, float T, ref bool flag)
    {
        if (!Physics.Raycast(origin.position, origin.forward, out RaycastHit hit, sensorLength))
        {
            flag = false;
            return true;
        }
        int layer = hit.collider.gameObject.layer;
        switch (layer)
        {
            case TrafficRules.JunctionLayer:
                return false;
            case TrafficRules.SlowForLayer:
                body.drag = TrafficRules.SlowForDrag(ray, v, T);
                break;
            case TrafficRules.SteerAroundLayerA:
            case TrafficRules.SteerAroundLayerB:
                flag = true;
                break;
            default:
                // On any other layer the right ray keeps its earlier flag, while the other two
                // clear theirs.
                if (ray != TrafficRules.Ray.Right) flag = false;
                break;
        }
        return true;
    }
}
