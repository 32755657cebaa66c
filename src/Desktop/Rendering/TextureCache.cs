using Raylib_cs;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// GPU textures by name, uploaded on first use: procedural ones from <see cref="App.Textures"/> or the resources,
/// else image files under the content folder. A name that cannot be loaded is logged once and drawn plain white.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D> byName = new(StringComparer.Ordinal);
    readonly List<Texture2D> owned = new();
    public Texture2D White { get; }

    public TextureCache()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public Texture2D Get(App app, string name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (byName.TryGetValue(name, out var t)) return t;
        t = Load(app, name);
        byName[name] = t;
        return t;
    }

    Texture2D Load(App app, string name)
    {
        var data = app.Textures.Get(name) ?? app.Resources.Load<TextureData>(name);
        if (data != null) return Upload(data);
        string path = FindFile(app.Folders.ContentDirectory, name);
        if (path == null)
        {
            app.Log.Warning($"Texture '{name}' was not found; drawing it white.");
            return White;
        }
        byte[] bytes = File.ReadAllBytes(path);
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes);
        if (image.Data == null)
        {
            app.Log.Warning($"Texture '{name}' ({path}) could not be decoded; drawing it white.");
            return White;
        }
        var texture = FromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    static string FindFile(string contentDirectory, string name)
    {
        // Names are relative to the content folder; anything that climbs out of it is refused.
        string root = Path.GetFullPath(contentDirectory) + Path.DirectorySeparatorChar;
        foreach (var candidate in new[] { name, name + ".png", name + ".jpg" })
        {
            string full = Path.GetFullPath(Path.Combine(root, candidate));
            if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        return null;
    }

    public Texture2D Upload(TextureData data)
    {
        fixed (byte* pixels = data.Pixels)
        {
            var image = new Image { Data = pixels, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return FromImage(image);
        }
    }

    Texture2D FromImage(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        owned.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in owned) Raylib.UnloadTexture(t);
        owned.Clear();
        byName.Clear();
    }
}
