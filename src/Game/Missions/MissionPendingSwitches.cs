using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>The delayed switches a controller has waiting, by object and target state (a handful at most).</summary>
internal sealed class PendingSwitches
{
    readonly List<(GameObject obj, bool state)> waiting = new(8);

    /// <summary>False when a switch of this object to this state already waits.</summary>
    public bool TryAdd(GameObject obj, bool state)
    {
        for (int i = 0; i < waiting.Count; i++)
            if (ReferenceEquals(waiting[i].obj, obj) && waiting[i].state == state) return false;
        waiting.Add((obj, state));
        return true;
    }

    public void Remove(GameObject obj, bool state)
    {
        for (int i = 0; i < waiting.Count; i++)
        {
            if (!ReferenceEquals(waiting[i].obj, obj) || waiting[i].state != state) continue;
            waiting.RemoveAt(i);
            return;
        }
    }
}
