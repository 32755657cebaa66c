using StbImageSharp;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Rendering;

namespace tavik.sdk.Recommend;

/// <summary>JPEG decoding through StbImageSharp, for hosts that bring no decoder of their own (headless runs, tests).</summary>
public sealed class StbImageDecoder : IImageDecoder
{
    public static readonly StbImageDecoder Shared = new();

    /// <summary>The decoder the running app installed, else this one.</summary>
    public static IImageDecoder ForCurrentApp() => ImageDecoders.Current ?? Shared;

    public TextureData Decode(string name, byte[] bytes)
    {
        if (!JpegHeaderIsWhole(bytes)) return null;
        try
        {
            // The header first: a picture too large to hold is refused before any pixel is made.
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0
                || info.Value.Width > ImageDecoders.MaxDimension || info.Value.Height > ImageDecoders.MaxDimension)
                return null;
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new TextureData(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            // stb reports damaged data by throwing; a picture that does not decode is simply no picture.
            return null;
        }
    }

    /// <summary>
    /// Whether the bytes start a JPEG whose header segments all lie inside the data, up to the start of the scan.
    /// The decoder spins forever on a segment that runs past the end, so such data never reaches it; data cut
    /// short inside the scan is decoded as far as it goes.
    /// </summary>
    public static bool JpegHeaderIsWhole(byte[] b)
    {
        if (b == null || b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        int pos = 2;
        while (pos + 1 < b.Length)
        {
            if (b[pos] != 0xFF) return false;
            while (pos + 1 < b.Length && b[pos + 1] == 0xFF) pos++; // fill bytes
            if (pos + 1 >= b.Length) return false;
            byte marker = b[pos + 1];
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD8)) { pos += 2; continue; } // no length
            if (marker == 0xD9 || pos + 3 >= b.Length) return false;
            int length = (b[pos + 2] << 8) | b[pos + 3];
            if (length < 2 || pos + 2 + length > b.Length) return false;
            if (marker == 0xDA) return true;
            pos += 2 + length;
        }
        return false;
    }
}
