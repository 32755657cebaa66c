using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using tavik;
using TowerRun.Engine.Platform;

namespace TowerRun.Game.Tests.Support;

/// <summary>
/// Damaged and hostile contents for each kind of file the game reads from outside, made from a sound file of that
/// kind. "fifo" and "device" are not contents: <see cref="Place"/> puts a named pipe or a link to /dev/zero there.
/// </summary>
public static class Hostile
{
    public static readonly string[] Damages =
        { "truncated", "zero-filled", "random bytes", "wrong key", "plain JSON", "wrong shape", "huge", "fifo", "device" };

    /// <summary>Damages that only an encrypted file can have.</summary>
    public static bool OnlyEncrypted(string damage) => damage is "wrong key" or "plain JSON";

    /// <summary>Writes the damage at the path; false when it does not apply to the kind (no key, say, in a plain JSON file).</summary>
    public static bool Place(string path, string damage, byte[] sound, Func<string, byte[]> encode, string wrongShapeJson, int limit)
    {
        var random = new Random(path.Length * 31 + damage.Length);
        byte[] content;
        switch (damage)
        {
            case "truncated": content = sound[..(sound.Length / 2)]; break;
            case "zero-filled": content = new byte[4096]; break;
            case "random bytes": content = new byte[2048]; random.NextBytes(content); break;
            case "wrong key":
                if (encode == null) return false;
                content = [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(DamagedFiles.EncryptWithOtherKey(Decoded(sound)))];
                break;
            case "plain JSON":
                if (encode == null) return false;
                content = Encoding.UTF8.GetBytes(Decoded(sound));
                break;
            case "wrong shape": content = encode == null ? Encoding.UTF8.GetBytes(wrongShapeJson) : encode(wrongShapeJson); break;
            case "huge":
                content = new byte[limit + 4096];
                Array.Fill(content, (byte)' ');
                sound.CopyTo(content, 0);
                break;
            case "fifo":
                if (OperatingSystem.IsWindows()) return false;
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                return true;
            case "device":
                if (OperatingSystem.IsWindows()) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            default: throw new ArgumentException(damage);
        }
        File.WriteAllBytes(path, content);
        return true;
    }

    /// <summary>What is at the path now, for comparing before and after: the bytes, or what kind of special file it is.</summary>
    public static string Fingerprint(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder";
        if (!info.Exists) return "nothing";
        if (!LimitedFile.IsRegularFile(path)) return "special file";
        return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
    }

    /// <summary>The fingerprint of the copy kept beside a file ("name.damaged-..."), or of the file itself when none was made.</summary>
    public static string KeptFingerprint(string path)
    {
        var kept = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*");
        Assert.True(kept.Length <= 1, $"{kept.Length} copies of {path}");
        return Fingerprint(kept.Length == 1 ? kept[0] : path);
    }

    static string Decoded(byte[] file) => TavikUtil.Crypto.Decrypt(Encoding.ASCII.GetString(file, 3, file.Length - 3));
}
