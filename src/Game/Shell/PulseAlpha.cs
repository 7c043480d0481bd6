using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Makes a graphic breathe: its alpha swings between <see cref="low"/> and full with the given period.</summary>
public class PulseAlpha : Behaviour
{
    public float period = 1.6f;
    public float low = 0.25f;
    Graphic? graphic;
    Vector4 baseColour;
    float clock;

    protected override void Start()
    {
        graphic = GetComponent<Graphic>();
        if (graphic != null) baseColour = graphic.color;
    }

    protected override void Update()
    {
        if (graphic == null) return;
        clock += Time.unscaledDeltaTime;
        float s = 0.5f + 0.5f * MathF.Cos(clock / period * MathF.PI * 2f);
        float a = low + (1f - low) * s;
        graphic.color = new Vector4(baseColour.X, baseColour.Y, baseColour.Z, baseColour.W * a);
    }
}
