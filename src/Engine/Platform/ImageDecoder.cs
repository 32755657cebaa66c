using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Engine.Platform;

/// <summary>Turns encoded picture bytes (JPEG, PNG) into RGBA pixels. Decoders never throw on bad bytes: they return null.</summary>
public interface IImageDecoder
{
    /// <summary>The pixels under <paramref name="name"/>, or null when the bytes are not a picture this decoder reads or exceed the size limit.</summary>
    TextureData Decode(string name, byte[] bytes);
}

/// <summary>The decoder of the running app; the host installs one at start.</summary>
public static class ImageDecoders
{
    /// <summary>Largest width or height a decoder accepts, so a hostile file cannot ask for gigabytes of pixels.</summary>
    public const int MaxDimension = 4096;

    static readonly AppStatic<IImageDecoder> slot = new();

    public static IImageDecoder Current
    {
        get => slot.Value;
        set => slot.Value = value;
    }
}
