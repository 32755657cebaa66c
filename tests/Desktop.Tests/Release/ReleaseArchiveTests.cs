using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using TowerRun.Desktop.Replay;
using TowerRun.Desktop.Tests.Window;
using TowerRun.Engine.Testing;

namespace TowerRun.Desktop.Tests.Release;

/// <summary>
/// The archives of tools/release.sh, as a player gets them: each holds what its system needs, and the native
/// Linux build, unpacked anywhere, plays from any working directory with no .NET on the PATH and replays to the
/// same state as the JIT build. CI builds them once and names their folder in TOWERRUN_RELEASE.
/// </summary>
[Collection(nameof(WindowTests))]
public sealed class ReleaseArchiveTests
{
    const string NoRelease = "No release archives: run `bash tools/release.sh DIR` and set TOWERRUN_RELEASE=DIR (.ci/run does).";
    static readonly string Folder = Environment.GetEnvironmentVariable("TOWERRUN_RELEASE");
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    readonly string scratch = TestApp.NewDataDirectory();

    public static readonly TheoryData<string, string, string, byte[]> Systems = new()
    {
        // system, program, raylib's library, the first bytes of a library for that system
        { "linux-x64", "towerrun", "libraylib.so", [0x7F, (byte)'E', (byte)'L', (byte)'F'] },
        { "win-x64", "towerrun.exe", "raylib.dll", [(byte)'M', (byte)'Z'] },
        { "osx-arm64", "towerrun", "libraylib.dylib", [0xCF, 0xFA, 0xED, 0xFE] },
    };

