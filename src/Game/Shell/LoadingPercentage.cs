using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>A loading label: shows the watched load's progress as a whole percentage ("45%").
/// The three kinds differ only in the slot they watch and whether they log.</summary>
public abstract class LoadingPercentageLabel : Behaviour
{
    float Fill_Amount;
    public Text? _MyText;
    static readonly string[] percentTexts = BuildPercentTexts();

    /// <summary>The load this label follows, or null while there is none.</summary>
    protected abstract AsyncOperation? WatchedSlot { get; }
    protected virtual bool LogsEveryFrame => false;

    /// <summary>The last progress read (0 to 1).</summary>
    public float FillAmount => Fill_Amount;

    protected override void Start()
    {
        Fill_Amount = 0f;
        _MyText!.text = "0%";
        Fill_Amount = GetComponent<Image>()!.fillAmount;
    }

    protected override void Update()
    {
        var op = WatchedSlot;
        if (op == null) return;
        Fill_Amount = op.progress;
        _MyText!.text = PercentText(Fill_Amount);
        if (LogsEveryFrame) Debug.Log("Fill: " + Fill_Amount);
    }

    /// <summary>floor(progress x 100) followed by "%"; the texts are made once so a frame allocates nothing.</summary>
    public static string PercentText(float progress)
    {
        int whole = (int)MathF.Floor(progress * 100f);
        return whole >= 0 && whole < percentTexts.Length ? percentTexts[whole] : whole + "%";
    }

    static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + "%";
        return texts;
    }
}

/// <summary>Follows the free-ride mission menu's load and logs it every frame.</summary>
public class LoadingPercentage : LoadingPercentageLabel
{
    protected override AsyncOperation? WatchedSlot => LoadSlots.FreeRideMenu;
    protected override bool LogsEveryFrame => true;
}

/// <summary>Follows <see cref="TaptoContinue.async1"/>.</summary>
public class LoadingPercentage1 : LoadingPercentageLabel
{
    protected override AsyncOperation? WatchedSlot => TaptoContinue.async1;
}

/// <summary>Follows the free-ride level's in-game menu load.</summary>
public class LoadingPercentage2 : LoadingPercentageLabel
{
    protected override AsyncOperation? WatchedSlot => LoadSlots.FreeRideLevelMenu;
}
