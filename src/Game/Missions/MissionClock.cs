using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>The in-game clock of the timed episodes: seconds after the full hour, shown as "07:27:00".
/// It counts in double precision behind its public float so that three minutes of 1/60 s frames end on
/// the frame they should (a float sum gains more than half a second over that span).</summary>
public sealed class MissionClock
{
    readonly string prefix;
    double exact;
    float shadow = float.NaN;
    int shownSecond = int.MinValue;
    string shownText = "";

    public MissionClock(string prefix) { this.prefix = prefix; }

    /// <summary>Adds <paramref name="dt"/> to <paramref name="timeC"/>; a value written from outside since the last call is taken as it is.</summary>
    public float Advance(float timeC, float dt)
    {
        if (timeC != shadow) exact = timeC;
        exact += dt;
        shadow = (float)exact;
        return shadow;
    }

    /// <summary>Whether the clock stands strictly past <paramref name="limit"/>.</summary>
    public bool IsPast(float timeC, float limit) => (timeC == shadow ? exact : timeC) > limit;

    /// <summary>Writes the clock text to the label; a new string only when the whole second changes.</summary>
    public void Show(Text label, float timeC)
    {
        int whole = (int)Math.Floor(timeC);
        if (whole != shownSecond || !ReferenceEquals(label.text, shownText))
        {
            shownSecond = whole;
            shownText = Format(prefix, timeC);
        }
        label.text = shownText;
    }

    /// <summary>Prefix + minutes + ":" + seconds, each two digits.</summary>
    public static string Format(string prefix, float timeC)
    {
        int whole = (int)Math.Floor(timeC);
        int minutes = whole / 60;
        int seconds = whole % 60;
        return prefix + minutes.ToString("00") + ":" + seconds.ToString("00");
    }
}
