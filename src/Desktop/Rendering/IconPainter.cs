/*
 * Paints one icon per call from a few flat shapes laid over each other. Draw picks the shapes by
 * glyph and sizes them by half the side, so an icon scales freely; the small helpers turn centre,
 * radius or roundness into the calls of UiShapes and raylib. Later shapes cover earlier ones, so
 * the order within a case matters. The y axis points down, so negative y is the upper part of the
 * icon. Nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using TowerRun.Engine.UI;
using Color = TowerRun.Engine.Core.Color;

namespace TowerRun.Desktop.Rendering;

/// <summary>
/// The icon glyphs as vector shapes in their own colours (tinted by the image colour), drawn centred at the
/// origin of the current frame in a square of side <c>s</c>.
/// </summary>
public static class IconPainter
{
    static readonly Color Gold = Color.Hex("#FFC83D"), GoldLight = Color.Hex("#FFE38A"), Dark = Color.Hex("#2B2D42"),
        Grey = Color.Hex("#8D99AE"), Orange = Color.Hex("#FF9F1C"), Red = Color.Hex("#FF5A6E"), Brown = Color.Hex("#A0522D");

    /// <summary>Circles and rounded boxes are <see cref="UiShapes"/>; lines, triangles and polygons raylib's, all drawn with its shader.</summary>
    public static void Draw(IconGlyph glyph, float s, Color tint)
    {
        // All measures below are shares of this half side: with s = 100 the icon reaches from -50
        // to 50.
        float r = s / 2;
        // A glyph without a case draws nothing.
        switch (glyph)
        {
            case IconGlyph.Coin:
                // Three discs, each smaller than the last, leave a light ring between 0.62 and
                // 0.78 of the radius. Each colour is multiplied by the tint, so a white tint keeps
                // it as it is.
                Circle(0, 0, r, Gold * tint);
                Circle(0, 0, r * 0.78f, GoldLight * tint);
                Circle(0, 0, r * 0.62f, Gold * tint);
                UiShapes.Fill(new Rectangle(-r * 0.12f, -r * 0.38f, r * 0.24f, r * 0.76f), C(GoldLight * tint));
                break;
            case IconGlyph.Play:
                Triangle(new(-r * 0.55f, -r * 0.7f), new(-r * 0.55f, r * 0.7f), new(r * 0.75f, 0), Color.White * tint);
                break;
            case IconGlyph.CubeStack:
                // Centres 0.9 r apart with sides of 0.8 r leave a gap of 0.1 r between the two
                // lower cubes, and between them and the upper one.
                Cube(-r * 0.45f, r * 0.45f, r * 0.8f, tint);
                Cube(r * 0.45f, r * 0.45f, r * 0.8f, tint);
                Cube(0, -r * 0.45f, r * 0.8f, tint);
                break;
            case IconGlyph.Clock:
                Circle(0, 0, r, Dark * tint);
                Circle(0, 0, r * 0.82f, Color.White * tint);
                // One hand points up and the shorter one right, which reads as three o'clock.
                Line(Vector2.Zero, new(0, -r * 0.6f), r * 0.14f, Dark * tint);
                Line(Vector2.Zero, new(r * 0.45f, 0), r * 0.14f, Dark * tint);
                break;
            case IconGlyph.Gear:
                Raylib.DrawPoly(Vector2.Zero, 8, r, 22.5f, C(Grey * tint));
                Raylib.DrawPoly(Vector2.Zero, 8, r * 0.82f, 0f, C(Grey * tint));
                // The hub is painted, not cut out, so the background does not show through it.
                Circle(0, 0, r * 0.3f, Dark * tint);
                break;
            case IconGlyph.Lock:
                // With y down, 180 to 360 degrees is the upper half of the ring. Its ends are at
                // -0.15 r, just where the body drawn next begins.
                Raylib.DrawRing(new Vector2(0, -r * 0.15f), r * 0.32f, r * 0.5f, 180f, 360f, 16, C(Grey * tint));
                Rounded(new Rectangle(-r * 0.65f, -r * 0.15f, r * 1.3f, r * 1.05f), 0.25f, Gold * tint);
                Circle(0, r * 0.3f, r * 0.14f, Dark * tint);
                break;
            case IconGlyph.Flag:
                Line(new(-r * 0.55f, r), new(-r * 0.55f, -r), r * 0.14f, Dark * tint);
                Triangle(new(-r * 0.5f, -r), new(-r * 0.5f, -r * 0.1f), new(r * 0.8f, -r * 0.55f), Red * tint);
                break;
            case IconGlyph.Chest:
                Rounded(new Rectangle(-r * 0.9f, -r * 0.55f, r * 1.8f, r * 1.3f), 0.2f, Brown * tint);
                UiShapes.Fill(new Rectangle(-r * 0.9f, -r * 0.1f, r * 1.8f, r * 0.12f), C(Dark * tint));
                UiShapes.Fill(new Rectangle(-r * 0.15f, -r * 0.2f, r * 0.3f, r * 0.35f), C(Gold * tint));
                break;
            case IconGlyph.Star:
                Star(r, Gold * tint);
                break;
            case IconGlyph.Close:
                Line(new(-r * 0.6f, -r * 0.6f), new(r * 0.6f, r * 0.6f), r * 0.28f, Color.White * tint);
                Line(new(-r * 0.6f, r * 0.6f), new(r * 0.6f, -r * 0.6f), r * 0.28f, Color.White * tint);
                break;
            case IconGlyph.Check:
                // Both strokes share the point (-0.15 r, 0.5 r), the corner of the tick.
                Line(new(-r * 0.65f, 0), new(-r * 0.15f, r * 0.5f), r * 0.28f, Color.White * tint);
                Line(new(-r * 0.15f, r * 0.5f), new(r * 0.7f, -r * 0.5f), r * 0.28f, Color.White * tint);
                break;
        }
    }

    static Raylib_cs.Color C(Color c) => UiPass.ToRaylib(c);
    static void Circle(float x, float y, float radius, Color c) =>
        UiShapes.Ellipse(new Rectangle(x - radius, y - radius, 2 * radius, 2 * radius), C(c));
    // Roundness as raylib counts it: the corner radius as a share of half the shorter side.
    static void Rounded(Rectangle r, float roundness, Color c) =>
        UiShapes.RoundedRectangle(r, roundness * MathF.Min(r.Width, r.Height) / 2, C(c));
    static void Line(Vector2 a, Vector2 b, float thick, Color c) => Raylib.DrawLineEx(a, b, thick, C(c));
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(a, b, c, C(color));

    static void Cube(float x, float y, float side, Color tint)
    {
        // The darker square shows as a rim a tenth of the side wide around the lighter one. For a
        // side of 40 the corner radii are 0.2 * 40 / 2 = 4 outside and 3.2 inside.
        Rounded(new Rectangle(x - side / 2, y - side / 2, side, side), 0.2f, Orange.Scaled(0.75f) * tint);
        Rounded(new Rectangle(x - side * 0.4f, y - side * 0.4f, side * 0.8f, side * 0.8f), 0.2f, Orange * tint);
    }

    static void Star(float r, Color c)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart, starting at -90, which is straight up. a1 and am lie 36
            // degrees to either side, halfway to the next tips, so neighbouring points share their
            // inner corners.
            float a0 = (i * 72f - 90f) * MathF.PI / 180f, a1 = a0 + 36f * MathF.PI / 180f, am = a0 - 36f * MathF.PI / 180f;
            var tip = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var inner1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r * 0.45f;
            var inner0 = new Vector2(MathF.Cos(am), MathF.Sin(am)) * r * 0.45f;
            // Each point is made of two triangles on the same base between the inner corners: one
            // out to the tip, one back to the centre.
            Triangle(inner0, tip, inner1, c);
            Triangle(Vector2.Zero, inner0, inner1, c);
        }
    }
}
