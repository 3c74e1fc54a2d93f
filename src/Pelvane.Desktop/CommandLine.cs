/*
 * Turns the argument array into one object that Main reads to decide how the run goes. Parse walks
 * the arguments once, left to right, and stores a value only after it passes that option's checks;
 * a failure leaves the property at its default and puts a message in Error. Nothing is thrown or
 * printed here: Main looks at Help first, then Error, then CheckStage, and only afterwards opens
 * the window with the rest.
 */
using System.Globalization;
using Pelvane.Engine;

namespace Pelvane.Desktop;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    /// <summary>
    /// Zero, the value when the option is absent, means no limit: the host stops on a frame count
    /// only when this is above zero.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Data { get; private set; }
    public bool AutoDrive { get; private set; }
    /// <summary>
    /// When null, Main falls back to the environment's address, and failing that starts the
    /// embedded server.
    /// </summary>
    public string? Server { get; private set; }
    public double Score { get; private set; }

    /// <summary>The time of day and weather for this run (0 day .. 5 the scene's own), or null; never stored.</summary>
    public int? TimeOfDay { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The graphics quality for this run (--quality auto|low|medium|high) over the stored option, or null; never stored.</summary>
    public GraphicsQuality? Quality { get; private set; }

    /// <summary>A stage text to check without a window (--check-stage FILE), or null.</summary>
    public string? CheckStage { get; private set; }

    /// <summary>The server date for this run (--date YYYY-MM-DD, Japan time), as if the title had read the clock; or null.</summary>
    public DateOnly? Date { get; private set; }
    /// <summary>The smallest and largest window --size accepts: from a small laptop window to an 8K screen.</summary>
    public const int MinWidth = 320, MinHeight = 240, MaxWidth = 7680, MaxHeight = 4320;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Null when every argument was accepted. Otherwise Main prints it with the usage text and
    /// exits with code 2.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// The names and limits in this text are typed by hand, so a change to the size constants or to
    /// an accepted value must be repeated here.
    /// </summary>
    public const string Usage =
        "Pelvane — a mountain-pass driving game\n" +
        "\n" +
        "  --scene NAME        start in that scene (default: testdrive)\n" +
        "  --frames N          quit after N drawn frames\n" +
        "  --screenshot FILE   save the last drawn frame as PNG (with --frames)\n" +
        "  --data DIR          the player's data folder (progress, log, server database)\n" +
        "  --autodrive         a scripted driver drives the player's car\n" +
        "  --server URL        the game's server (default: $PELVANE_SERVER, else a server inside the game)\n" +
        "  --score N           with --scene Ranking, Ranking2 or Ranking3: the score submitted to that board\n" +
        "  --time N            time of day and weather for this run only: 0 day, 1 sunset, 2 night, 3 rain, 4 fog,\n" +
        "                      5 the scene's own (the time of day chosen in the game stays stored)\n" +
"  --quality Q         graphics for this run only: auto, low, medium or high (the option stays stored)\n" +
        "  --size WxH          window size, from 320x240 to 7680x4320 (default 1280x720)\n" +
        "  --date YYYY-MM-DD   the server date for this run, as if the title had read the clock (events)\n" +
        "  --check-stage FILE  lay a stage text without a window: \"ok: N objects\" or its first error\n" +
        "  --help              this text\n" +
        "\n" +
        "Keys: arrows or W/S/A/D drive, L lights, V camera view, C rear view, F11 full screen, F12 screenshot.";

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. It takes
            // whatever follows, dashes included, which is how "--score -5" works. With nothing
            // left it sets Error, and the callers' ??= then keeps this more exact message over
            // their own.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                c.Error = $"{a} needs a value";
                return null;
            }
            switch (a)
            {
                case "--scene": c.Scene = Next(); break;
                case "--frames":
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) c.Frames = n;
                    else c.Error ??= "--frames needs a positive number";
                    break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--data": c.Data = Next(); break;
                case "--autodrive": c.AutoDrive = true; break;
                case "--server": c.Server = Next(); break;
                case "--score":
                    // Exponents are accepted, so "1e3" gives 1000. The finite check turns away
                    // "NaN" and numbers too large for a double.
                    if (double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double score) && double.IsFinite(score)) c.Score = score;
                    else c.Error ??= "--score needs a number";
                    break;
                case "--time":
                    // Zero is a real choice (day), so only null can mean that the option was not
                    // given.
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) && t is >= 0 and <= 5) c.TimeOfDay = t;
                    else c.Error ??= "--time needs a number from 0 to 5";
                    break;
                case "--quality":
                    string? q = Next();
                    // Names only: the enum parser would also take numbers and comma lists.
                    if (q is not null && q.All(char.IsLetter) && Enum.TryParse(q, true, out GraphicsQuality quality) && Enum.IsDefined(quality)) c.Quality = quality;
                    else c.Error ??= "--quality needs auto, low, medium or high";
                    break;
                case "--size":
                    string? s = Next();
                    // A missing value becomes one empty part, so the length test below rejects it
                    // just as it does "800" or "800x600x2".
                    string[] wh = (s ?? "").Split('x');
                    // NumberStyles.None allows digits only, without signs or spaces. Width and
                    // height are set together or not at all: "800x100" changes neither, because
                    // 100 is below MinHeight.
                    if (wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        && w is >= MinWidth and <= MaxWidth && h is >= MinHeight and <= MaxHeight)
                    {
                        c.Width = w;
                        c.Height = h;
                    }
                    else c.Error ??= $"--size needs WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}";
                    break;
                case "--check-stage": c.CheckStage = Next(); break;
                case "--date":
                    // The exact format needs both leading zeros and a real day: "2024-2-5" and
                    // "2024-02-30" are both refused.
                    if (DateOnly.TryParseExact(Next(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date)) c.Date = date;
                    else c.Error ??= "--date needs a date as YYYY-MM-DD";
                    break;
                case "--help" or "-h": c.Help = true; break;
                // Stray words land here too, as no option takes more than one value. An earlier
                // error is kept.
                default: c.Error ??= $"unknown option {a}"; break;
            }
        }
        // The object is returned even after an error, with the other options still filled in, so
        // callers must test Error before using them.
        return c;
    }
}
