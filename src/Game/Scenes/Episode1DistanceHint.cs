using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>"BANK · 240 m" under the clock: how far the bay is, in steps of 10 m, so a newcomer can tell
/// they are getting closer. Goes away with its zone.</summary>
public sealed class Episode1DistanceHint : Behaviour
{
    public Transform car = null!;
    public Transform? zone;
    public Text label = null!;
    public string place = "BANK";

    int shownTens = -1;

    protected override void Update()
    {
        if (zone == null || zone.gameObject.destroyed)
        {
            label.text = "";
            return;
        }
        var d = zone.position - car.position;
        d.Y = 0f;
        int tens = (int)MathF.Round(d.Length() / 10f);
        if (tens == shownTens) return;
        shownTens = tens;
        label.text = tens == 0 ? place + " · HERE" : place + " · " + (tens * 10).ToString() + " m";
    }
}
