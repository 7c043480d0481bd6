using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The selectable player models of a scene. It does nothing itself: the minimap, when it starts,
/// leaves exactly one of them active (see <see cref="Platform.Minimap"/>).</summary>
public sealed class SelectPlayer : Behaviour
{
    public GameObject[] PlayerObjects = Array.Empty<GameObject>();
}
