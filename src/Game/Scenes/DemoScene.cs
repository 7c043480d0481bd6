using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>A tiny scene that keeps the program runnable before the real scenes exist: a cube that turns.</summary>
public static class DemoScene
{
    [GameScene(36, "Demo")]
    public static void Build()
    {
        var cube = new GameObject("DemoCube");
        cube.AddComponent<DemoSpinner>();
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
