using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;
using NineCalls.Game.Shell;
using static NineCalls.Game.Scenes.MenuSceneUi;

namespace NineCalls.Game.Scenes;

/// <summary>The splash screen (build index 30), where the program starts: the title card for 3 s, then the next
/// scene in the build order (the tap-to-continue screen).</summary>
public static class SplashScreenScene
{
    [GameScene(30, "Splash")]
    public static void Build()
    {
        var canvas = UiFactory.CreateCanvas("SplashCanvas");
        UiFactory.CreatePanel(canvas.transform, "Background", new Vector4(0.02f, 0.02f, 0.05f, 1f)).raycastTarget = false;
        var logo = UiFactory.CreateImage(canvas.transform, "Logo", White, MenuSprites.Logo);
        logo.raycastTarget = false;
        logo.Place(0.5f, 0.5f, 0, 30, 704, 224);
        var credit = UiFactory.CreateText(canvas.transform, "Credit", "EVERY PICTURE AND SOUND MADE BY CODE", 20, new Vector4(1, 1, 1, 0.55f));
        credit.Place(0.5f, 0f, 0, 60, 900, 30);

        var splashObject = new GameObject("Splash");
        var splash = splashObject.AddComponent<SplashScene>();
        var card = splashObject.AddComponent<SplashTitleCard>();
        card.splash = splash;
        card.title = new Graphic[] { logo, credit };
    }
}
