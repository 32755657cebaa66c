using TowerRun.Engine.Core;

namespace TowerRun.Game.Content.Characters;

/// <summary>
/// Flat pictures of the eight characters for the shop cells and the reward boxes: the same colours and accessory
/// as the character in play, facing the viewer.
/// </summary>
public static class CharacterPortraits
{
    static readonly Color eye = Color.Hex("#22223B");
    static readonly Color cheek = Color.Hex("#FF9AA2");

    /// <summary>Paints character <paramref name="index"/> standing in a square of side <paramref name="s"/> whose top-left corner is (x, y).</summary>
    public static void Paint(PixelCanvas c, int index, int x, int y, int s)
    {
        var (body, accessory, face) = CharacterBuilder.Colors(index);
        var limb = body.Scaled(0.8f);
        int cx = x + s / 2;
        int P(float share) => (int)(share * s);

        Round(c, cx - P(0.13f), y + P(0.70f), P(0.1f), P(0.26f), P(0.04f), limb);   // legs
        Round(c, cx + P(0.03f), y + P(0.70f), P(0.1f), P(0.26f), P(0.04f), limb);
        Round(c, cx - P(0.30f), y + P(0.46f), P(0.09f), P(0.28f), P(0.04f), limb);  // arms
        Round(c, cx + P(0.21f), y + P(0.46f), P(0.09f), P(0.28f), P(0.04f), limb);
        Round(c, cx - P(0.21f), y + P(0.43f), P(0.42f), P(0.36f), P(0.14f), body);  // torso
        float hx = cx, hy = y + P(0.30f), hr = P(0.19f);
        Behind(c, index, hx, hy, hr, accessory);
        c.Circle(hx, hy, hr, face);
        c.Circle(hx - hr * 0.38f, hy + hr * 0.05f, hr * 0.14f, eye);
        c.Circle(hx + hr * 0.38f, hy + hr * 0.05f, hr * 0.14f, eye);
        c.Circle(hx - hr * 0.62f, hy + hr * 0.4f, hr * 0.12f, cheek);
        c.Circle(hx + hr * 0.62f, hy + hr * 0.4f, hr * 0.12f, cheek);
        OnTop(c, index, hx, hy, hr, accessory);
    }

    // The canvas wants a radius that fits the rectangle; small parts get what fits.
    static void Round(PixelCanvas c, int x, int y, int w, int h, int r, Color color) =>
        c.RoundedRect(x, y, w, h, Math.Max(0, Math.Min(r, (Math.Min(w, h) - 1) / 2)), color);

    // Parts that the head covers.
    static void Behind(PixelCanvas c, int index, float hx, float hy, float hr, Color m)
    {
        int r = (int)hr;
        switch (index)
        {
            case 3: // headphone band over the head
                c.Circle(hx, hy, hr * 1.22f, m);
                break;
            case 4: // round ears
                c.Circle(hx - hr * 0.72f, hy - hr * 0.8f, hr * 0.36f, m);
                c.Circle(hx + hr * 0.72f, hy - hr * 0.8f, hr * 0.36f, m);
                break;
            case 7: // antenna with a glowing tip
                c.Rect((int)hx - 1, (int)(hy - hr * 1.7f), 3, r, m);
                c.Circle(hx, hy - hr * 1.75f, hr * 0.22f, Color.Hex("#FF5A6E"));
                break;
        }
    }

    // Parts worn over the head.
    static void OnTop(PixelCanvas c, int index, float hx, float hy, float hr, Color m)
    {
        int r = (int)hr, x = (int)hx, y = (int)hy;
        switch (index)
        {
            case 1: // cap with a brim
                Round(c, x - r, y - r - 2, 2 * r, r, r / 2, m);
                Round(c, x, y - r / 3 - 2, r + r / 2, r / 4 + 1, 2, m);
                break;
            case 2: // crown
                c.Rect(x - (int)(r * 0.7f), y - r - r / 6, (int)(r * 1.4f), r / 3 + 1, m);
                for (int k = -1; k <= 1; k++)
                    for (int j = 0; j < r / 2; j++)
                        c.Rect(x + k * (int)(r * 0.5f) - (r / 2 - j) / 3, y - r - r / 6 - j, 2 * ((r / 2 - j) / 3) + 1, 1, m);
                break;
            case 3: // headphone cups
                Round(c, x - r - r / 3, y - r / 3, r / 2, (int)(r * 0.8f), r / 5, m);
                Round(c, x + r - r / 6, y - r / 3, r / 2, (int)(r * 0.8f), r / 5, m);
                break;
            case 5: // helmet with a dark visor
                Round(c, x - r - 2, y - r - 3, 2 * r + 4, r + 4, r / 2 + 2, m);
                Round(c, x - (int)(r * 0.75f), y - r / 4, (int)(r * 1.5f), r / 3 + 1, 3, Color.Hex("#2B2D42"));
                break;
            case 6: // bow on the side
                c.Circle(hx + hr * 0.45f, hy - hr * 0.95f, hr * 0.3f, m);
                c.Circle(hx + hr * 1.05f, hy - hr * 0.95f, hr * 0.3f, m);
                c.Circle(hx + hr * 0.75f, hy - hr * 0.95f, hr * 0.16f, m.Scaled(0.8f));
                break;
            case 8: // top hat with a band
                c.Rect(x - (int)(r * 1.1f), y - r - 1, (int)(r * 2.2f), r / 4 + 1, m);
                c.Rect(x - (int)(r * 0.7f), y - 2 * r - r / 4, (int)(r * 1.4f), r + r / 4, m);
                c.Rect(x - (int)(r * 0.7f), y - r - r / 3, (int)(r * 1.4f), r / 5 + 1, Color.Hex("#FF5A6E"));
                break;
        }
    }
}
