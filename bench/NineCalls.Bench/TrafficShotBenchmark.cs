using System.Numerics;
using NineCalls.Engine;
using NineCalls.Engine.Desktop;
using NineCalls.Game.Player;
using NineCalls.Game.Scenes;
using NineCalls.Game.Traffic;

namespace NineCalls.Bench;

/// <summary>Pictures of traffic at a junction, drawn in a real window: the free-drive city with its traffic,
/// a camera beside a car that is turning (indicator lit, front wheels turned) and one behind a braking car.
/// Run under the virtual screen: <c>xvfb-run -a -s "-screen 0 1280x720x24" ... -- traffic-shot --out DIR</c>.</summary>
public sealed class TrafficShotBenchmark : IBenchmark
{
    public string Name => "traffic-shot";

    public int Run(string[] args)
    {
        string dir = "shots";
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--out") dir = args[i + 1];
        int warm = Measure.IntOption(args, "--seconds", 25);
        using var ctx = new EngineContext(new EngineOptions { Seed = 21 });
        SceneCatalog.RegisterAll(ctx.Scenes);
        TrafficSpawner.CityDensity = 120;
        ctx.Scenes.LoadScene("City");
        ctx.RunFrame(EngineContext.HeadlessFrame);
        ctx.RunSeconds(warm);
        var spawner = World.FindObjectOfType<TrafficSpawner>()!;
        var cam = GameObject.Find("mcam")!;
        cam.GetComponent<ChaseCamera>()!.enabled = false;

        var shots = new (string file, Func<TrafficAIRealistic_new, bool> wanted, Vector3 offset)[]
        {
            ("traffic-turning.png", c => (c.BlinkerLeft.activeSelf || c.BlinkerRight.activeSelf) && MathF.Abs(c.WheelFL.steerAngle) > 12f && c.CurrentSpeed > 2, new Vector3(-5.5f, 3.2f, 6.5f)),
            ("traffic-braking.png", c => c.BrakeLights.activeSelf && c.CurrentSpeed > 4, new Vector3(2.5f, 2.6f, -8f)),
            ("traffic-junction.png", c => c.GetComponent<new_AI_robber>()!.Inside && (c.BlinkerLeft.activeSelf || c.BlinkerRight.activeSelf), new Vector3(9f, 9f, -12f)),
        };
        int saved = 0, shot = 0, frames = 0, aimed = 0;
        TrafficAIRealistic_new? subject = null;
        // one window for all pictures: the display may not take a second one
        DesktopRunner.Run(ctx, new DesktopOptions { NoAudio = true, MaxFrames = 6000 }, c =>
        {
            frames++;
            if (shot >= shots.Length) { c.QuitRequested = true; return; }
            var (file, wanted, offset) = shots[shot];
            if (subject == null)
            {
                foreach (var car in spawner.Cars) if (wanted(car)) { subject = car; break; }
                if (subject == null) return;
                aimed = 0;
            }
            // what is saved is the frame just drawn, aimed by the call before
            if (aimed++ >= 2 && wanted(subject))
            {
                if (DesktopRunner.SaveScreen(c, Path.Combine(dir, file))) saved++;
                Console.WriteLine($"shot {file}: {subject.name} state={subject.State} v={subject.CurrentSpeed} steer={subject.WheelFL.steerAngle:F1} " +
                                  $"left={subject.BlinkerLeft.activeSelf} right={subject.BlinkerRight.activeSelf} brake={subject.BrakeLights.activeSelf}");
                shot++;
                subject = null;
                return;
            }
            if (!wanted(subject) && frames % 90 == 0) { subject = null; return; } // look for another car
            var t = subject.transform;
            cam.transform.position = t.TransformPoint(offset);
            cam.transform.LookAt(t.position + new Vector3(0, 0.8f, 0));
        });
        Console.WriteLine($"traffic-shot ratio=1 saved={saved}");
        return saved == shots.Length ? 0 : 1;
    }
}
