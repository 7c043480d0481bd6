using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>The junction chooser: when the car enters a junction volume it drops the junction's point that lies
/// behind the car, picks one of the others at random 0.05 s later and hands it to the car's AI.</summary>
public class new_AI_robber : Behaviour
{
    /// <summary>Set while a chooser is inside a junction volume; one flag for every car of the engine.
    /// One engine runs per thread, so the flag is per thread like the engine itself.</summary>
    [ThreadStatic] public static bool enter_bool;

    int count_child;
    // room for a four-way junction from the start; a bigger one grows them once
    GameObject[] child_array = new GameObject[4];
    GameObject? main_point;
    bool once;
    float CurrentSignValue;
    int temp_child;
    bool temp_new_bool;
    GameObject[] selected_childs = new GameObject[3];
    int temp_rand;

    readonly DueTimes childPuttingCalls = new();
    TrafficAIRealistic_new? ai;

    /// <summary>The point handed out last, and which side of the car it lay on when chosen (-1 left, 0 ahead, 1 right).</summary>
    public GameObject? LastChoice { get; private set; }
    public int LastTurnSide { get; private set; }
    /// <summary>Junctions this car has chosen at since it started.</summary>
    public int JunctionsPassed { get; private set; }
    /// <summary>Lane guide volumes chosen at (see <see cref="TrafficLaneGuides"/>).</summary>
    public int GuidesPassed { get; private set; }
    public bool Inside => once;
    public GameObject? CurrentJunction => main_point;
    public int DroppedIndex => temp_child;

    /// <summary>Sideways offset (units) beyond which a chosen point counts as a turn for the indicators.</summary>
    public float turnSideThreshold = 4f;

    protected override void Awake() => ai = GetComponent<TrafficAIRealistic_new>();

    protected override void Start()
    {
        enter_bool = false;
        once = false;
        temp_new_bool = false;
        temp_rand = 0;
    }

    protected override void Update()
    {
        double now = EngineContext.Current.Time.timeAsDouble;
        while (childPuttingCalls.TakeDue(now)) child_putting();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != TrafficRules.JunctionLayer) return;
        enter_bool = true;
        if (once) return;
        main_point = other.gameObject;
        Transform junction = main_point.transform;
        count_child = junction.childCount;
        if (child_array.Length < count_child) child_array = new GameObject[count_child];
        if (selected_childs.Length < Math.Max(0, count_child - 1)) selected_childs = new GameObject[count_child - 1];
        bool anyBehind = false;
        float lowest = float.MaxValue;
        int lowestIndex = 0;
        for (int i = 0; i < count_child; i++)
        {
            GameObject child = junction.GetChild(i).gameObject;
            child_array[i] = child;
            CurrentSignValue = transform.InverseTransformPoint(child.transform.position).Z;
            if (CurrentSignValue < 0f)
            {
                temp_child = i;
                anyBehind = true;
            }
            if (CurrentSignValue < lowest) { lowest = CurrentSignValue; lowestIndex = i; }
        }
        // No point behind the car: drop the one closest to being behind, so the car never turns back on itself
        // and the dropped index is always one of this junction's.
        if (!anyBehind) temp_child = lowestIndex;
        childPuttingCalls.Schedule(0.05f);
        once = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer != TrafficRules.JunctionLayer) return;
        enter_bool = false;
        once = false;
    }

    /// <summary>Chooses among the junction's points but the dropped one and hands the choice to the car.</summary>
    public void child_putting()
    {
        if (count_child < 2) return; // a junction needs two points to choose between
        int k = 0;
        for (int i = 0; i < count_child; i++)
        {
            if (i == temp_child) { temp_new_bool = true; continue; }
            selected_childs[k++] = child_array[i];
        }
        temp_rand = Random.Range(0, count_child - 1);
        GameObject chosen = selected_childs[temp_rand];
        ai!.move_to_target = chosen;
        temp_new_bool = false;

        LastChoice = chosen;
        float x = transform.InverseTransformPoint(chosen.transform.position).X;
        LastTurnSide = x < -turnSideThreshold ? -1 : x > turnSideThreshold ? 1 : 0;
        if (main_point != null && main_point.GetComponent<TrafficLaneGuide>() == null) JunctionsPassed++;
        else GuidesPassed++;
    }
}
