using System.Globalization;
using System.Diagnostics;
using System.Reflection;
using TowerRun.Desktop.Drivers;
using TowerRun.Desktop.Hosting;
using TowerRun.Desktop.Platform;
using TowerRun.Desktop.Replay;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Game;
using TowerRun.Game.Autoplay;
using TowerRun.Game.Content;

namespace TowerRun.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The release version (the Version property in Directory.Build.props).</summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    /// <summary>
    /// The whole program: 0 after a clean run; 2 for a bad command line or a data folder another program holds;
    /// 1 when the state dump cannot be written or autoplay could not play the levels asked for.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            errors.WriteLine("towerrun: " + e.Message);
            return 2;
        }
        if (cl.Help)
        {
            output.Write(CommandLine.Usage());
            return 0;
        }
        if (cl.ShowVersion)
        {
            output.WriteLine("towerrun " + Version);
            return 0;
        }
        if (cl.Mistake() is { } mistake)
        {
            errors.WriteLine("towerrun: " + mistake);
            return 2;
        }
        string playerFolder = cl.DataDir ?? Folders.DefaultDataDirectory();
        // Before anything is played: an output that a link leads onto a save would cost the progress at exit.
        if (OutputFlags.Refusal(cl, [playerFolder]) is { } refusal)
        {
            errors.WriteLine("towerrun: " + refusal);
            return 2;
        }
        ReplayFile replay = null;
        if (cl.Replay != null)
        {
            try
            {
                replay = ReplayFile.Read(cl.Replay);
            }
            catch (ReplayException e)
            {
                errors.WriteLine("towerrun: " + e.Message);
                return 2;
            }
        }
        if (cl.SettingsFile != null && !File.Exists(cl.SettingsFile))
        {
            errors.WriteLine($"towerrun: settings file '{cl.SettingsFile}' {(Directory.Exists(cl.SettingsFile) ? "is a folder" : "does not exist")}");
            return 2;
        }
        if (cl.BenchReplays > 0) return BenchReplay(cl, replay, output, errors);
        // A replay never touches the player's own folder: it starts from the saved files it carries, in a fresh one.
        // So do the store pictures: they play from a fresh install.
        bool ownFolder = replay != null || cl.StorePictures != null;
        string dataDir = ownFolder ? TemporaryFolders.Create(replay != null ? "replay" : "pictures") : playerFolder;
        try
        {
            replay?.RestoreDataFolder(dataDir);
            return Run(cl, dataDir, replay, output, errors);
        }
        catch (ReplayException e)
        {
            errors.WriteLine("towerrun: " + e.Message);
            return 2;
        }
        finally
        {
            if (ownFolder) TemporaryFolders.Delete(dataDir);
        }
    }

    /// <summary>
    /// The recording played <see cref="CommandLine.BenchReplays"/> times in one process, each in a fresh folder. The
    /// frames per second of each play show how soon the code runs at full speed (a JIT build warms up over the first plays).
    /// </summary>
    static int BenchReplay(CommandLine cl, ReplayFile replay, TextWriter output, TextWriter errors)
    {
        var rates = new List<string>();
        for (int i = 0; i < cl.BenchReplays; i++)
        {
            string dir = TemporaryFolders.Create("replay");
            long start = Stopwatch.GetTimestamp();
            int code;
            try
            {
                replay.RestoreDataFolder(dir);
                code = Run(cl, dir, replay, TextWriter.Null, errors);
            }
            finally { TemporaryFolders.Delete(dir); }
            if (code != 0) return code;
            rates.Add((replay.Frames.Count / Stopwatch.GetElapsedTime(start).TotalSeconds / 1000).ToString("F0", CultureInfo.InvariantCulture) + "k");
        }
        output.WriteLine($"bench-replay frames={replay.Frames.Count} frames_per_s={string.Join(" ", rates)}");
        return 0;
    }

    static int Run(CommandLine cl, string dataDir, ReplayFile replay, TextWriter output, TextWriter errors)
    {
        // Taken before anything in the folder is read or written; the operating system lets go when the process ends.
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.TryTake(dataDir, out bool heldByOther);
            if (heldByOther)
            {
                errors.WriteLine(DataFolderLock.AlreadyRunningMessage(dataDir));
                return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"towerrun: cannot use data folder '{dataDir}': {e.Message}");
            return 2;
        }
        using var heldLock = folderLock;
        CrashTestHooks.Install(errors);

        using var host = cl.Headless ? new HeadlessHost() : Hosts.Window(cl);
        if (host == null)
        {
            errors.WriteLine("towerrun: " + WindowHost.NoDisplayMessage);
            return 2;
        }
        if (cl.Verbose) DebugLog.Verbose = true;

        var options = new AppOptions { DataDirectory = dataDir };
        cl.ApplyTo(options);
        // The same pictures on every run.
        if (cl.StorePictures != null) options.Seed ??= PicturesSeed;
        var network = new DesktopNetwork();
        options.Device.InternetReachable = cl.Offline ? () => false : network.IsReachable;
        options.Device.OpenUrl = url =>
        {
            string failure = DesktopBrowser.Open(url);
            if (failure != null) App.Current.Log.Warning("The address could not be opened: " + failure);
        };
        options.Device.OpenFolder = path =>
        {
            string failure = DesktopBrowser.OpenFolder(path);
            if (failure != null) App.Current.Log.Warning("The folder could not be opened: " + failure);
        };
        host.Configure(options);
        var bot = cl.Autoplay || cl.StorePictures != null ? new ScriptedInputSource() : null;
        if (bot != null) options.Input = bot;
        ReplayRecorder recorder = null;
        if (cl.Record != null)
        {
            recorder = new ReplayRecorder(options.Input ?? new ScriptedInputSource());
            recorder.Begin(options, dataDir, cl.Scene, cl.SettingsFile, !cl.Offline && network.IsReachable());
            options.Input = recorder;
        }
        var player = replay != null ? new ReplayPlayer(replay) : null;
        player?.Configure(options);
        Action<App> started = recorder != null ? recorder.Attach : player != null ? player.Attach : null;
        string scene0 = replay != null ? replay.Scene : cl.Scene;

        // Software GL takes a few hundred milliseconds to open the window: the app, its content and the first
        // scene are set up on a worker meanwhile. The window is the main thread's; once the worker is done the app
        // is handed to it, and from then on only the main thread touches the scene, the renderer and audio.
        var setup = Task.Run(() => SetUp(options, cl, scene0, started));
        bool opened = host.Open();
        var (app, scene, folderError) = setup.GetAwaiter().GetResult();
        if (app == null)
        {
            errors.WriteLine($"towerrun: cannot use data folder '{dataDir}': {folderError}");
            return 2;
        }
        using (app)
        {
            app.MakeCurrent();
            app.TakeMainThread();
            QuietAnalytics(app.Log);
            if (!opened)
            {
                errors.WriteLine("towerrun: " + WindowHost.NoDisplayMessage);
                return 2;
            }
            if (!cl.Headless) TextTyping.Current = new RaylibTextTyping();
            if (!app.Scenes.Exists(scene))
            {
                errors.WriteLine($"towerrun: there is no scene '{scene}'");
                return 2;
            }

            // Ctrl+C ends the run like closing the window: on the main thread, through the quit lifecycle.
            ConsoleCancelEventHandler interrupt = (_, e) =>
            {
                e.Cancel = true;
                app.Dispatcher.Post(app.RequestQuit);
            };
            Console.CancelKeyPress += interrupt;
            int result;
            try
            {
                var mode = Array.Find(Modes, m => m.Chosen(cl));
                result = mode.Play(new Session(cl, app, host, bot, player, output));
            }
            finally
            {
                Console.CancelKeyPress -= interrupt;
            }

            var dump = cl.DumpState != null ? StateDump.Capture(app) : null;
            if (recorder != null || player != null)
            {
                string hash = StateHash.Of(app);
                output.WriteLine($"{StateHash.Label} {hash}");
                if (recorder != null && !WriteReplay(recorder, cl.Record, hash, output, errors)) result = 1;
                if (player != null && !ReportReplay(replay, player, hash, output, errors)) result = 1;
            }
            // Closing the program is leaving the app: focus goes first, as on a phone, so its save point runs; both
            // are one moment, replaced and flushed together.
            app.Saves.Begin();
            app.SetFocus(false);
            app.Quit();
            app.Saves.End(final: true);
            if (dump == null) return result;
            try
            {
                dump.Write(cl.DumpState, app.Preferences);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"towerrun: cannot write the state to '{cl.DumpState}': {e.Message}");
                return 1;
            }
            return result;
        }
    }

    /// <summary>What one run mode needs: it gives the host's loop its driver and says how the run went (0: as asked).</summary>
    sealed record Session(CommandLine Cl, App App, IHost Host, ScriptedInputSource Bot, ReplayPlayer Player, TextWriter Output);

    /// <summary>The run modes, the first whose command line matches plays; each is one run of the host's loop.</summary>
    static readonly (Func<CommandLine, bool> Chosen, Func<Session, int> Play)[] Modes =
    [
        (cl => cl.Replay != null, s => { s.Host.Run(s.App, s.Player); return 0; }),
        (cl => cl.StorePictures != null, PlayStorePictures),
        (cl => cl.Autoplay, Autoplay),
        (_ => true, s => { s.Host.Run(s.App, maxFrames: s.Cl.Frames); return 0; }),
    ];

    static int PlayStorePictures(Session s)
    {
        var pictures = new StorePictures(s.App, s.Bot, (WindowHost)s.Host, s.Cl.StorePictures, s.Output);
        s.Host.Run(s.App, pictures);
        return pictures.Failure == null ? 0 : 1;
    }

    // The runner says which level did not open; a run that played less than asked did not do its job.
    static int Autoplay(Session s)
    {
        int levels = Math.Max(1, s.Cl.Levels), played = 0;
        var measure = s.Cl.Measure ? new RunMeasure(s.App) : null;
        s.Host.Run(s.App, new ScriptDriver(AutoplayRunner.Levels(s.App, s.Bot, levels, s.Output, _ => played++, s.Cl.Bot, s.Cl.BotVideos, measure != null ? measure.LevelLeft : null)));
        measure?.Report(s.Output);
        return played < levels ? 1 : 0;
    }

    static bool WriteReplay(ReplayRecorder recorder, string path, string hash, TextWriter output, TextWriter errors)
    {
        try
        {
            recorder.Write(path, hash);
            output.WriteLine($"replay: {recorder.File.Frames.Count} frames written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"towerrun: cannot write the replay to '{path}': {e.Message}");
            return false;
        }
    }

    static bool ReportReplay(ReplayFile replay, ReplayPlayer player, string hash, TextWriter output, TextWriter errors)
    {
        if (!player.Done)
        {
            errors.WriteLine($"towerrun: the replay stopped after {player.FramesPlayed} of {replay.Frames.Count} frames");
            return false;
        }
        if (replay.FinalHash.Length == 0 || replay.FinalHash == hash)
        {
            output.WriteLine($"replay: {replay.Frames.Count} frames played{(replay.FinalHash.Length == 0 ? "" : ", the same final state as the recording")}");
            return true;
        }
        errors.WriteLine($"towerrun: the replay ended in another state than the recording ({hash}, recorded {replay.FinalHash})");
        return false;
    }

    const int PicturesSeed = 20260101;

    // The analytics adapter logs each event as an error line (OutLog.txt and analytics.jsonl keep them all): on the
    // console they read as failures to anyone trying the game, so they show there with --verbose only.
    static void QuietAnalytics(DebugLog log)
    {
        var sink = log.Sink;
        if (sink == null) return;
        log.Sink = m =>
        {
            if (!DebugLog.Verbose && m.Text.StartsWith(GameAnalytics.LogPrefix, StringComparison.Ordinal)) return;
            sink(m);
        };
    }

    /// <summary>Starts the app, installs the game's content and opens the first scene when it exists; no app when its data folder cannot be used.</summary>
    static (App App, string Scene, string FolderError) SetUp(AppOptions options, CommandLine cl, string firstScene, Action<App> started)
    {
        App app;
        try
        {
            app = App.Start(options, asProcessDefault: true);
            started?.Invoke(app);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (null, null, e.Message);
        }
        // Setting up is one moment: what it writes is replaced together.
        app.Saves.Begin();
        try
        {
            SdkClients.Current.AdMode = cl.Ads;
            var settings = GameSettings.Load(cl.SettingsFile ?? Path.Combine(app.Folders.DataDirectory, GameSettings.FileName), app.Log);
            if (cl.PromoServer != null) settings.PromoServer = cl.PromoServer;
            settings.DeveloperControls = cl.Dev;
            GameContent.Install(app, settings);
            // Scenes for looking at the game are only there when asked for, so the build list stays the game's.
            if (cl.Scene != null && cl.Scene.StartsWith(TowerRun.Desktop.Rendering.LookScenes.Prefix, StringComparison.Ordinal)) TowerRun.Desktop.Rendering.LookScenes.Register(app);
            string scene = firstScene ?? app.Scenes.NameAt(0);
            if (app.Scenes.Exists(scene)) app.Scenes.OpenNow(scene);
            app.Saves.End();
            return (app, scene, null);
        }
        catch
        {
            app.Saves.End();
            app.Dispose();
            throw;
        }
    }
}
