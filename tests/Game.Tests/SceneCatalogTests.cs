/*
 * Loads every scene in the catalogue by its index and runs two frames of each.
 */
using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Tests;

public class SceneCatalogTests
{
    [Fact]
    public void Every_marked_builder_is_in_the_build_list_and_builds()
    {
        using var ctx = new EngineContext();
        SceneCatalog.RegisterAll(ctx.Scenes);
        Assert.NotEmpty(ctx.Scenes.BuildList);
        foreach (var (scene, _) in SceneCatalog.All)
        {
            Assert.Equal(scene.Name, ctx.Scenes.Find(scene.Index)!.Name);
            ctx.Scenes.LoadScene(scene.Index);
            ctx.RunFrames(2);
            Assert.Equal(scene.Index, ctx.Scenes.ActiveScene.buildIndex);
        }
        // Checked once at the end, so an exception caught by the guard in any scene fails the
        // test.
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }
}
