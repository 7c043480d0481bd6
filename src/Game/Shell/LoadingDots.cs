using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>"LOADING" with dots that come and go, on the menu's loading panel.</summary>
public class LoadingDots : Behaviour
{
    static readonly string[] frames = { "LOADING", "LOADING.", "LOADING..", "LOADING..." };
    public float period = 0.3f;
    Text? label;
    float clock;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable() => clock = 0f;

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        if (label != null) label.text = frames[(int)(clock / period) % frames.Length];
    }
}
