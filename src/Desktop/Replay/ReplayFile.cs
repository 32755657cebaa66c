using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Game;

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
    // Limits on what a file may ask for: a damaged or hostile file says so instead of filling the memory. Four
    // hours of frames and a data folder's saves fit well inside them; a gzip bomb stops at the unpacked limit.
    const int MaxFileBytes = 16 << 20, MaxUnpackedBytes = 48 << 20, MaxText = 256;
    const int MaxFrames = 60 * 60 * 60 * 4, MaxSavedFiles = 256, MaxSavedFileBytes = LimitedFile.RecordLimit;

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
                sha.AppendData(LimitedFile.ReadAllBytes(f, LimitedFile.AssetLimit));
            }
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    /// <summary>
    /// The saved state a run starts from: the JSON files at the top of the data folder (preferences, settings) and
    /// in its persistent folder (save file, local storage). Logs, caches and temporary files are left out, and so
    /// are the settings' secrets (<see cref="ReplaySettings"/>).
    /// </summary>
    public void SnapshotDataFolder(string dataDir, string settingsFile = null)
    {
        Files.Clear();
        var found = new List<(string Path, byte[] Bytes)>();
        foreach (var sub in new[] { "", Folders.PersistentFolder })
        {
            string dir = Path.Combine(dataDir, sub);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                string name = sub.Length == 0 ? Path.GetFileName(f) : sub + "/" + Path.GetFileName(f);
                // Regular files of a sensible size only; temporary files start with a dot.
                if (!SavedFileName(name) || new FileInfo(f).LinkTarget != null || found.Count >= MaxSavedFiles) continue;
                if (ReadSaved(f) is { } bytes) found.Add((name, bytes));
            }
        }
        byte[] settings = settingsFile != null ? ReadSaved(settingsFile) : found.Find(f => f.Path == GameSettings.FileName).Bytes;
        found.RemoveAll(f => f.Path == GameSettings.FileName);
        var (clean, customKey) = settings != null ? ReplaySettings.WithoutSecrets(settings) : (null, null);
        foreach (var (name, bytes) in found)
            Files.Add((name, name.StartsWith(Folders.PersistentFolder + "/", StringComparison.Ordinal) ? ReplaySettings.Rekeyed(bytes, customKey) : bytes));
        if (clean != null) Files.Add((GameSettings.FileName, clean));
    }

    static byte[] ReadSaved(string path)
    {
        try
        {
            return LimitedFile.ReadAllBytes(path, MaxSavedFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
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
            try
            {
                AtomicFile.WriteAllBytes(full, path == GameSettings.FileName ? ReplaySettings.ForReplay(bytes) : bytes);
            }
            catch (System.Text.Json.JsonException)
            {
                throw new ReplayException($"the replay's {GameSettings.FileName} is damaged");
            }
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
        byte[] packed;
        try
        {
            packed = LimitedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            throw new ReplayException($"there is no replay file '{path}'");
        }
        catch (FileRejectedException e)
        {
            throw new ReplayException($"'{path}' cannot be a replay ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"'{path}' cannot be read ({e.Message})");
        }
        try
        {
            using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var r = new BinaryReader(new LimitedStream(gz, MaxUnpackedBytes), Encoding.UTF8);
            if (ReadText(r) != Magic) throw new ReplayException($"'{path}' is not a replay file");
            int version = r.ReadInt32();
            var file = new ReplayFile();
            if (version != FormatVersion)
                throw new ReplayException($"'{path}' was recorded by another build of towerrun (replay format {version}, this build reads {FormatVersion}) and cannot be played back");
            file.Build = ReadText(r);
            if (file.Build != CurrentBuild)
                throw new ReplayException($"'{path}' was recorded by another build of towerrun ({file.Build}, this is {CurrentBuild}) and cannot be played back");
            file.Seed = r.ReadInt32();
            file.ClockOffset = new TimeSpan(r.ReadInt64());
            file.ClockStartUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
            string scene = ReadText(r);
            file.Scene = scene.Length == 0 ? null : scene;
            file.InternetReachable = r.ReadBoolean();
            file.FinalHash = ReadText(r);
            int files = Count(r.ReadInt32(), MaxSavedFiles);
            for (int i = 0; i < files; i++)
            {
                string name = ReadText(r);
                if (!SavedFileName(name)) throw new InvalidDataException($"a saved file named '{name}'");
                int length = Count(r.ReadInt32(), MaxSavedFileBytes);
                var bytes = r.ReadBytes(length);
                if (bytes.Length != length) throw new EndOfStreamException("the file ends inside a saved file");
                file.Files.Add((name, bytes));
            }
            int frames = Count(r.ReadInt32(), MaxFrames);
            for (int i = 0; i < frames; i++) file.Frames.Add(ReadFrame(r));
            if (r.BaseStream.Read(new byte[1]) != 0) throw new InvalidDataException("there is more after the last frame");
            // The unpacker stops quietly where a file is cut; gzip's last four bytes hold the unpacked length.
            if (packed.Length < 18 || System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 4)) != (uint)r.BaseStream.Position)
                throw new EndOfStreamException("the file is cut short");
            return file;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException or DecoderFallbackException)
        {
            throw new ReplayException($"'{path}' is damaged and cannot be played back ({e.Message})");
        }
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The writer's length-prefixed UTF-8, with the length bounded before anything is read.
    static string ReadText(BinaryReader r)
    {
        int length = r.Read7BitEncodedInt();
        if (length < 0 || length > MaxText) throw new InvalidDataException($"a text of {length} bytes");
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException("the file ends inside a text");
        return StrictUtf8.GetString(bytes);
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
