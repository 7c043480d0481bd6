/*
 * Turns the argument array into a LaunchArguments record, or into one line of error text. TryParse
 * walks the array once from left to right: its local function Value steps the shared index over an
 * option's value, and each case swaps the record for a changed copy. The first bad argument ends
 * the parse through Fail. Rules that join two options are checked after the loop, so their order
 * on the command line does not matter, and a repeated option keeps its last value.
 */
using System.Globalization;

namespace NineCalls;

/// <summary>Reads the program's options. A bad argument gives one line that says what is wrong.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: NineCalls [options]\n" +
        "  --scene <index|name>   start in this scene instead of the start-up screen\n" +
        "  --data-dir <dir>       keep the preference store and the log here\n" +
        "  --headless             no window and no audio; fixed 60 frames per second of game time\n" +
        "  --frames <n>           quit after n frames\n" +
        "  --screenshot <file>    save the last drawn frame as PNG before quitting (windowed)\n" +
        "  --autopilot            the player's car drives itself toward the current objective\n" +
        "  --report <file>        write a JSON report at exit\n" +
        "  --seed <n>             seed every random draw\n" +
        "  --no-ads               the desktop host shows no advert cards\n" +
        "  --window <WxH>, --fullscreen";

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why in one line.</summary>
    public static bool TryParse(string[] args, out LaunchArguments result, out string error)
    {
        var a = new LaunchArguments();
        // Sets the out parameter for every early return: a failed parse hands back plain defaults,
        // not the options read so far, because each "with" below makes a new record and leaves
        // this one unchanged.
        result = a;
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves i onto it, so the loop does not read it again as
            // an option. At the end of the array, or before text starting with "--", it gives null
            // and leaves i alone: in "--scene --headless" the scene has no value. A single dash
            // passes, so "--frames -5" is refused by the number check instead.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": a = a with { Headless = true }; break;
                case "--autopilot": a = a with { Autopilot = true }; break;
                case "--no-ads": a = a with { NoAds = true }; break;
                case "--fullscreen": a = a with { Fullscreen = true }; break;
                // Parsing goes on after this, so a bad argument later in the line still makes the
                // call fail.
                case "-h" or "--help": a = a with { Help = true }; break;
                case "--scene":
                {
                    var v = Value();
                    // An empty quoted argument arrives as a string, not as null, so blank text is
                    // checked too.
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a build index or a scene name", out error);
                    a = a with { Scene = v };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder", out error);
                    a = a with { DataDir = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name", out error);
                    a = a with { Screenshot = v };
                    break;
                }
                case "--report":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--report needs a file name", out error);
                    a = a with { Report = v };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null) return Fail("--frames needs a number of frames", out error);
                    // NumberStyles.None admits digits only, so "+5", "1,000" and " 5" fail, as
                    // does a number too large for an int. "0" parses and is caught by n < 1.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--frames expects a whole number of at least 1, not '{v}'", out error);
                    a = a with { Frames = n };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null) return Fail("--seed needs a number", out error);
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s))
                        return Fail($"--seed expects a whole number of 0 or more, not '{v}'", out error);
                    // SeedGiven tells an explicit "--seed 1" from the default seed, which is also
                    // 1.
                    a = a with { Seed = s, SeedGiven = true };
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    if (v == null) return Fail("--window needs a size like 1280x720", out error);
                    if (!TryParseSize(v, out int w, out int h))
                        return Fail($"--window expects a size like 1280x720, not '{v}'", out error);
                    a = a with { WindowWidth = w, WindowHeight = h };
                    break;
                }
                default:
                    return Fail($"unknown argument '{arg}'", out error);
            }
        }
        // Checked only once all options are known, so "--screenshot a.png --headless" fails just
        // as the reverse order does.
        if (a.Headless && a.Screenshot != null) return Fail("--screenshot needs a window; it cannot be combined with --headless", out error);
        if (a.Headless && a.Fullscreen) return Fail("--fullscreen needs a window; it cannot be combined with --headless", out error);
        result = a;
        return true;
    }

    /// <summary>
    /// Splits at the first x: "1280x720" has it at index 4, giving 1280 and 720. An index of -1 (no
    /// x) or 0 (no width) is refused, and "1280x720x2" fails because "720x2" is not a number. Both
    /// limits are inclusive. The out values may hold a refused size, so use them only when this
    /// returns true.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 160 && height >= 120 && width <= 16384 && height <= 16384;
    }

    /// <summary>
    /// Returns false so that a case can set the error and leave TryParse in one statement.
    /// </summary>
    static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
