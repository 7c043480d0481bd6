/*
 * Turns the engine's contact callbacks into counters and one text log that tests read after
 * running frames. Stay callbacks raise only a counter, so the log holds just arrivals and
 * departures in call order and can be compared as a whole list.
 */
namespace NineCalls.Engine.Tests.Physics;

/// <summary>Counts the contact hooks its object gets, and what they were with.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public int enters, stays, exits, collisions, collisionExits;
    public readonly List<string> log = new();
    public readonly List<string> struckTags = new();
    /// <summary>
    /// Overwritten by each OnCollisionEnter, so it holds the latest impact only, and 0 before the
    /// first.
    /// </summary>
    public float lastRelativeSpeed;

    protected internal override void OnTriggerEnter(Collider other) { enters++; log.Add("enter " + other.name); }
    protected internal override void OnTriggerStay(Collider other) { stays++; }
    protected internal override void OnTriggerExit(Collider other) { exits++; log.Add("exit " + other.name); }

    protected internal override void OnCollisionEnter(Collision c)
    {
        collisions++;
        struckTags.Add(c.gameObject.tag);
        lastRelativeSpeed = c.relativeVelocity.Length();
        log.Add("struck " + c.gameObject.name);
    }

    protected internal override void OnCollisionExit(Collision c) { collisionExits++; log.Add("parted " + c.gameObject.name); }
}
