using StbImageSharp;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Rendering;

namespace Recommend;

/// <summary>JPEG and PNG decoding through StbImageSharp, for hosts that bring no decoder of their own (headless runs, tests).</summary>
public sealed class StbImageDecoder : IImageDecoder
{
    public static readonly StbImageDecoder Shared = new();

    /// <summary>The decoder the running app installed, else this one.</summary>
    public static IImageDecoder ForCurrentApp() => ImageDecoders.Current ?? Shared;

    public TextureData Decode(string name, byte[] bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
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
}
