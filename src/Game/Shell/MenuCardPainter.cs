using NineCalls.Engine;
using NineCalls.Game.Content;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Shell;

/// <summary>Finishes painting the episode cards while the menu runs: all at once when the episode page shows (no card
/// may show blank), otherwise one episode per frame, nearest the page the scroll view is on first.</summary>
public class MenuCardPainter : Behaviour
{
    public GameObject? EpisodeMenu;
    public ScrollViewSnap? scroll;

    protected override void Update()
    {
        if (MenuSprites.AllCardsPainted)
        {
            enabled = false;
            return;
        }
        if (EpisodeMenu != null && EpisodeMenu.activeInHierarchy) MenuSprites.PaintAllCards();
        else MenuSprites.PaintNextCard((scroll?.CurrentPage ?? 0) + 1);
    }
}
