/*
 * Reads each named sound file as raw bytes and walks the 44-byte WAV header field by field, then
 * scans the samples for length and loudness. The reads share one stream position, so they must
 * stay in the order of the header.
 */
namespace TowerRun.Game.Tests.Content;

public class SoundFilesTests
{
    static readonly string SoundsDir = Path.Combine(AppContext.BaseDirectory, "assets", "Sounds");

    [Theory]
    [InlineData("button"), InlineData("baoshi"), InlineData("diaoluo"), InlineData("shiqu"), InlineData("qizi"), InlineData("speed")]
    [InlineData("lihe"), InlineData("win"), InlineData("lose"), InlineData("kouchu"), InlineData("zhuang")]
    public void Each_clip_is_a_short_16_bit_mono_44k_wav_with_sound_in_it(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(SoundsDir, name + ".wav"));
        using var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        // The RIFF size leaves out the first 8 bytes, its tag and the size field itself.
        Assert.Equal(bytes.Length - 8, r.ReadInt32());
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        Assert.Equal("fmt ", new string(r.ReadChars(4)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16());       // PCM
        Assert.Equal(1, r.ReadInt16());       // mono
        Assert.Equal(44100, r.ReadInt32());
        // Bytes per second: 44100 samples of 2 bytes each.
        Assert.Equal(88200, r.ReadInt32());
        Assert.Equal(2, r.ReadInt16());
        Assert.Equal(16, r.ReadInt16());
        Assert.Equal("data", new string(r.ReadChars(4)));
        int data = r.ReadInt32();
        Assert.Equal(bytes.Length - 44, data);

        int samples = data / 2, peak = 0;
        // Widening to int first matters, because Math.Abs on the short −32768 throws. As an int it
        // gives 32768, which the range check below rejects.
        for (int i = 0; i < samples; i++) peak = Math.Max(peak, Math.Abs((int)r.ReadInt16()));
        Assert.InRange(samples / 44100f, 0.03f, 2f);
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue);   // audible, not clipped flat
    }
}
