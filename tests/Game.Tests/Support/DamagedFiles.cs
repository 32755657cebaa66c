using System.Security.Cryptography;
using System.Text;
using tavik;

namespace TowerRun.Game.Tests.Support;

/// <summary>Contents of a persistent record file damaged in the ways a reader must survive (made inside a running app).</summary>
public static class DamagedFiles
{
    public static readonly TheoryData<string> Kinds = new()
    {
        "not Base64", "wrong key", "not JSON", "JSON of another shape", "cut short", "empty file",
    };

    public static byte[] Make(string kind) => kind switch
    {
        "not Base64" => Ascii("this is not base64!"),
        "wrong key" => Ascii(EncryptWithOtherKey("{\"gold\":5}")),
        "not JSON" => Ascii(TavikUtil.Crypto.Encrypt("{gold:")),
        "JSON of another shape" => Ascii(TavikUtil.Crypto.Encrypt("{\"gold\":\"five\",\"cubeInfos\":{}}")),
        "cut short" => Ascii(TavikUtil.Crypto.Encrypt("{\"gold\":5,\"currentLevelIndex\":3,\"maxLevelIndex\":3}")[..20]),
        "empty file" => Array.Empty<byte>(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>The bytes of the one copy the game kept of a damaged file ("name.damaged-..." beside it).</summary>
    public static byte[] KeptCopy(string path)
    {
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*"));
        return File.ReadAllBytes(kept);
    }

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>The text encrypted as the game does, but with a key other than the default one.</summary>
    public static string EncryptWithOtherKey(string json)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes("another-key-another-key-another!");
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(json), PaddingMode.PKCS7));
    }
}
