namespace TowerRun.Game.Content.Props;

/// <summary>A 5 × 7 bitmap font for the few characters drawn into textures: digits and "x".</summary>
public static class PixelFont
{
    public const int Width = 5, Height = 7;

    // Rows top to bottom; bit 4 is the left column.
    static readonly Dictionary<char, byte[]> glyphs = new()
    {
        ['0'] = new byte[] { 0b01110, 0b10001, 0b10011, 0b10101, 0b11001, 0b10001, 0b01110 },
        ['1'] = new byte[] { 0b00100, 0b01100, 0b00100, 0b00100, 0b00100, 0b00100, 0b01110 },
        ['2'] = new byte[] { 0b01110, 0b10001, 0b00001, 0b00010, 0b00100, 0b01000, 0b11111 },
        ['3'] = new byte[] { 0b11110, 0b00001, 0b00001, 0b01110, 0b00001, 0b00001, 0b11110 },
        ['4'] = new byte[] { 0b00010, 0b00110, 0b01010, 0b10010, 0b11111, 0b00010, 0b00010 },
        ['5'] = new byte[] { 0b11111, 0b10000, 0b11110, 0b00001, 0b00001, 0b10001, 0b01110 },
        ['6'] = new byte[] { 0b00110, 0b01000, 0b10000, 0b11110, 0b10001, 0b10001, 0b01110 },
        ['7'] = new byte[] { 0b11111, 0b00001, 0b00010, 0b00100, 0b01000, 0b01000, 0b01000 },
        ['8'] = new byte[] { 0b01110, 0b10001, 0b10001, 0b01110, 0b10001, 0b10001, 0b01110 },
        ['9'] = new byte[] { 0b01110, 0b10001, 0b10001, 0b01111, 0b00001, 0b00010, 0b01100 },
        ['x'] = new byte[] { 0b00000, 0b00000, 0b10001, 0b01010, 0b00100, 0b01010, 0b10001 },
    };

    /// <summary>Whether the pixel (column, row) of a character is set; unknown characters are blank.</summary>
    public static bool Pixel(char c, int column, int row) =>
        glyphs.TryGetValue(c, out var g) && column is >= 0 and < Width && row is >= 0 and < Height && (g[row] & (1 << (Width - 1 - column))) != 0;

    /// <summary>Width in font pixels of a text with one pixel between characters.</summary>
    public static int Measure(string text) => text.Length == 0 ? 0 : text.Length * (Width + 1) - 1;
}
