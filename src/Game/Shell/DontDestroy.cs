using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Keeps its object (the ad bridge, ...) alive across scene loads.</summary>
public class DontDestroy : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(gameObject);
}
