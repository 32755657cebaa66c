using System.Globalization;
using System.Text;

namespace TowerRun.Desktop;

/// <summary>A command-line mistake, told in one line.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// The flags of <c>towerrun</c>. Each flag is one row of <see cref="Flags"/>: its name, the name of its value
/// (none for a switch), its help text and what it sets. "--flag value" and "--flag=value" both work.
/// </summary>
public sealed class CommandLine
{
    public string DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until the app quits.</summary>
    public int Frames { get; private set; }
    public string Scene { get; private set; }
    public string DumpState { get; private set; }
    public string SettingsFile { get; private set; }
    public bool Offline { get; private set; }
    public bool Dev { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>Levels the bot plays; 0 when not given.</summary>
    public int Levels { get; private set; }
    public int BenchReplays { get; private set; }
    /// <summary>The bot's line with --autoplay: the most cubes (default) or the most coins.</summary>
    public TowerRun.Game.Autoplay.BotStyle Bot { get; private set; }
    /// <summary>PNG file for the window's last frame.</summary>
    public string Screenshot { get; private set; }
    public bool BenchRender { get; private set; }
    /// <summary>With --bench-render: the level the bot plays in the window while its frames are timed (0: none).</summary>
    public int BenchLevel { get; private set; }
    /// <summary>With --autoplay: the bot takes the result screens' video buttons too.</summary>
    public bool BotVideos { get; private set; }
    public bool Measure { get; private set; }
    /// <summary>How the desktop ad network answers.</summary>
    public AdNetworkMode Ads { get; private set; }

    /// <summary>Base address of the cross-promotion server, over the settings file's.</summary>
    public string PromoServer { get; private set; }
    /// <summary>The window's size for this run (--window WxH), or null for the remembered one.</summary>
    public (int Width, int Height)? Window { get; private set; }
    /// <summary>Replay file to write the run to.</summary>
    public string Record { get; private set; }
    /// <summary>Replay file to play back.</summary>
    public string Replay { get; private set; }
    /// <summary>Seed of the app's random source; null picks a fresh one (logged at start).</summary>
    public int? Seed { get; private set; }
    /// <summary>Hours added to the app's clock, as if the game had been closed that long.</summary>
    public double ClockOffsetHours { get; private set; }
    bool fixedStep;
    /// <summary>Folder for the pictures of every screen (--store-pictures DIR), or null.</summary>
    public string StorePictures { get; private set; }
    /// <summary>The window advances the game exactly 1/60 s per drawn frame (always so for a screenshot).</summary>
    public bool FixedStep => fixedStep || Screenshot != null || StorePictures != null || BenchLevel > 0;

    /// <summary>Gives the app the seed and the clock offset asked for (a seed only when one was given).</summary>
    public void ApplyTo(Engine.Core.AppOptions options)
    {
        if (Seed is int seed) options.Seed = seed;
        options.ClockOffset = TimeSpan.FromHours(ClockOffsetHours);
    }

    sealed record Flag(string Name, string Value, string Text, Action<CommandLine, string> Apply);

    static readonly Flag[] Flags =
    {
        new("--data-dir", "DIR", "the app's own folder (default: the per-user data folder)", (c, v) => c.DataDir = v),
        new("--headless", null, "no window: the same loop at full speed with a fixed frame time", (c, _) => c.Headless = true),
        new("--frames", "N", "quit cleanly after N frames", (c, v) => c.Frames = PositiveInt("--frames", v)),
        new("--scene", "NAME", "open this scene first instead of build position 0 (" + tavik.test.TestScenes.MenuScene + ": the menu of test scenes)", (c, v) => c.Scene = v),
        new("--dump-state", "FILE", "on exit, write the preferences, the open scene, the visible screens and the runner as JSON", (c, v) => c.DumpState = v),
        new("--settings", "FILE", "read the settings from FILE instead of settings.json in the data folder", (c, v) => c.SettingsFile = v),
        new("--offline", null, "behave as if the internet cannot be reached", (c, _) => c.Offline = true),
        new("--dev", null, "developer controls on the home screen (skip a level, reset the progress)", (c, _) => c.Dev = true),
        new("--verbose", null, "print information lines of the log too", (c, _) => c.Verbose = true),
        new("--screenshot", "FILE", "write what the window shows at the last frame as a PNG (with --frames N)", (c, v) => c.Screenshot = v),
        new("--store-pictures", "DIR", "play through every screen in a 540x960 window on a fresh folder and write a picture of each into DIR", (c, v) => c.StorePictures = v),
        new("--bench-replay", "N", "with --replay: play it N times in one process and print the frames per second of each play", (c, v) => c.BenchReplays = PositiveInt("--bench-replay", v)),
        new("--bench-render", null, "draw the render bench scene uncapped and print frame times (--frames N measured)", (c, _) => c.BenchRender = true),
        new("--bench-level", "N", "with --bench-render: the bot plays level N at a fixed step; its running frames are timed", (c, v) => c.BenchLevel = PositiveInt("--bench-level", v)),
        new("--autoplay", null, "the bot plays through the game's real flow, one line per level (with --headless)", (c, _) => c.Autoplay = true),
        new("--measure", null, "with --autoplay: print every frame stepped, the time and the bytes allocated after the first level", (c, _) => c.Measure = true),
        new("--bot-videos", null, "with --autoplay: the bot watches the result screens' videos (bonus, skip) before going on", (c, _) => c.BotVideos = true),
        new("--levels", "N", "with --autoplay: how many levels the bot plays (default 1)", (c, v) => c.Levels = PositiveInt("--levels", v)),
        new("--promo-server", "URL", "the cross-promotion server (http or https), e.g. the one tools/PromoServer starts", (c, v) => c.PromoServer = WebAddress("--promo-server", v)),
        new("--ads", "ok|nofill|fail", "how the desktop ad network answers: ads load and show (default), loads find no ad, or shows fail", (c, v) => c.Ads = AdMode(v)),
        new("--window", "WxH", "open the window at this size for this run (the remembered size is kept for the next)", (c, v) => c.Window = WindowSize(v)),
        new("--record", "FILE", "write the run (seed, clock, saved state, every frame's input) to a replay FILE and print its final state hash", (c, v) => c.Record = v),
        new("--replay", "FILE", "play a replay FILE back (with --headless, or in the window) in a folder of its own and print its final state hash", (c, v) => c.Replay = v),
        new("--bot", "cubes|coins", "with --autoplay: the bot takes the most cubes (default) or the most coins it can and still pass", (c, v) => c.Bot = v switch
        {
            "cubes" => TowerRun.Game.Autoplay.BotStyle.Cubes,
            "coins" => TowerRun.Game.Autoplay.BotStyle.Coins,
            _ => throw new CommandLineException($"--bot is cubes or coins, not '{v}'"),
        }),
        new("--seed", "N", "seed of the game's random source, to repeat a run (the seed used is logged at start)", (c, v) => c.Seed = WholeNumber("--seed", v)),
        new("--clock-offset", "HOURS", "start as if HOURS more hours had passed (offline time without waiting)", (c, v) => c.ClockOffsetHours = Hours("--clock-offset", v)),
        new("--fixed-step", null, "the window advances the game exactly 1/60 s per drawn frame (implied by --screenshot)", (c, _) => c.fixedStep = true),
        new("--help", null, "show this help", (c, _) => c.Help = true),
        new("--version", null, "print the version and exit", (c, _) => c.ShowVersion = true),
    };

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> for anything it does not understand.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            var flag = Find(name) ?? throw new CommandLineException(arg.StartsWith('-')
                ? $"unknown flag '{name}' (see --help)"
                : $"unexpected argument '{arg}' (see --help)");
            if (flag.Value == null)
            {
                if (value != null) throw new CommandLineException($"{flag.Name} takes no value");
            }
            else if (value == null)
            {
                if (i + 1 >= args.Count) throw new CommandLineException($"{flag.Name} needs a value {flag.Value}");
                value = args[++i];
            }
            if (flag.Value != null && value.Length == 0) throw new CommandLineException($"{flag.Name} needs a value {flag.Value}");
            flag.Apply(c, value);
        }
        return c;
    }

    static Flag Find(string name)
    {
        foreach (var f in Flags) if (f.Name == name) return f;
        return null;
    }

    static int PositiveInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new CommandLineException($"{flag} needs a whole number above 0, not '{v}'");

    static string WebAddress(string flag, string v) =>
        TowerRun.Engine.Platform.WebAddress.IsHttp(v)
            ? v
            : throw new CommandLineException($"{flag} needs an http or https address, not '{v}'");

    static AdNetworkMode AdMode(string v) => v switch
    {
        "ok" => AdNetworkMode.Ok,
        "nofill" => AdNetworkMode.NoFill,
        "fail" => AdNetworkMode.Fail,
        _ => throw new CommandLineException($"--ads takes ok, nofill or fail, not '{v}'"),
    };

    /// <summary>Flags that cannot go together (each would be ignored or do nothing), told in one line; null when they fit.</summary>
    public string Mistake()
    {
        if (Autoplay && !Headless) return "--autoplay runs with --headless";
        if (Levels > 0 && !Autoplay) return "--levels needs --autoplay";
        if (BotVideos && !Autoplay) return "--bot-videos needs --autoplay";
        if (Measure && !Autoplay) return "--measure needs --autoplay";
        if (Headless && Screenshot != null) return "--screenshot needs the window; it cannot be used with --headless";
        if (Headless && BenchRender) return "--bench-render draws in the window; it cannot be used with --headless";
        if (Autoplay && Frames > 0) return "--autoplay plays whole levels; use --levels instead of --frames";
        if (BenchLevel > 0 && (!BenchRender || Scene != null)) return "--bench-level needs --bench-render and opens the level itself (no --scene)";
        if (BenchRender && DumpState != null) return "--bench-render runs its own scene; --dump-state has nothing to write";
        if (Window != null && Headless) return "--window sizes the window; it cannot be used with --headless";
        if (StorePictures != null && (Headless || Autoplay || Replay != null || Record != null || BenchRender || Scene != null || DataDir != null || Frames > 0))
            return "--store-pictures plays its own way through the game in the window, in a folder of its own (no --headless, --autoplay, --replay, --record, --bench-render, --scene, --data-dir or --frames)";
        if (BenchReplays > 0 && Replay == null) return "--bench-replay needs --replay";
        if (Replay != null && Record != null) return "--replay plays a recording; it cannot record one too";
        if (Replay != null && (Autoplay || Frames > 0 || DataDir != null || Scene != null || SettingsFile != null || BenchRender))
            return "--replay plays in a folder of its own from the file alone (no --autoplay, --frames, --data-dir, --scene, --settings or --bench-render)";
        return null;
    }

    static int WholeNumber(string flag, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new CommandLineException($"{flag} needs a whole number, not '{v}'");

    // Up to ten years either way: a larger shift only overflows the calendar.
    static double Hours(string flag, string v) =>
        double.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double h) && Math.Abs(h) <= 24 * 3660
            ? h
            : throw new CommandLineException($"{flag} needs a number of hours (for example 3 or 2.5), not '{v}'");

    static (int, int) WindowSize(string v) =>
        Hosting.WindowMemory.ParseSize(v) ?? throw new CommandLineException($"--window needs a size WxH such as 540x960, not '{v}'");

    /// <summary>The controls, as --help and the README list them.</summary>
    public const string Controls =
        "controls:\n" +
        "  mouse or touch       press to start, drag sideways to steer, click buttons\n" +
        "  Left/Right, A/D      steer (as a drag does)\n" +
        "  Space, Enter         start the run; press the screen's main button (next, collect, try again)\n" +
        "  Esc, P               pause menu (resume, restart level, settings, options, quit); again to resume\n" +
        "  Up/Down, Left/Right  move through the options screen and change its values\n" +
        "  F11                  full screen on and off\n" +
        "  F12                  screenshot into DATA-DIR/screenshots\n" +
        "  gamepad              left stick or d-pad steers, A starts and confirms, B goes back, Start pauses\n" +
        "  (steer, start and pause can be put on other keys in Options > Controls)\n";

    public static string Usage()
    {
        var sb = new StringBuilder("usage: towerrun [flags]\n");
        foreach (var f in Flags)
        {
            string left = f.Value == null ? f.Name : $"{f.Name} {f.Value}";
            sb.Append("  ").Append(left.PadRight(20)).Append(' ').Append(f.Text).Append('\n');
        }
        return sb.Append(Controls).ToString();
    }
}
