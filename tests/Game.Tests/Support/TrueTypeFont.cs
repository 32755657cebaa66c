/*
 * Loads the whole font once in the constructor, which finds each table by its tag, copies the
 * scale and advances, and then has ReadCmap fill the codepoint-to-glyph map. Has and Advance
 * answer from those fields alone, so the file is not touched again. Offsets inside cmap are
 * relative to that table, the others to the file start.
 */
using System.Buffers.Binary;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Tests.Support;

/// <summary>
/// The character map and advance widths of a TrueType file (cmap formats 4 and 12, hmtx): which characters a
/// shipped font holds and how wide they are, read from the file itself.
/// </summary>
public sealed class TrueTypeFont : ITextMetrics
{
    readonly Dictionary<int, int> glyphOf = new();
    readonly ushort[] advances;
    readonly int unitsPerEm;

    public TrueTypeFont(string path)
    {
        var b = File.ReadAllBytes(path);
        int tables = U16(b, 4);
        var at = new Dictionary<string, int>();
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag at 0, table offset at
            // 8.
            int rec = 12 + 16 * i;
            at[System.Text.Encoding.ASCII.GetString(b, rec, 4)] = (int)U32(b, rec + 8);
        }
        unitsPerEm = U16(b, at["head"] + 18);
        int metrics = U16(b, at["hhea"] + 34);
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = (ushort)U16(b, at["hmtx"] + 4 * i);
        ReadCmap(b, at["cmap"]);
    }

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    public float Advance(int codepoint, float size)
    {
        // An unmapped codepoint yields glyph 0, so it measures as the font's missing-glyph shape.
        int glyph = glyphOf.GetValueOrDefault(codepoint);
        // Glyphs beyond the last stored metric share its advance. An advance of 1024 at 2048 units
        // per em and size 32 gives 16.
        return advances[Math.Min(glyph, advances.Length - 1)] * size / unitsPerEm;
    }

    void ReadCmap(byte[] b, int cmap)
    {
        int count = U16(b, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int offset = cmap + (int)U32(b, cmap + 4 + 8 * i + 4);
            int format = U16(b, offset);
            // Format 12 wins because format 4 cannot reach past 0xFFFF.
            if (format is 4 or 12 && format > bestFormat) { best = offset; bestFormat = format; }
        }
        if (bestFormat == 12)
        {
            int groups = (int)U32(b, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int r = best + 16 + 12 * g;
                uint first = U32(b, r), last = U32(b, r + 4), glyph = U32(b, r + 8);
                for (uint c = first; c <= last; c++) glyphOf[(int)c] = (int)(glyph + c - first);
            }
            return;
        }
        int segments = U16(b, best + 6) / 2;
        // The extra 2 skips a padding word between the end and start arrays.
        int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(b, ends + 2 * s), start = U16(b, starts + 2 * s);
            short delta = (short)U16(b, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(b, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero range is a byte offset from its own position; otherwise delta alone
                // maps, so 65 with delta -29 gives 36.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(b, rangeAt + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) glyphOf[c] = glyph;
            }
        }
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
