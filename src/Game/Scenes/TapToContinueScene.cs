using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;
using NineCalls.Game.Shell;
using static NineCalls.Game.Scenes.MenuSceneUi;

namespace NineCalls.Game.Scenes;

/// <summary>The tap-to-continue screen (build index 31): the whole screen is one tap area that opens the main menu
/// through the scene-loading screen.</summary>
public static class TapToContinueScene
{
    [GameScene(31, "TapToContinue")]
    public static void Build()
    {
        var canvas = UiFactory.CreateCanvas("TapCanvas");
        UiFactory.CreateImage(canvas.transform, "Backdrop", White, MenuSprites.Backdrop).raycastTarget = false;
        var logo = UiFactory.CreateImage(canvas.transform, "Logo", White, MenuSprites.Logo);
        logo.raycastTarget = false;
        logo.Place(0.5f, 0.5f, 0, 90, 704, 224);
        var pill = UiFactory.CreatePanel(canvas.transform, "PromptBack", Glass);
        pill.sprite = MenuSprites.ButtonFace;
        pill.raycastTarget = false;
        pill.Place(0.5f, 0.5f, 0, -150, 420, 76);
        var prompt = UiFactory.CreateText(canvas.transform, "Prompt", "tap to continue", 40, White);
        prompt.Place(0.5f, 0.5f, 0, -150, 900, 60);
        prompt.gameObject.AddComponent<PulseAlpha>();

        var tapObject = new GameObject("TapToContinue");
        var tap = tapObject.AddComponent<TaptoContinue>();
        tapObject.AddComponent<TapToContinueKeys>().tap = tap;

        // last, so it is the topmost widget: every tap anywhere lands on it
        var area = UiFactory.CreateButton(canvas.transform, "TapArea", null, new Vector4(0, 0, 0, 0), tap.LoadMenu);
        area.normalColor = area.highlightedColor = area.pressedColor = Vector4.One;
    }
}
