using System.Text;

namespace TowerRun.Game.Tests.Support;

/// <summary>
/// A seeded mutator for the readers' fuzz runs: each case applies one to four edits to a sound input (bit flips,
/// bytes JSON cares about, cut, repeated or removed ranges, hostile number and value tokens).
/// </summary>
public sealed class Mutator(int seed)
{
    static readonly byte[] Special = "{}[],:\"\\-0123456789 \0\xFF"u8.ToArray();
    static readonly string[] Tokens =
    {
        "null", "-1", "2147483648", "-2147483649", "1e400", "-0", "NaN", "99999999999999999999", "\"x\"", "[]", "{}",
        "true", "[[[[[[[[[[", "\"\\ud800\"", "\"\\u0000\"", "0.0000001", "{\"a\":", "\uFEFF",
    };

    readonly Random random = new(seed);

    public byte[] Mutate(byte[] input)
    {
        var b = new List<byte>(input);
        int edits = random.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            int at = b.Count == 0 ? 0 : random.Next(b.Count);
            int len = b.Count == 0 ? 0 : random.Next(1, Math.Min(64, b.Count - at) + 1);
            switch (random.Next(7))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when b.Count > 0: b[at] = Special[random.Next(Special.Length)]; break;
                case 2: b.RemoveRange(at, len); break;
                case 3: b.InsertRange(at, b.GetRange(at, len)); break;
                case 4: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])); break;
                case 5 when b.Count > 0: b.RemoveRange(at, b.Count - at); break;
                default:
                    // A digit run becomes a hostile number.
                    int d = b.FindIndex(at, c => c is >= (byte)'0' and <= (byte)'9');
                    if (d >= 0) b.InsertRange(d, Encoding.ASCII.GetBytes(Tokens[random.Next(1, 8)]));
                    break;
            }
        }
        return b.ToArray();
    }
}
