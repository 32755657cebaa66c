using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;

namespace TowerRun.Desktop.Replay;

/// <summary>A replay file that cannot be played, told in one line.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>One recorded frame: its frame time, the screen's size, every input sample and the lifecycle changes applied before it.</summary>
public readonly record struct ReplayFrame(float FrameTime, int ScreenWidth, int ScreenHeight, InputSample Input, AppNotice[] Notices);

/// <summary>
/// Everything a run needs to happen again: the build it came from, the seed, the clock (start and offset), the
/// first scene, whether the internet counted as reachable, the app's saved files as they were at the start, and
/// every frame's input. Written gzip-compressed (a still pointer costs a few bytes a minute); the final state hash
/// of the recording run goes in too, so a replay can say whether it came out the same.
/// </summary>
public sealed class ReplayFile
{
    const string Magic = "TOWERRUN-REPLAY";
    const int FormatVersion = 1;
    // Limits on what a file may ask for: a damaged or hostile file says so instead of filling the memory.
    const long MaxFileBytes = 64L << 20;
    const int MaxFrames = 60 * 60 * 60 * 4, MaxSavedFiles = 256, MaxSavedFileBytes = 1 << 20;

    public string Build { get; set; } = CurrentBuild;
    public int Seed { get; set; }
    public TimeSpan ClockOffset { get; set; }
    public DateTime ClockStartUtc { get; set; }
    /// <summary>The first scene, or null for build position 0.</summary>
    public string Scene { get; set; }
    public bool InternetReachable { get; set; }
    /// <summary>The data folder's saved files at the start, by path relative to it ('/' separated).</summary>
    public List<(string Path, byte[] Bytes)> Files { get; } = new();
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>The recording run's final state hash (empty when it did not get that far).</summary>
    public string FinalHash { get; set; } = "";

    /// <summary>
    /// What the simulation is made of: the engine's and the game's compiled code and the levels and packaged
    /// configuration. A rebuild of the same sources gives the same text (deterministic builds).
    /// </summary>
    public static string CurrentBuild => currentBuild ??= ComputeBuild(Path.Combine(AppContext.BaseDirectory, "assets"));
    static string currentBuild;

