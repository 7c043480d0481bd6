using System.Collections;
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>The scene-loading screen: loads a scene by name behind its own full-screen card, whose bar follows the
/// real load operation. One loader per engine, made on first use and kept across scene loads; while it shows,
/// its card takes every pointer, so taps on the screen below it are ignored.</summary>
public sealed class SceneLoader : Behaviour
{
    public const string ObjectName = "SceneLoader";
    /// <summary>Over every scene's own canvases.</summary>
    public const int SortingOrder = 1000;
    /// <summary>Real seconds the full bar stays up after the swap, then the card fades out over <see cref="FadeSeconds"/>.</summary>
    public const float HoldSeconds = 0.25f;
    public const float FadeSeconds = 0.3f;

    static readonly string[] tips =
    {
        "PARK INSIDE THE MARKED ZONE AND HOLD STILL UNTIL THE BAR IS FULL.",
        "EVERY HIT ON A ROADSIDE OBSTACLE COSTS YOUR CAR HEALTH.",
        "WATCH THE CLOCK: SOME JOBS MUST BE DONE BEFORE A SET TIME.",
        "KEEP YOUR DISTANCE WHEN YOU TAIL SOMEONE.",
    };

    public GameObject? screen;
    public Image? bar;
    public Text? percentLabel;
    public Text? sceneLabel;
    public Text? tipLabel;
    Graphic[] graphics = Array.Empty<Graphic>();
    Vector4[] baseColours = Array.Empty<Vector4>();
    int loadsStarted;

    /// <summary>The load in progress, or null.</summary>
    public AsyncOperation? Operation { get; private set; }
    /// <summary>True from the request until the card has faded out.</summary>
    public bool IsLoading { get; private set; }
    /// <summary>The progress the bar shows (0 to 1).</summary>
    public float ShownProgress => bar?.fillAmount ?? 0f;
    /// <summary>The scene this loader was last asked for.</summary>
    public string RequestedScene { get; private set; } = "";

    /// <summary>The loader of the running engine, made (hidden, kept across loads) when there is none yet.</summary>
    public static SceneLoader GetLoader()
    {
        var ctx = EngineContext.Current;
        var existing = ctx.GetService<SceneLoader>();
        if (existing != null && !existing.isDestroyed) return existing;
        SceneLoader? made = null;
        ctx.Lifecycle.Build(() => made = Create());
        ctx.SetService(made!);
        return made!;
    }

    /// <summary>Shows the loading card, then loads <paramref name="sceneName"/> behind it. A request while a load is
    /// under way is ignored (one log line).</summary>
    public void LoadScene(string sceneName)
    {
        if (IsLoading)
        {
            Debug.Log($"scene loader: busy with '{RequestedScene}', '{sceneName}' ignored");
            return;
        }
        RequestedScene = sceneName;
        IsLoading = true;
        StartCoroutine(Run(sceneName));
    }

    IEnumerator Run(string sceneName)
    {
        Show(sceneName);
        // one frame with the card drawn before the load begins, so the player sees it while the scene builds
        yield return null;
        var op = SceneManager.LoadSceneAsync(sceneName);
        if (op == null)
        {
            Hide();
            yield break;
        }
        Operation = op;
        while (!op.isDone)
        {
            SetProgress(op.progress);
            yield return null;
        }
        SetProgress(1f);
        yield return new WaitForSecondsRealtime(HoldSeconds);
        for (float t = 0f; t < FadeSeconds; t += Time.unscaledDeltaTime)
        {
            SetAlpha(1f - t / FadeSeconds);
            yield return null;
        }
        Hide();
    }

    void Show(string sceneName)
    {
        screen!.SetActive(true);
        SetAlpha(1f);
        SetProgress(0f);
        sceneLabel!.text = sceneName.ToUpperInvariant();
        tipLabel!.text = "TIP: " + tips[loadsStarted++ % tips.Length];
    }

    void Hide()
    {
        Operation = null;
        IsLoading = false;
        screen!.SetActive(false);
    }

    void SetProgress(float progress)
    {
        bar!.fillAmount = progress;
        percentLabel!.text = Shell.LoadingPercentageLabel.PercentText(progress);
    }

    void SetAlpha(float a)
    {
        for (int i = 0; i < graphics.Length; i++)
        {
            var c = baseColours[i];
            graphics[i].color = new Vector4(c.X, c.Y, c.Z, c.W * a);
        }
    }

    static SceneLoader Create()
    {
        var root = new GameObject(ObjectName);
        var loader = root.AddComponent<SceneLoader>();
        var canvas = new GameObject("LoadingCanvas");
        canvas.transform.SetParent(root.transform, false);
        canvas.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var card = UiFactory.CreatePanel(canvas.transform, "LoadingScreen", new Vector4(0.035f, 0.035f, 0.07f, 1f));
        loader.screen = card.gameObject;
        var stripe = UiFactory.CreatePanel(card.transform, "Stripe", new Vector4(1f, 0.78f, 0.2f, 0.9f));
        stripe.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(120, 6));
        UiFactory.CreateText(card.transform, "Title", "LOADING", 64, Vector4.One).rectTransform!
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 90));
        loader.sceneLabel = UiFactory.CreateText(card.transform, "Scene", "", 26, new Vector4(1f, 0.78f, 0.2f, 1f));
        loader.sceneLabel.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(900, 40));
        var track = UiFactory.CreatePanel(card.transform, "BarTrack", new Vector4(1f, 1f, 1f, 0.12f));
        track.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(640, 22));
        loader.bar = UiFactory.CreateFillImage(track.transform, "Bar", new Vector4(1f, 0.78f, 0.2f, 1f), Image.FillMethod.Horizontal, 0f);
        loader.bar.raycastTarget = false;
        loader.percentLabel = UiFactory.CreateText(card.transform, "Percent", "0%", 28, Vector4.One);
        loader.percentLabel.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -115), new Vector2(300, 40));
        loader.tipLabel = UiFactory.CreateText(card.transform, "Tip", "", 20, new Vector4(1f, 1f, 1f, 0.6f));
        loader.tipLabel.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(1100, 40));
        loader.graphics = card.GetComponentsInChildren<Graphic>(true);
        loader.baseColours = new Vector4[loader.graphics.Length];
        for (int i = 0; i < loader.graphics.Length; i++) loader.baseColours[i] = loader.graphics[i].color;
        card.gameObject.SetActive(false);
        DontDestroyOnLoad(root);
        return loader;
    }
}
