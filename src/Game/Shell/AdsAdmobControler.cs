using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Kept for scenes that still carry it; the host activity serves the adverts now.</summary>
public sealed class Admob_Controler : Behaviour
{
    public static Admob_Controler? instance;
}
