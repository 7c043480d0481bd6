using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Shows the lock veil over an episode's card while the episode is locked ("Episode" below its number).
/// Locked cards can still be pressed: the menu then offers the video.</summary>
public class EpisodeLockMark : Behaviour
{
    public int episode;
    public GameObject? veil;

    public bool IsLocked => PlayerPrefs.GetInt("Episode") < episode;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    void Refresh() => veil!.SetActive(IsLocked);
}
