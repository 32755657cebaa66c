using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using Color = TowerRun.Engine.Core.Color;
using Image = TowerRun.Engine.UI.Image;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The user interface over the world: the UI system's draw list in order, each item drawn in its own frame
/// (centre, rotation) so rotation and scale apply to shapes, textures and texts alike; masks and filled images
/// clip with the scissor. Shapes draw with <see cref="UiShapes"/>' shader, textures and texts with raylib's: the
/// shader changes (a draw call each) only where the list goes from one kind to the other. Reads the UI, never changes it.
/// </summary>
public sealed class UiPass : IDisposable
{
    readonly List<UiDrawItem> items = new();
    readonly List<(int Start, int End, float Width)> lines = new();
    readonly TextureCache textures;
    readonly UiShapes shapes = new();
    UiFont font;
    bool shapesOn;

    public int ItemCount => items.Count;

    Task<UiFont.Rasterised> fontSource;

    public UiPass(TextureCache textures) => this.textures = textures;

    /// <summary>The font being prepared early (<see cref="UiFont.RasteriseAsync"/>), so the first frame with text does not wait for it.</summary>
    public void PrepareFont(Task<UiFont.Rasterised> source) => fontSource ??= source;

    // The start-up's font is made in the background beside the content; one with the Chinese characters too is made
    // (a short wait, once) when another language is first shown.
    bool cjkAsked, scratchHeld;

    /// <summary>After the frame is shown: the memory of a font made for it goes back.</summary>
    public void AfterPresent()
    {
        if (!scratchHeld) return;
        scratchHeld = false;
        UiFont.ReleaseScratch();
    }

    void EnsureFont(App app)
    {
        string dir = app.Folders.ContentDirectory;
        bool cjk = TowerRun.Engine.Localisation.Strings.Of(app).Language != TowerRun.Engine.Localisation.Strings.English;
        if (font != null && (!cjk || font.HasCjk || cjkAsked)) return;
        cjkAsked |= cjk;
        var source = font == null && !cjk ? fontSource ?? UiFont.RasteriseAsync(dir) : UiFont.RasteriseAsync(dir, withCjk: true);
        font?.Dispose();
        font = new UiFont(app, source.GetAwaiter().GetResult());
        scratchHeld = true;
    }

    public void Draw(App app, Letterbox box)
    {
        var ui = app.GetSystem<UiSystem>();
        if (ui == null) return;
        ui.CollectDrawables(items);
        if (items.Count == 0) return;
        EnsureFont(app);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        bool scissored = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var clip = Clip(item);
            bool needScissor = clip.HasValue;
            if (needScissor || scissored)
            {
                var r = clip ?? new Rect(0, 0, box.Width, box.Height);
                var min = box.GameToWindow(new Vector2(r.XMin, r.YMax));
                Raylib.EndScissorMode();
                Raylib.BeginScissorMode((int)min.X, (int)min.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                scissored = needScissor;
            }
            var center = box.GameToWindow(item.Center);
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X, center.Y, 0f);
            // Counter-clockwise with y up is counter-clockwise on screen, which raylib counts negative.
            if (item.Rotation != 0f) Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
            float pxPerUnit = PixelsPerUnit(item);
            if (item.Graphic is Image image) DrawImage(app, image, item, pxPerUnit);
            else if (item.Graphic is Text text) DrawText(text, item, pxPerUnit);
            Rlgl.PopMatrix();
        }
        UseShapes(false);
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    void UseShapes(bool on)
    {
        if (on == shapesOn) return;
        shapesOn = on;
        if (on) Raylib.BeginShaderMode(shapes.Shader);
        else Raylib.EndShaderMode();
    }

    // Masks, and the shown share of filled images that are not plain rectangles.
    static Rect? Clip(in UiDrawItem item)
    {
        Rect? clip = item.IsClipped ? item.Clip : null;
        if (item.Graphic is Image { Type: ImageType.Filled } image && image.Sprite != null && image.FillAmount < 1f)
        {
            var r = item.ScreenRect;
            var shown = new Rect(r.X, r.Y, r.Width * image.FillAmount, r.Height);
            clip = clip.HasValue ? clip.Value.Intersect(shown) : shown;
        }
        return clip;
    }

    static float PixelsPerUnit(in UiDrawItem item)
    {
        float own = ((RectTransform)item.Graphic.Transform).Rect.Height;
        return own > 1e-3f ? item.Size.Y / own : item.Canvas.ScaleFactor;
    }

