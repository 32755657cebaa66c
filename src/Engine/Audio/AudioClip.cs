using System.Buffers.Binary;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM samples (channels interleaved) at a sample rate. Loaded from WAV files under the content
/// folder by resource path ("Sounds/win" is {content}/Sounds/win.wav).
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Interleaved samples.</summary>
    public short[] Samples { get; }
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public AudioClip(string name, int channels, int sampleRate, short[] samples)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentNullException.ThrowIfNull(samples);
        Name = name; Channels = channels; SampleRate = sampleRate; Samples = samples;
    }

    /// <summary>
    /// The clip at a resource path: a registered one, else the WAV file of that path under the content folder.
    /// A missing file gives null quietly; a damaged one gives null and an error line. Results are kept in the resource store.
    /// </summary>
    public static AudioClip Load(App app, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (app.Resources.Contains(path)) return app.Resources.Load<AudioClip>(path);
        var clip = LoadFile(app, path);
        app.Resources.Register(path, clip);
        return clip;
    }

    internal static AudioClip LoadFile(App app, string path)
    {
        string file = FileFor(app, path);
        if (file == null)
        {
            app.Log.Warning($"Audio path '{path}' leaves the content folder; ignored.");
            return null;
        }
        if (!File.Exists(file)) return null;
        try
        {
            var clip = FromWav(Path.GetFileNameWithoutExtension(file), Platform.LimitedFile.ReadAllBytes(file, Platform.LimitedFile.AssetLimit), out string error);
            if (clip == null) app.Log.Error($"Audio clip '{path}' ({file}) cannot be read: {error}");
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Error($"Audio clip '{path}' ({file}) cannot be read: {e.Message}");
            return null;
        }
    }

    // The file of a resource path, or null when the path would leave the content folder.
    static string FileFor(App app, string path)
    {
        string root = app.Folders.ContentDirectory + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, path + ".wav"));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Reads a RIFF WAVE file of 16-bit PCM, mono or stereo; null with the reason when it is anything else or damaged.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data, out string error)
    {
        error = null;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > (uint)(data.Length - body))
            {
                error = "a chunk runs past the end of the file";
                return null;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) { error = "format chunk too short"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "sample data before the format chunk"; return null; }
                if (format != 1 || bits != 16) { error = $"format {format} with {bits} bits; only 16-bit PCM is supported"; return null; }
                if (channels is < 1 or > 2 || rate <= 0) { error = $"{channels} channels at {rate} Hz"; return null; }
                var bytes = data.Slice(body, (int)size);
                var samples = new short[bytes.Length / 2 / channels * channels];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(i * 2, 2));
                return new AudioClip(name, channels, rate, samples);
            }
            pos = body + (int)size + (int)(size & 1);
        }
        error = haveFormat ? "no sample data" : "no format chunk";
        return null;
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file (the sound generator and tests use it).</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], Samples[i]);
        return b;
    }
}
