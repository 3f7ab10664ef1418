/*
 * Turns the command-line arguments into one object that Program reads for the rest of the run.
 * Parse walks the list with a single index; its local Value function and OnOff move that index
 * past an option's value, so the loop sees only option names. The first problem ends the parse
 * with null and a message, which Main prints with the usage text before it returns 2. Rules that
 * join several options are checked after the loop, so they hold in whatever order the options were
 * typed. Setters are private, so a returned object is changed only by code in this class.
 */
using System.Globalization;
using Engine.Core;
using Engine.DevServer;
using Player.Demos;

namespace Player;

/// <summary>The player's command line.</summary>
public sealed class PlayerOptions
{
    /// <summary>Only print the usage text.</summary>
    public bool help { get; private set; }
    /// <summary>
    /// Run then opens no window and RunFrames paces the frames itself; the clock has a fixed step
    /// unless realtime or the startup benchmark asks for wall time.
    /// </summary>
    public bool headless { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until a quit request.</summary>
    public int frames { get; private set; }
    /// <summary>
    /// Null takes no picture. A picture that can't be saved makes RunFrames return 2.
    /// </summary>
    public string? screenshot { get; private set; }
    /// <summary>The CDN address given to the start-up path; null starts the embedded server.</summary>
    public string? cdn { get; private set; }
    /// <summary>
    /// Null selects the platform's default persistent folder for the application id; Run keeps the
    /// bundle cache and the monitoring log under this folder.
    /// </summary>
    public string? data { get; private set; }
    /// <summary>
    /// Null means the "content" folder beside the executable. Main refuses to start without its
    /// "cdn" subfolder, unless an outside CDN is given or the chosen demo needs no content.
    /// </summary>
    public string? content { get; private set; }
    /// <summary>
    /// The default 540 x 960 is 9:16, the same ratio as the widest aspect Run allows the launch
    /// scene's window, so it opens without side strips.
    /// </summary>
    public int width { get; private set; } = 540;
    public int height { get; private set; } = 960;
    /// <summary>
    /// Matters only to headless runs: a window already uses the wall clock, and a demo that asks
    /// for a fixed step gets one regardless.
    /// </summary>
    public bool realtime { get; private set; }
    public int seed { get; private set; } = 1;
    public LogKind logLevel { get; private set; } = LogKind.Log;
    /// <summary>The game's own info and debug lines are logged too (they are off below test level 1).</summary>
    public bool debugLog { get; private set; }
    /// <summary>Native confirm boxes answer "confirm" by themselves; null means the default (on when headless).</summary>
    public bool? autoConfirm { get; private set; }
    public CdnFaults cdnFaults { get; private set; } = CdnFaults.None;
    /// <summary>
    /// When on, Run points the game's monitoring host at the embedded server, which logs to
    /// log/apm.log in the data folder. With an outside CDN there is no such server and this has no
    /// effect.
    /// </summary>
    public bool apmSink { get; private set; } = true;
    public bool vsync { get; private set; }
    /// <summary>
    /// Checked when Run ends: a logged exception or error line turns the exit code into 3, except
    /// that codes 4 and 5 are kept.
    /// </summary>
    public bool failOnException { get; private set; }
    /// <summary>The scene loaded at start: the start-up scene, or a scene built in code such as the render demo.</summary>
    public string? scene { get; private set; }
    /// <summary>A benchmark: "render", frame times of the render demo in the window; "startup", time from "Launch" to Lua "Main".</summary>
    public string? bench { get; private set; }
    /// <summary>A screen of the sample game the lobby opens as soon as it is shown (worldmap, island, bag, ...).</summary>
    public string? screen { get; private set; }

    /// <summary>The sample game's screens that <c>--screen</c> may open.</summary>
    public static readonly string[] Screens = ["worldmap", "island", "bag", "battle", "hero", "merge"];

    /// <summary>
    /// An explicit on or off wins over the headless default, so "--headless --auto-confirm off"
    /// gives false. Run also applies the retry limit only when this is true.
    /// </summary>
    public bool autoConfirmEffective => autoConfirm ?? headless;

    /// <summary>Retry prompts in a row that answer by themselves before the run gives up (0: never).</summary>
    public int retryLimit { get; private set; } = 8;

    /// <summary>
    /// Printed to stdout for help and to stderr after a bad option. It is plain text that nothing
    /// checks against the code, so change it together with the cases in Parse and the exit codes in
    /// Program.
    /// </summary>
    public const string Usage = """
        usage: Player [--headless] [--frames N] [--screenshot PATH] [--cdn URL] [--data DIR] [--content DIR]
                      [--size WxH] [--realtime] [--seed N] [--log-level error|warning|info|debug]
                      [--auto-confirm on|off] [--retry-limit N] [--cdn-fault FAULT[,FAULT...]] [--apm-sink on|off]
                      [--vsync] [--fail-on-exception] [--scene launch|render-demo|ui-gallery|anim-demo|loading-view] [--bench render|startup]
                      [--screen worldmap|island|bag|battle|hero|merge] [--help]
          --cdn-fault FAULT  faults of the embedded CDN, several joined by commas:
                             main | backup      refuse the main | backup host names
                             slow=MS            delay every answer by MS milliseconds
                             drop=GLOB          answer 404 for matching paths
                             dropfirst=N:GLOB   answer 404 for the first N requests of matching paths
                             error=GLOB         answer 500 for matching paths
                             cut=GLOB           send half of the body of matching paths, then close
                             (in GLOB, * and ? stay inside one path segment, ** crosses segments; a GLOB
                             without / matches the file name)
          --retry-limit N    when confirm boxes answer by themselves (--headless, --auto-confirm on), give up
                             after N retry prompts in a row without a successful download (default 8; 0: never)
        exit codes: 0 done; 1 an exception escaped; 2 bad options or prerequisites; 3 --fail-on-exception and an
        exception or an error line was logged; 4 start-up never reached Lua Main; 5 downloads kept failing through --retry-limit prompts
        """;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new PlayerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? Value()
            {
                // Takes the next argument and advances the loop's own index. For "--frames 60
                // --vsync" it returns "60" and leaves i at 1, so the loop goes on with "--vsync".
                // Only a leading "--" marks an option, so "-5" still counts as a value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            string? problem = null;
            switch (name)
            {
                case "--help" or "-h":
                    // Parsing goes on, so a bad option after this one still gives an error instead
                    // of the help text.
                    o.help = true;
                    break;
                case "--headless": o.headless = true; break;
                case "--realtime": o.realtime = true; break;
                case "--vsync": o.vsync = true; break;
                case "--fail-on-exception": o.failOnException = true; break;
                case "--frames":
                    // NumberStyles.None admits digits only, so a sign, a space or a number above
                    // 2147483647 is refused. A missing value arrives as null, which TryParse also
                    // rejects, giving the same message.
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) o.frames = n;
                    else problem = "--frames needs a whole number of frames";
                    break;
                case "--retry-limit":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit)) o.retryLimit = limit;
                    else problem = "--retry-limit needs a whole number of prompts (0: never give up)";
                    break;
                case "--seed":
                    if (int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) o.seed = s;
                    else problem = "--seed needs a whole number";
                    break;
                // Missing runs only when Value returned null; otherwise problem keeps the null it
                // was given at the top of the loop.
                case "--screenshot": o.screenshot = Value() ?? Missing(name, out problem); break;
                case "--scene":
                    var sceneName = Value();
                    // Null stands for the launch scene throughout Program; any other accepted name
                    // must be one DemoScenes can find.
                    if (sceneName == "launch") o.scene = null;
                    else if (DemoScenes.Find(sceneName) != null) o.scene = sceneName;
                    else problem = $"--scene needs launch, {string.Join(", ", DemoScenes.All.Select(d => d.name).SkipLast(1))} or {DemoScenes.All[^1].name}";
                    break;
                case "--bench":
                    switch (Value())
                    {
                        case "render":
                            o.bench = "render";
                            // Both --bench and --scene write the scene, so the later of the two on
                            // the command line decides it.
                            o.scene = RenderDemoScene.Name;
                            break;
                        case "startup":
                            o.bench = "startup";
                            o.scene = null;
                            break;
                        default:
                            problem = "--bench needs render or startup";
                            break;
                    }
                    break;
                case "--screen":
                    var screenName = Value();
                    if (screenName != null && Array.IndexOf(Screens, screenName) >= 0) o.screen = screenName;
                    else problem = "--screen needs one of " + string.Join(", ", Screens);
                    break;
                case "--data": o.data = Value() ?? Missing(name, out problem); break;
                case "--content": o.content = Value() ?? Missing(name, out problem); break;
                case "--cdn":
                    var url = Value();
                    if (url != null && Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https")
                        o.cdn = url.EndsWith('/') ? url : url + "/";
                    else problem = "--cdn needs an http:// or https:// address";
                    break;
                case "--size":
                    var size = Value()?.Split('x');
                    // The pattern needs exactly two parts around a lower-case x: "540x960" passes,
                    // while "540", "540X960", "1x2x3" and a missing value all fail, as does a zero
                    // side.
                    if (size is [var w, var h] && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var wi) &&
                        int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var hi) && wi > 0 && hi > 0)
                        (o.width, o.height) = (wi, hi);
                    else problem = "--size needs WIDTHxHEIGHT, for example 540x960";
                    break;
                case "--log-level":
                    switch (Value())
                    {
                        case "error": o.logLevel = LogKind.Error; break;
                        case "warning": o.logLevel = LogKind.Warning; break;
                        case "info": o.logLevel = LogKind.Log; break;
                        case "debug":
                            // Same console level as info; the difference is debugLog, which makes
                            // RunFrames open every level of the game's own logger.
                            o.logLevel = LogKind.Log;
                            o.debugLog = true;
                            break;
                        default: problem = "--log-level needs error, warning, info or debug"; break;
                    }
                    break;
                case "--auto-confirm":
                    o.autoConfirm = OnOff(args, ref i, out problem, name);
                    break;
                case "--apm-sink":
                    o.apmSink = OnOff(args, ref i, out problem, name) ?? true;
                    break;
                case "--cdn-fault":
                    // The throw for a missing value lands in the same catch as a malformed fault,
                    // so both get the option's name in front. A repeated option replaces the
                    // earlier faults.
                    try { o.cdnFaults = CdnFaults.Parse(Value() ?? throw new FormatException("needs a fault: main, backup, slow=MS, drop=GLOB, dropfirst=N:GLOB, error=GLOB or cut=GLOB, several joined by commas")); }
                    catch (FormatException e) { problem = "--cdn-fault: " + e.Message; }
                    break;
                default:
                    problem = $"unknown option '{name}'";
                    break;
            }
            if (problem != null)
            {
                error = problem;
                return null;
            }
        }
        if (o.headless && o.screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        if (o.headless && o.bench == "render")
        {
            error = "--bench render measures the window; it cannot be used with --headless";
            return null;
        }
        // A count of 0 would run until a quit request, but the benchmark reports after a set
        // number of frames, so 0 becomes 600 even when typed explicitly.
        if (o.bench == "render" && o.frames == 0) o.frames = 600;
        // Faults are handed only to the embedded server, which Run doesn't start when an outside
        // address is given.
        if (o.cdn != null && o.cdnFaults != CdnFaults.None)
        {
            error = "--cdn-fault applies to the embedded server; it cannot be used with --cdn";
            return null;
        }
        error = "";
        return o;
    }

    /// <summary>
    /// Always returns null, so it can stand on the right of ?? in an assignment while the out
    /// parameter carries the message that stops Parse.
    /// </summary>
    private static string? Missing(string name, out string? problem)
    {
        problem = $"{name} needs a value";
        return null;
    }

    /// <summary>A flag that may be followed by "on" or "off"; alone it means on.</summary>
    private static bool? OnOff(IReadOnlyList<string> args, ref int i, out string? problem, string name)
    {
        problem = null;
        // The index stays put here, so "--auto-confirm --vsync" means on and leaves "--vsync" to
        // the loop. Any other following word is consumed and must be on or off.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return true;
        switch (args[++i])
        {
            case "on": return true;
            case "off": return false;
            default:
                problem = $"{name} takes on or off";
                return null;
        }
    }
}