    void DrawImage(App app, Image image, in UiDrawItem item, float pxPerUnit)
    {
        float w = item.Size.X, h = item.Size.Y;
        var color = ToRaylib(item.Color);
        var sprite = image.Sprite;
        UseShapes(sprite == null || sprite.Kind != SpriteKind.Texture);
        if (sprite == null)
        {
            // A plain rectangle fills from its left edge without the scissor.
            UiShapes.Fill(new Rectangle(-w / 2, -h / 2, w * image.VisibleFraction, h), color);
            return;
        }
        switch (sprite.Kind)
        {
            case SpriteKind.RoundedRectangle:
                UiShapes.RoundedRectangle(new Rectangle(-w / 2, -h / 2, w, h), sprite.CornerRadius * pxPerUnit, color, image.FillCenter);
                break;
            case SpriteKind.Circle:
                UiShapes.Ellipse(new Rectangle(-w / 2, -h / 2, w, h), color);
                break;
            case SpriteKind.Icon:
                IconPainter.Draw(sprite.Glyph, MathF.Min(w, h), item.Color);
                break;
            default:
                var texture = textures.Get(app, sprite.TexturePath);
                float dw = w, dh = h;
                if (image.PreserveAspect && texture.Height > 0)
                {
                    float aspect = (float)texture.Width / texture.Height;
                    if (w / h > aspect) dw = h * aspect; else dh = w / aspect;
                }
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                    new Rectangle(-dw / 2, -dh / 2, dw, dh), Vector2.Zero, 0f, color);
                break;
        }
    }

    void DrawText(Text text, in UiDrawItem item, float pxPerUnit)
    {
        string value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        UseShapes(false);
        float size = MathF.Max(1f, text.FontSize * pxPerUnit);
        float w = item.Size.X, h = item.Size.Y;
        if (text.MinFontSize > 0 && text.MinFontSize < text.FontSize)
            size = TextLines.Fit(text, w, h, size, MathF.Max(1f, text.MinFontSize * pxPerUnit), font, lines);
        else TextLines.Break(value, size, text.HorizontalOverflow == HorizontalOverflow.Wrap ? w : float.PositiveInfinity, font, lines);
        float lineHeight = size * TextLines.LineSpacing;
        int count = lines.Count;
        if (text.VerticalOverflow == VerticalOverflow.Truncate) count = Math.Min(count, Math.Max(1, (int)(h / lineHeight + 0.01f)));
        float total = count * lineHeight;
        var a = text.Alignment;
        float top = a is TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight ? -h / 2
            : a is TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight ? h / 2 - total
            : -total / 2;
        var color = ToRaylib(item.Color);
        if (text.Outline)
        {
            var outline = ToRaylib(text.OutlineColor.WithAlpha(text.OutlineColor.A * item.Color.A));
            if (font.HasOutlines) DrawLines(value, count, a, w, top, lineHeight, size, Vector2.Zero, outline, outlines: true);
            else
            {
                float o = MathF.Max(1f, size * 0.06f);
                // Four diagonal copies read as an outline at these sizes, at half the cost of eight.
                for (int dy = -1; dy <= 1; dy += 2)
                    for (int dx = -1; dx <= 1; dx += 2)
                        DrawLines(value, count, a, w, top, lineHeight, size, new Vector2(dx * o, dy * o), outline);
            }
        }
        DrawLines(value, count, a, w, top, lineHeight, size, Vector2.Zero, color);
    }

    void DrawLines(string value, int count, TextAlignment a, float w, float top, float lineHeight, float size, Vector2 offset, Raylib_cs.Color color, bool outlines = false)
    {
        for (int l = 0; l < count; l++)
        {
            var (start, end, width) = lines[l];
            float x = a is TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft ? -w / 2
                : a is TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight ? w / 2 - width
                : -width / 2;
            float y = top + l * lineHeight + (lineHeight - size) / 2;
            for (int i = start; i < end; i++)
            {
                int c = TextLines.CodepointAt(value, ref i);
                if (outlines) font.DrawOutline(c, new Vector2(x, y) + offset, size, color);
                else font.DrawGlyph(c, new Vector2(x, y) + offset, size, color);
                x += font.Advance(c, size);
            }
        }
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        font?.Dispose();
        shapes.Dispose();
    }
}