    [SkippableTheory]
    [MemberData(nameof(Systems))]
    public void EachArchiveHoldsTheProgramRaylibForItsSystemTheAssetsAndTheLicences(string system, string program, string raylib, byte[] magic)
    {
        var files = ArchiveFiles(system);
        string root = $"towerrun-{Program.Version}-{system}/";

        Assert.Contains(root + program, files.Keys);
        Assert.Equal(magic, files[root + raylib].AsSpan(0, magic.Length).ToArray());
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (string file in Directory.GetFiles(assets, "*", SearchOption.AllDirectories))
        {
            string name = root + "assets/" + Path.GetRelativePath(assets, file).Replace('\\', '/');
            Assert.True(files.TryGetValue(name, out var bytes), $"{name} is missing");
            Assert.Equal(File.ReadAllBytes(file), bytes);
        }
        foreach (string licence in new[] { "raylib-LICENSE.txt", "dotnet-LICENSE.txt", "THIRD-PARTY.txt", "Comfortaa-Bold.LICENSE.txt" })
            Assert.Contains(root + "licences/" + licence, files.Keys);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, files[root + "towerrun.png"].AsSpan(0, 4).ToArray());
        if (system == "linux-x64") Assert.Contains("Exec=towerrun", System.Text.Encoding.UTF8.GetString(files[root + "towerrun.desktop"]));
    }

    [SkippableFact]
    public void TheNativeBuildPlaysFromAnyFolderWithoutDotnetAndReplaysToTheJitBuildsState()
    {
        string native = Unpack();
        var (code, output) = RunNative(native, "--version");
        Assert.True(code == 0, output);
        Assert.Equal("towerrun " + Program.Version, output.Trim());

        // No --data-dir: the data folder is the per-user one (here under the test's XDG_DATA_HOME).
        string nativeReplay = Path.Combine(scratch, "native.replay");
        (code, output) = RunNative(native, "--headless", "--autoplay", "--levels", "3", "--seed", "5", "--record", nativeReplay);
        Assert.True(code == 0, output);
        Assert.Equal(3, Regex.Matches(output, @"^level \d+ scene \d+: passed", RegexOptions.Multiline).Count);
        Assert.True(File.Exists(Path.Combine(scratch, "xdg", "TowerRun", "persistent", "gamedata.json")), output);
        string hash = FinalHash(output);

        var jit = CommandLineTests.Run("--headless", "--replay", nativeReplay);
        Skip.If(jit.Err.Contains("another build"), "These tests are a Debug build; the native build's recordings replay in a Release build (dotnet test -c Release, as .ci/run does).");
        Assert.True(jit.Code == 0, jit.Err);
        Assert.Equal(hash, FinalHash(jit.Out));
        Assert.Contains("the same final state as the recording", jit.Out);

        // And the other way: the JIT build's recording of the same run replays natively to the same state.
        string jitReplay = Path.Combine(scratch, "jit.replay");
        jit = CommandLineTests.Run("--headless", "--autoplay", "--levels", "3", "--seed", "5", "--data-dir", Path.Combine(scratch, "jit"), "--record", jitReplay);
        Assert.True(jit.Code == 0, jit.Err);
        Assert.Equal(hash, FinalHash(jit.Out));
        (code, output) = RunNative(native, "--headless", "--replay", jitReplay);
        Assert.True(code == 0, output);
        Assert.Equal(hash, FinalHash(output));
    }

    [SkippableFact]
    public void TheNativeBuildOpensItsWindowAndDrawsTheHomeScreen()
    {
        TowerrunProcess.SkipWithoutDisplay();
        string native = Unpack();
        string shot = Path.Combine(scratch, "home.png");

        var (code, output) = RunNative(native, "--data-dir", Path.Combine(scratch, "window"), "--frames", "60", "--screenshot", shot);

        Assert.True(code == 0, output);
        using var picture = new Screenshot(shot);
        // Sky at the top, and a scene of many colours (track, cubes, buttons) below it: drawn, not a cleared window.
        var sky = picture.At(picture.Width / 2, 4, 2);
        Assert.True(sky.B > sky.R + 20, $"no sky at the top: {sky}");
        var colours = new HashSet<(int, int, int)>();
        for (int y = picture.Height / 8; y < picture.Height; y += picture.Height / 16)
            for (int x = 0; x < picture.Width; x += picture.Width / 16)
            {
                var (r, g, b) = picture.At(x, y, 0);
                colours.Add(((int)r / 32, (int)g / 32, (int)b / 32));
            }
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours in the picture");
    }

    static string FinalHash(string output)
    {
        var m = Regex.Match(output, StateHash.Label + " ([0-9a-f]{16})");
        Assert.True(m.Success, $"no final state hash in:\n{output}");
        return m.Groups[1].Value;
    }

    static string Archive(string system)
    {
        Skip.If(string.IsNullOrEmpty(Folder), NoRelease);
        string name = $"towerrun-{Program.Version}-{system}" + (system.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz");
        string path = Path.Combine(Folder, name);
        Assert.True(File.Exists(path), $"{path} is missing");
        return path;
    }

    /// <summary>Every regular file of an archive by its path inside it, with its bytes.</summary>
    static Dictionary<string, byte[]> ArchiveFiles(string system)
    {
        string path = Archive(system);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var s = e.Open();
                files[e.FullName] = ReadAll(s);
            }
            return files;
        }
        using var tar = new TarReader(new GZipStream(File.OpenRead(path), CompressionMode.Decompress));
        while (tar.GetNextEntry() is { } entry)
            if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                files[entry.Name] = entry.DataStream == null ? [] : ReadAll(entry.DataStream);
        return files;
    }

    static byte[] ReadAll(Stream s)
    {
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>Unpacks the Linux archive with tar, as a player would; returns the program's path.</summary>
    string Unpack()
    {
        string archive = Archive("linux-x64"), into = Path.Combine(scratch, "unpacked");
        Directory.CreateDirectory(into);
        var (code, output) = Exec("tar", ["-xzf", archive, "-C", into], scratch, null);
        Assert.True(code == 0, output);
        return Path.Combine(into, $"towerrun-{Program.Version}-linux-x64", "towerrun");
    }

    /// <summary>
    /// Runs the native program from a working folder of its own, with a PATH that holds no dotnet and no .NET
    /// variables, and the per-user folders inside the test's scratch folder.
    /// </summary>
    (int Code, string Output) RunNative(string program, params string[] args)
    {
        string cwd = Path.Combine(scratch, "elsewhere");
        Directory.CreateDirectory(cwd);
        return Exec(program, args, cwd, env =>
        {
            foreach (string key in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) env.Remove(key);
            env["PATH"] = "/usr/bin:/bin";
            env["HOME"] = Path.Combine(scratch, "home");
            env["XDG_DATA_HOME"] = Path.Combine(scratch, "xdg");
        });
    }

    static (int Code, string Output) Exec(string program, IEnumerable<string> args, string cwd, Action<IDictionary<string, string>> environment)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd };
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not exit within {Limit.TotalSeconds} s");
        }
        return (p.ExitCode, stdout + stderr.Result);
    }
}
