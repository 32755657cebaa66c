namespace TowerRun.Engine.Rendering;

/// <summary>Pixels of a texture, RGBA 8 bits each, row by row from the top.</summary>
public sealed class TextureData
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public TextureData(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }
}

/// <summary>Procedural textures by name; the renderer uploads each on first use.</summary>
public sealed class Textures
{
    readonly Dictionary<string, TextureData> textures = new(StringComparer.Ordinal);

    public void Add(TextureData t) => textures[t.Name] = t;
    public TextureData Get(string name) => name != null && textures.TryGetValue(name, out var t) ? t : null;
}
