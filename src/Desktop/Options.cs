/*
 * Turns the argument array into one immutable set of start-up choices. parse starts from the
 * property defaults, walks the arguments once from left to right and replaces its record with a
 * changed copy for each option it knows. It hands back either a complete record with a null
 * problem, or null with a problem text, which is empty when help was asked for. Values are checked
 * only for form here; whether a named scene, folder or file exists is not looked at.
 */
namespace Pebblonia.Desktop;

/// <summary>The command line of the game.</summary>
sealed record Options
{
    /// <summary>
    /// Null means the option was not given. parse never returns an empty string here, nor in the
    /// other text options, because its last check rejects one.
    /// </summary>
    public string? scene { get; init; }
    public string? dataDir { get; init; }
    public string? assetsDir { get; init; }
    public bool logToTerminal { get; init; }
    public bool trace { get; init; }
    public bool fullscreen { get; init; }
    public bool checkScenes { get; init; }
    public bool dumpCatalogue { get; init; }
    public bool dumpFont { get; init; }
    public bool preview { get; init; }
    public string? deploymentFile { get; init; }
    /// <summary>
    /// The size when --size is absent. Usage states the same numbers in its text, so change both
    /// together.
    /// </summary>
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    /// <summary>
    /// In seconds. Infinity stands for no limit, so no separate flag is needed.
    /// </summary>
    public double quitAfter { get; init; } = double.PositiveInfinity;
    public bool frameLog { get; init; }

    /// <summary>
    /// Written by hand apart from the switch in parse, so a new option has to be added in both
    /// places.
    /// </summary>
    public const string Usage = """
        Usage: PebbloniaEnglish [options]
          --scene NAME        start at this scene instead of the launch scene
          --data-dir PATH     keep settings and the log here instead of the per-user data folder
          --assets PATH       read scenes, pictures and sounds from this folder
          --log-to-terminal   also write the log to standard error
          --trace             log what snaps, returns and appears (for tests that drive the window)
          --size WxH          open the window at this size (default 1280x720)
          --fullscreen        start full screen (F11 toggles)
          --quit-after SEC    quit by itself after this many seconds (for measurements)
          --frame-log         log the frames drawn and the CPU used, once a second (for measurements)
          --deployment FILE   read the deployment's settings (addresses, links, ad units) from this file
          --preview           run as an authoring preview: sharing sends nothing
          --check-scenes      check every scene and sheet for what the game relies on and decode every
                              picture and sound; print each fault, and exit
          --dump-catalogue    print the drag pieces' and watchers' scene fields as JSON, and exit
          --dump-font         print the font's advances and outline boxes of the letters drawn as JSON, and exit
          --help              show this text
        Exit status: 0 done; 1 the game's files are damaged or missing, or no window opened; 2 a bad command line;
        3 another game is running with this data folder; 70 a fault the log names.
        """;

    /// <summary>Reads the arguments; null with a message for anything it does not understand.</summary>
    public static Options? parse(string[] args, out string? problem)
    {
        // When an option is repeated, the last one wins, since each copy overwrites the value
        // before it.
        var o = new Options();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so a value is not read again as an option: with
            // --scene at 0 it returns argument 1, and the loop goes on at 2. At the end of the
            // array it returns null and leaves the index alone.
            string? next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                // A missing value becomes an empty string rather than null, which would look like
                // an option never given; the check after the loop catches it.
                case "--scene": o = o with { scene = next() ?? "" }; break;
                case "--data-dir": o = o with { dataDir = next() ?? "" }; break;
                case "--assets": o = o with { assetsDir = next() ?? "" }; break;
                case "--log-to-terminal": o = o with { logToTerminal = true }; break;
                case "--trace": o = o with { trace = true }; break;
                case "--fullscreen": o = o with { fullscreen = true }; break;
                case "--check-scenes": o = o with { checkScenes = true }; break;
                case "--dump-catalogue": o = o with { dumpCatalogue = true }; break;
                case "--dump-font": o = o with { dumpFont = true }; break;
                case "--preview": o = o with { preview = true }; break;
                case "--frame-log": o = o with { frameLog = true }; break;
                case "--deployment": o = o with { deploymentFile = next() ?? "" }; break;
                case "--size":
                    var parts = (next() ?? "").Split('x');
                    // The order matters: the length is tested before the parts are indexed. A
                    // missing value splits into one part and so fails here too, as does 1280X720,
                    // because only a small x separates.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 180)
                    { problem = "--size wants WIDTHxHEIGHT, at least 320x180"; return null; }
                    o = o with { width = w, height = h };
                    break;
                case "--quit-after":
                    // The invariant culture makes 2.5 read the same under any system locale. A
                    // missing value arrives as null, which fails to parse and gets the same
                    // message.
                    if (!double.TryParse(next(), System.Globalization.CultureInfo.InvariantCulture, out double s) || s <= 0)
                    { problem = "--quit-after wants a number of seconds"; return null; }
                    o = o with { quitAfter = s };
                    break;
                // The empty message tells help from an error, whose texts are never empty.
                // Arguments after it are not read.
                case "--help" or "-h": problem = ""; return null;
                default: problem = $"unknown option '{a}'"; return null;
            }
        }
        // Runs after the loop, so an unknown option or a bad size is reported first.
        if (o.scene == "" || o.dataDir == "" || o.assetsDir == "" || o.deploymentFile == "") { problem = "an option is missing its value"; return null; }
        return o;
    }
}
