/*
 * Feeds the decoder a whole picture and several damaged inputs, and expects either picture data or
 * null, without an exception in any of these cases.
 */
using tavik.sdk.Recommend;
using TowerRun.Tools.PromoServer;

namespace TowerRun.Game.Tests.Sdk.Recommend;

public class StbImageDecoderTests
{
    static readonly byte[] Picture = PromoPictures.Get(new PromoApp("1", "a", 200, 40, 40), "IPhoneX.jpg");

    /// <summary>
    /// The flag tells whether data is expected. Half a picture still counts as decodable and keeps
    /// its full size of 473 x 1024, because its header is complete; input without a complete header
    /// gives null.
    /// </summary>
    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "whole picture", Picture, true },
        { "cut inside the scan", Picture[..(Picture.Length / 2)], true },
        // A header segment that runs past the end made the decoder spin for ever.
        { "cut inside the header", Picture[..10], false },
        { "a marker and a length only", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 }, false },
        { "empty", Array.Empty<byte>(), false },
        { "text", "<html>not found</html>"u8.ToArray(), false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Decodes_whole_pictures_and_refuses_damaged_ones_without_throwing(string what, byte[] bytes, bool decodes)
    {
        var data = StbImageDecoder.Shared.Decode("p", bytes);
        Assert.True(decodes == (data != null), what);
        if (decodes) Assert.Equal((473, 1024), (data.Width, data.Height));
    }
}
