using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The host activity of the desktop build. Adverts become at most a small corner card that never
/// takes input; a rewarded video is a short full-screen sponsor card with a countdown that then reports
/// back to the main menu with the text it was given; "moregame" and "yinsizhengce" open in-game pages.
/// With <see cref="ShowCards"/> off nothing is shown and a video reports back at once.</summary>
public sealed class DesktopHost : IHostRuntime
{
    public const float CornerCardSeconds = 3f;
    public const float VideoSeconds = 5f;

    readonly EngineContext ctx;

    public DesktopHost(EngineContext ctx, bool showCards)
    {
        this.ctx = ctx;
        ShowCards = showCards;
    }

    public bool ShowCards { get; }

    /// <summary>What the corner card says, and for how many more real seconds; empty when there is none.</summary>
    public string CornerCardText { get; private set; } = "";
    public float CornerCardRemaining { get; private set; }

    /// <summary>The sponsor video being shown: its text and the real seconds left; null when there is none.</summary>
    public string? VideoText { get; private set; }
    public float VideoRemaining { get; private set; }

    /// <summary>The in-game page that is open.</summary>
    public HostPage OpenPage { get; private set; }

    /// <summary>How many of each host method were called, by name.</summary>
    public IReadOnlyDictionary<string, int> CallCounts => callCounts;
    readonly Dictionary<string, int> callCounts = new(StringComparer.Ordinal);

    string? pendingCallback;

    public IHostClass FindClass(string className)
    {
        if (className != HostCall.PlayerClassName) throw new InvalidOperationException($"The desktop host has no class '{className}'.");
        return new PlayerClass(this);
    }

    /// <summary>The activity's methods, by the names the game calls.</summary>
    internal void Call(string methodName, string[] args)
    {
        switch (methodName)
        {
            case "ShowBaiAD":
            case "ShowInterstitial":
                RequireArguments(methodName, args, 0);
                Count(methodName);
                ctx.Log.Write($"host: {methodName}");
                if (ShowCards)
                {
                    CornerCardText = methodName == "ShowBaiAD" ? "Sponsored — thanks for playing NineCalls" : "Sponsored break";
                    CornerCardRemaining = CornerCardSeconds;
                }
                break;
            case "ShowVideoAD":
                RequireArguments(methodName, args, 1);
                Count(methodName);
                ctx.Log.Write($"host: ShowVideoAD {args[0]}");
                if (ShowCards)
                {
                    VideoText = args[0];
                    VideoRemaining = VideoSeconds;
                }
                else pendingCallback = args[0];
                break;
            case "moregame":
                RequireArguments(methodName, args, 0);
                Count(methodName);
                OpenPage = HostPage.MoreGames;
                break;
            case "yinsizhengce":
                RequireArguments(methodName, args, 0);
                Count(methodName);
                OpenPage = HostPage.Privacy;
                break;
            default:
                throw new MissingMethodException($"The host activity has no method '{methodName}' taking {args.Length} argument(s).");
        }
    }

    static void RequireArguments(string method, string[] args, int count)
    {
        if (args.Length != count) throw new MissingMethodException($"The host activity has no method '{method}' taking {args.Length} argument(s).");
    }

    void Count(string method) => callCounts[method] = callCounts.GetValueOrDefault(method) + 1;

    public void ClosePage() => OpenPage = HostPage.None;

    /// <summary>Advances the cards by real time (adverts run whatever the game's time scale); a finished
    /// video is reported to the main menu.</summary>
    public void Tick(float realSeconds)
    {
        if (CornerCardRemaining > 0f)
        {
            CornerCardRemaining = Math.Max(0f, CornerCardRemaining - realSeconds);
            if (CornerCardRemaining == 0f) CornerCardText = "";
        }
        if (VideoText != null)
        {
            VideoRemaining = Math.Max(0f, VideoRemaining - realSeconds);
            if (VideoRemaining == 0f)
            {
                pendingCallback = VideoText;
                VideoText = null;
            }
        }
        if (pendingCallback != null)
        {
            string text = pendingCallback;
            pendingCallback = null;
            HostMessage.Send("Video_CallBack", text);
        }
    }

    sealed class PlayerClass : IHostClass
    {
        readonly DesktopHost host;
        public PlayerClass(DesktopHost host) { this.host = host; }
        public IHostObject GetStaticObjectField(string fieldName)
        {
            if (fieldName != HostCall.ActivityField) throw new MissingFieldException($"The desktop host's player class has no field '{fieldName}'.");
            return new Activity(host);
        }
        public void Dispose() { }
    }

    sealed class Activity : IHostObject
    {
        readonly DesktopHost host;
        public Activity(DesktopHost host) { this.host = host; }
        public void Call(string methodName, string[] args) => host.Call(methodName, args);
        public void Dispose() { }
    }
}

/// <summary>The in-game pages the host can open.</summary>
public enum HostPage { None, MoreGames, Privacy }
