using System.Numerics;

namespace TowerRun.Engine.UI;

public enum SpriteKind { Texture, RoundedRectangle, Circle, Icon }

/// <summary>Icon glyphs the renderer draws as vector shapes.</summary>
public enum IconGlyph { Coin, Play, CubeStack, Clock, Gear, Lock, Flag, Chest, Star, Close, Check }

/// <summary>
/// A picture for an image: a texture file under the content folder, or a shape the renderer draws
/// (rounded rectangle, circle, icon glyph). Screens compare sprites by <see cref="Name"/>.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    /// <summary>Own size in canvas units (what <see cref="Image.SetNativeSize"/> applies).</summary>
    public Vector2 Size { get; }
    public SpriteKind Kind { get; }
    /// <summary>Texture file relative to the content folder (texture sprites only).</summary>
    public string TexturePath { get; }
    /// <summary>Corner radius in canvas units (rounded rectangles only).</summary>
    public float CornerRadius { get; }
    public IconGlyph Glyph { get; }

    Sprite(string name, Vector2 size, SpriteKind kind, string texturePath, float cornerRadius, IconGlyph glyph)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        Name = name; Size = size; Kind = kind; TexturePath = texturePath; CornerRadius = cornerRadius; Glyph = glyph;
    }

    public static Sprite FromTexture(string name, string texturePath, Vector2 size) => new(name, size, SpriteKind.Texture, texturePath, 0f, default);
    public static Sprite RoundedRectangle(string name, Vector2 size, float cornerRadius) => new(name, size, SpriteKind.RoundedRectangle, null, cornerRadius, default);
    public static Sprite Circle(string name, float diameter) => new(name, new Vector2(diameter), SpriteKind.Circle, null, 0f, default);
    public static Sprite Icon(string name, IconGlyph glyph, float size) => new(name, new Vector2(size), SpriteKind.Icon, null, 0f, glyph);

    public override string ToString() => $"Sprite '{Name}'";
}
