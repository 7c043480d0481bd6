using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Scenes;

/// <summary>The police car of Episode 1: waits, switched off, a little way behind the parking bay on the same
/// lane; switched on by the cut scene, its route driver runs it through the bay and into the player's car.</summary>
internal static class Episode1Police
{
    public static readonly Vector4 Paint = new(0.1f, 0.16f, 0.42f, 1f);
    /// <summary>How far behind the bay the police car waits, metres.</summary>
    public const float StartBehind = 26f;
    public const float Speed = 12f;

    public static GameObject Build(CityKit city, string spot)
    {
        var s = city.Spot(spot);
        var forward = Vector3.Transform(Vector3.UnitZ, CityKit.YawRotation(s.Yaw));
        var rig = city.PlaceCar(spot, Paint, "police", "police", backOff: StartBehind);
        AddLightBar(rig.Root);

        var route = new Transform[3];
        var points = new[] { s.Position - forward * 8f, s.Position, s.Position + forward * 18f };
        var holder = new GameObject("PoliceRoute");
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject($"PoliceRoute_{i}");
            p.transform.SetParent(holder.transform, false);
            p.transform.position = points[i];
            route[i] = p.transform;
        }
        var driver = rig.Root.AddComponent<RouteDriver>();
        (driver.WheelFL, driver.WheelFR, driver.WheelRL, driver.WheelRR) = (rig.WheelFL, rig.WheelFR, rig.WheelRL, rig.WheelRR);
        driver.SetRoute(route, Speed);
        driver.reachRadius = 3f;

        var marker = rig.Root.AddComponent<MinimapMarker>();
        marker.icon = MinimapIcon.Police;
        marker.color = new Vector4(0.3f, 0.55f, 1f, 1f);

        var stage = rig.Root.AddComponent<Episode1CutSceneStage>();
        stage.from = rig.Root.transform.position;
        stage.to = s.Position + forward * 10f;

        rig.Root.SetActive(false);
        return rig.Root;
    }

    /// <summary>A red and a blue lamp on the roof.</summary>
    static void AddLightBar(GameObject car)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-0.3f, 1.55f, -0.1f), new Vector3(0.55f, 0.14f, 0.3f), Quaternion.Identity, new Vector4(0.9f, 0.1f, 0.1f, 1f));
        b.AddBox(new Vector3(0.3f, 1.55f, -0.1f), new Vector3(0.55f, 0.14f, 0.3f), Quaternion.Identity, new Vector4(0.15f, 0.35f, 1f, 1f));
        var bar = new GameObject("LightBar");
        bar.transform.SetParent(car.transform, false);
        bar.AddComponent<MeshFilter>().mesh = b.ToMesh("Police Light Bar");
        bar.AddComponent<MeshRenderer>().material = new Material(Vector4.One, "Police Lamps") { unlit = true };
    }
}
