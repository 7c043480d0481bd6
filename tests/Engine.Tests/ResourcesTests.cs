/*
 * Checks that resources are found by exact, case-sensitive path, that a lazy factory runs on the
 * first load and its result is reused, and that registered assets stay available after a scene
 * load.
 */
namespace NineCalls.Engine.Tests;

public class ResourcesTests
{
    sealed class FakeClip { public string name = ""; }

    [Fact]
    public void Assets_are_loaded_by_exact_path_made_once_and_a_miss_is_logged_once()
    {
        using var ctx = new EngineContext();
        int made = 0;
        Resources.RegisterLazy("hitOnGrass", () => { made++; return new FakeClip { name = "hitOnGrass" }; });
        Assert.Equal(0, made);
        var a = Resources.Load<FakeClip>("hitOnGrass");
        var b = Resources.Load<FakeClip>("hitOnGrass");
        Assert.Same(a, b);
        Assert.Equal(1, made);
        // Differs from the registered path only in the case of its first letter. Both loads return
        // null, but just one log entry is expected.
        Assert.Null(Resources.Load<FakeClip>("HitOnGrass"));
        Assert.Null(Resources.Load<FakeClip>("HitOnGrass"));
        Assert.Equal(1, ctx.Log.CountOf("nothing at 'HitOnGrass'"));
        Resources.Register("label", "text");
        // An asset of another type also gives null, and the log names the type that was found.
        Assert.Null(Resources.Load<FakeClip>("label"));
        Assert.True(ctx.Log.Contains("'label' is a String"));
    }

    [Fact]
    public void Resources_outlive_scenes()
    {
        using var ctx = new EngineContext();
        ctx.Scenes.Register(0, "A", () => { });
        Resources.Register("x", new FakeClip());
        ctx.Scenes.LoadScene(0);
        Assert.NotNull(Resources.Load<FakeClip>("x"));
    }
}
