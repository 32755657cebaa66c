namespace TowerRun.Desktop.Rendering;

/// <summary>
/// A texture's mipmap levels made on the CPU, laid one after another as raylib uploads them. Software GL compiles
/// a new blit program for each texture shape it generates mipmaps for (over 100 ms each on the first frame); these
/// are the same levels it makes: each level halves the last (rounding down, at least 1) and samples it bilinearly
/// at the new texel centres, which for an even size is the average of each 2 × 2 block.
/// </summary>
public static class MipChain
{
    /// <summary>Levels from the full size down to 1 × 1.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>All levels of an image of <paramref name="channels"/> bytes per pixel, the image itself first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int levels)
    {
        if (width < 1 || height < 1 || channels < 1 || pixels.Length < width * height * channels)
            throw new ArgumentException("The pixels do not fill the given size.", nameof(pixels));
        levels = LevelCount(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        for (int l = 1, w = width, h = height; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * channels), w, h, chain.AsSpan(to, nw * nh * channels), nw, nh, channels);
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // Bilinear taps in 8-bit fixed point, rounded after each of the two blends as the software filter does (this
    // matched its levels on screen); an even size gives weights of 128, a 2 × 2 average.
    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        var x0 = new int[nw];
        var x1 = new int[nw];
        var fx = new int[nw];
        for (int x = 0; x < nw; x++) Tap(x, w, nw, out x0[x], out x1[x], out fx[x]);
        int rowBytes = w * channels;
        for (int y = 0; y < nh; y++)
        {
            Tap(y, h, nh, out int y0, out int y1, out int fy);
            var row0 = src.Slice(y0 * rowBytes, rowBytes);
            var row1 = src.Slice(y1 * rowBytes, rowBytes);
            var output = dst.Slice(y * nw * channels, nw * channels);
            for (int x = 0; x < nw; x++)
            {
                int a = x0[x] * channels, b = x1[x] * channels, f = fx[x];
                for (int c = 0; c < channels; c++)
                {
                    int top = (row0[a + c] * (256 - f) + row0[b + c] * f + 128) >> 8;
                    int bottom = (row1[a + c] * (256 - f) + row1[b + c] * f + 128) >> 8;
                    output[x * channels + c] = (byte)((top * (256 - fy) + bottom * fy + 128) >> 8);
                }
            }
        }
    }

    // The two source texels around the centre of destination texel i and the weight of the second, out of 256.
    static void Tap(int i, int size, int newSize, out int t0, out int t1, out int weight)
    {
        // Centre of texel i in source texels, less half a texel: (i + 0.5) * size / newSize - 0.5, in 1/256ths.
        long at = ((2L * i + 1) * size * 256 / newSize - 256) / 2;
        if (at < 0) at = 0;
        t0 = (int)(at >> 8);
        weight = (int)(at & 255);
        t1 = Math.Min(t0 + 1, size - 1);
        if (t0 >= size - 1) { t0 = size - 1; weight = 0; }
    }
}
