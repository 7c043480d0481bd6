using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Bench;

/// <summary>Pedestrians on a city's sidewalks: the cost of one long path query, and of moving agents per frame.
/// The ratio is the cost per agent per frame with 4x the agents over that with 1x, each less the cost of a
/// frame without agents: 1 means the cost grows linearly with the number of agents.</summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "nav";

    const int Blocks = 6;
    const float Block = 56f, Road = 10f, Walk = 3.5f, Pitch = Block + Road;

    public int Run(string[] args)
    {
        int agents = Measure.IntOption(args, "--agents", 400);
        int frames = Measure.IntOption(args, "--frames", 300);

        // path queries from one corner of the city to the other
        using (var ctx = new EngineContext())
        {
            NavMeshArea? area = null;
            ctx.Lifecycle.Build(() => area = City());
            var corners = new Vector3[64];
            var rng = ctx.Random;
            var query = Measure.Run(() =>
            {
                for (int i = 0; i < 20; i++)
                {
                    var from = Kerb(rng.Range(0, Blocks), rng.Range(0, Blocks));
                    var to = Kerb(rng.Range(0, Blocks), rng.Range(0, Blocks));
                    area!.FindPath(from, to, ref corners, out _);
                }
            }, repeats: 9, warmup: 2);
            Console.WriteLine($"cells={area!.cellCount} walkable={area.walkableCellCount}");
            Console.WriteLine($"query_ms={Measure.F(query.Milliseconds / 20, 3)} query_alloc_bytes={query.AllocatedBytes / 20}");
        }

        AgentFrames(agents * 4, frames); // a throwaway pass, so the measured ones run fully compiled code
        var empty = AgentFrames(0, frames);
        var small = AgentFrames(agents, frames);
        var large = AgentFrames(agents * 4, frames);
        // the frame's own cost (physics, the loop) is measured without agents and taken off
        double perSmall = Math.Max(1, small.MedianNanoseconds - empty.MedianNanoseconds) / agents;
        double perLarge = Math.Max(1, large.MedianNanoseconds - empty.MedianNanoseconds) / (agents * 4);
        Console.WriteLine($"agents=0 frame_us={Measure.F(empty.MedianNanoseconds / 1e3)}");
        Console.WriteLine($"agents={agents} frame_us={Measure.F(small.MedianNanoseconds / 1e3)} per_agent_ns={Measure.F(perSmall, 0)} alloc_bytes={small.AllocatedBytes}");
        Console.WriteLine($"agents={agents * 4} frame_us={Measure.F(large.MedianNanoseconds / 1e3)} per_agent_ns={Measure.F(perLarge, 0)} alloc_bytes={large.AllocatedBytes}");
        Console.WriteLine($"nav ratio={Measure.F(perLarge / perSmall)} per_agent_ns={Measure.F(perSmall, 0)}");
        return 0;
    }

    /// <summary>Median cost of one frame with <paramref name="count"/> agents walking between kerb points.</summary>
    static Sample AgentFrames(int count, int frames)
    {
        using var ctx = new EngineContext(new EngineOptions { Seed = 7 });
        var list = new List<NavMeshAgent>();
        ctx.Lifecycle.Build(() =>
        {
            City();
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("ped" + i);
                go.transform.position = Kerb(i % Blocks, i / Blocks % Blocks);
                list.Add(go.AddComponent<NavMeshAgent>());
            }
        });
        ctx.RunFrames(1);
        var rng = ctx.Random;
        foreach (var a in list) a.SetDestination(Kerb(rng.Range(0, Blocks), rng.Range(0, Blocks)));
        ctx.RunFrames(10);
        return Measure.Run(() => ctx.RunFrames(1), repeats: frames, warmup: 60);
    }

    /// <summary>Sidewalk rings round every block of a 6 x 6 grid, joined by crossings at every junction.</summary>
    static NavMeshArea City()
    {
        var area = new GameObject("walkable").AddComponent<NavMeshArea>();
        float half = Blocks * Pitch * 0.5f + Road;
        area.Configure(-half, -half, half, half, 1f);
        for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
            {
                float x0 = -Blocks * Pitch * 0.5f + i * Pitch + Road * 0.5f, z0 = -Blocks * Pitch * 0.5f + j * Pitch + Road * 0.5f;
                area.AddWalkableRect(x0, z0, x0 + Block, z0 + Block);
                area.AddObstacleRect(x0 + Walk, z0 + Walk, x0 + Block - Walk, z0 + Block - Walk);
                // crossings to the east and north neighbours
                area.AddWalkableRect(x0 + Block, z0 + Block * 0.5f - 1.5f, x0 + Pitch, z0 + Block * 0.5f + 1.5f);
                area.AddWalkableRect(x0 + Block * 0.5f - 1.5f, z0 + Block, x0 + Block * 0.5f + 1.5f, z0 + Pitch);
            }
        return area;
    }

    static Vector3 Kerb(int i, int j) =>
        new(-Blocks * Pitch * 0.5f + i * Pitch + Road * 0.5f + 1.5f, 0f, -Blocks * Pitch * 0.5f + j * Pitch + Road * 0.5f + 1.5f);
}