    static string ComputeBuild(string content)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(App).Assembly, typeof(GameManager).Assembly })
            sha.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var folder in new[] { "levels", "StreamingAssets" })
        {
            string dir = Path.Combine(content, folder);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(content, f).Replace('\\', '/')));
                sha.AppendData(File.ReadAllBytes(f));
            }
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    /// <summary>
    /// The saved state a run starts from: the JSON files at the top of the data folder (preferences, settings) and
    /// in its persistent folder (save file, local storage). Logs, caches and temporary files are left out.
    /// </summary>
    public void SnapshotDataFolder(string dataDir, string settingsFile = null)
    {
        Files.Clear();
        foreach (var sub in new[] { "", "persistent" })
        {
            string dir = Path.Combine(dataDir, sub);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                string name = Path.GetFileName(f);
                var info = new FileInfo(f);
                // Regular files of a sensible size only; temporary files start with a dot.
                if (name.StartsWith('.') || info.Attributes.HasFlag(FileAttributes.ReparsePoint) || info.Length > MaxSavedFileBytes || Files.Count >= MaxSavedFiles) continue;
                Files.Add((sub.Length == 0 ? name : sub + "/" + name, File.ReadAllBytes(f)));
            }
        }
        if (settingsFile != null)
        {
            Files.RemoveAll(f => f.Path == GameSettings.FileName);
            Files.Add((GameSettings.FileName, File.ReadAllBytes(settingsFile)));
        }
    }

    /// <summary>Writes the saved files into a fresh data folder for the replay to start from.</summary>
    public void RestoreDataFolder(string dataDir)
    {
        foreach (var (path, bytes) in Files)
        {
            string full = Path.GetFullPath(Path.Combine(dataDir, path));
            // Only names the snapshot can hold: a path that climbs out of the folder is refused.
            if (!full.StartsWith(Path.GetFullPath(dataDir) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ReplayException($"the replay names a saved file outside its folder ('{path}')");
            Directory.CreateDirectory(Path.GetDirectoryName(full));
            File.WriteAllBytes(full, bytes);
        }
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(gz, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(Build);
            w.Write(Seed);
            w.Write(ClockOffset.Ticks);
            w.Write(ClockStartUtc.Ticks);
            w.Write(Scene ?? "");
            w.Write(InternetReachable);
            w.Write(FinalHash);
            w.Write(Files.Count);
            foreach (var (path, bytes) in Files)
            {
                w.Write(path);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
            w.Write(Frames.Count);
            foreach (var f in Frames) WriteFrame(w, f);
        }
        return ms.ToArray();
    }

    static void WriteFrame(BinaryWriter w, in ReplayFrame f)
    {
        var s = f.Input;
        int flags = (s.Pointer.IsDown ? 1 : 0) | (s.Pad.Connected ? 2 : 0) | (f.Notices is { Length: > 0 } ? 4 : 0);
        w.Write((byte)flags);
        w.Write(f.FrameTime);
        w.Write((ushort)Math.Clamp(f.ScreenWidth, 0, ushort.MaxValue));
        w.Write((ushort)Math.Clamp(f.ScreenHeight, 0, ushort.MaxValue));
        w.Write(s.Pointer.Position.X);
        w.Write(s.Pointer.Position.Y);
        w.Write((ushort)s.Keys);
        w.Write((byte)s.Pad.Buttons);
        w.Write(s.Pad.LeftX);
        if ((flags & 4) == 0) return;
        w.Write((byte)f.Notices.Length);
        foreach (var n in f.Notices) w.Write((byte)n);
    }

    /// <summary>Reads a replay file; a damaged one, another build's or another format's throws <see cref="ReplayException"/>.</summary>
    public static ReplayFile Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayException($"there is no replay file '{path}'");
        if (info.Length > MaxFileBytes) throw new ReplayException($"'{path}' is too large to be a replay");
        try
        {
            using var fs = File.OpenRead(path);
            using var gz = new GZipStream(fs, CompressionMode.Decompress);
            using var r = new BinaryReader(gz, Encoding.UTF8);
            if (r.ReadString() != Magic) throw new ReplayException($"'{path}' is not a replay file");
            int version = r.ReadInt32();
            var file = new ReplayFile();
            if (version != FormatVersion)
                throw new ReplayException($"'{path}' was recorded by another build of towerrun (replay format {version}, this build reads {FormatVersion}) and cannot be played back");
            file.Build = r.ReadString();
            if (file.Build != CurrentBuild)
                throw new ReplayException($"'{path}' was recorded by another build of towerrun ({file.Build}, this is {CurrentBuild}) and cannot be played back");
            file.Seed = r.ReadInt32();
            file.ClockOffset = new TimeSpan(r.ReadInt64());
            file.ClockStartUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
            string scene = r.ReadString();
            file.Scene = scene.Length == 0 ? null : scene;
            file.InternetReachable = r.ReadBoolean();
            file.FinalHash = r.ReadString();
            int files = Count(r.ReadInt32(), MaxSavedFiles);
            for (int i = 0; i < files; i++)
            {
                string name = r.ReadString();
                if (!SavedFileName(name)) throw new InvalidDataException($"a saved file named '{name}'");
                file.Files.Add((name, r.ReadBytes(Count(r.ReadInt32(), MaxSavedFileBytes))));
            }
            int frames = Count(r.ReadInt32(), MaxFrames);
            for (int i = 0; i < frames; i++) file.Frames.Add(ReadFrame(r));
            return file;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException)
        {
            throw new ReplayException($"'{path}' is damaged and cannot be played back ({e.Message})");
        }
    }

    // Only what SnapshotDataFolder writes: a JSON file at the top of the folder or in "persistent".
    static bool SavedFileName(string name)
    {
        string file = name.StartsWith("persistent/", StringComparison.Ordinal) ? name["persistent/".Length..] : name;
        if (!file.EndsWith(".json", StringComparison.Ordinal) || file.StartsWith('.') || file.Length > 200) return false;
        foreach (char c in file)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    static int Count(int n, int max) => n >= 0 && n <= max ? n : throw new InvalidDataException($"a count of {n} is out of range");

    static ReplayFrame ReadFrame(BinaryReader r)
    {
        int flags = r.ReadByte();
        float dt = r.ReadSingle();
        if (!float.IsFinite(dt) || dt < 0f || dt > 10f) throw new InvalidDataException($"a frame time of {dt} s");
        int w = r.ReadUInt16(), h = r.ReadUInt16();
        var pointer = new PointerSample((flags & 1) != 0, new Vector2(r.ReadSingle(), r.ReadSingle()));
        var keys = (Keys)r.ReadUInt16();
        var pad = new PadSample((flags & 2) != 0, 0f, (PadButtons)r.ReadByte());
        pad = pad with { LeftX = r.ReadSingle() };
        AppNotice[] notices = null;
        if ((flags & 4) != 0)
        {
            notices = new AppNotice[r.ReadByte()];
            for (int i = 0; i < notices.Length; i++)
            {
                byte n = r.ReadByte();
                notices[i] = n <= (byte)AppNotice.FocusGained ? (AppNotice)n : throw new InvalidDataException($"an unknown lifecycle change {n}");
            }
        }
        return new ReplayFrame(dt, w, h, new InputSample(pointer, keys, pad), notices);
    }
}
