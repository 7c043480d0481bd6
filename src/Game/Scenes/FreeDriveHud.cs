/*
 * Draws one line of driving help on each GUI pass until Time.time exceeds showSeconds; after that
 * it returns early and nothing is drawn.
 */
using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>The free-drive scene's hint line for a first-time driver.</summary>
public sealed class FreeDriveHud : Behaviour
{
    public string hint = "Arrows or WASD to drive  -  Space hand brake  -  R puts the car back on its wheels";
    public float showSeconds = 12f;

    protected override void OnGUI()
    {
        if (Time.time > showSeconds) return;
        GUI.Label(20, 16, 900, 30, hint, 20, new System.Numerics.Vector4(1, 1, 1, 0.9f));
    }
}
