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

/// <summary>
/// Procedural textures by name; the renderer uploads each on first use. A name can be redirected to another texture
/// (a look the player switches on, such as hazard markings): materials keep their names and show the other picture.
/// </summary>
public sealed class Textures
{
    readonly Dictionary<string, TextureData> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> redirects = new(StringComparer.Ordinal);

    public void Add(TextureData t) => textures[t.Name] = t;
    public TextureData Get(string name) => name != null && textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Shows the texture <paramref name="to"/> wherever <paramref name="name"/> is drawn; null shows its own again.</summary>
    public void Redirect(string name, string to)
    {
        if (to == null) redirects.Remove(name);
        else redirects[name] = to;
    }

    /// <summary>The name the renderer draws for a material's texture name.</summary>
    public string Resolve(string name) => name != null && redirects.Count > 0 && redirects.TryGetValue(name, out var to) ? to : name;
}
