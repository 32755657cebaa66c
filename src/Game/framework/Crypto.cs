using System.Security.Cryptography;
using System.Text;
using TowerRun.Engine.Core;
using TowerRun.Game;

namespace tavik;

public sealed partial class TavikUtil
{
    /// <summary>
    /// The cipher of persistent files: AES-256 in ECB mode with PKCS#7 padding, as Base64. The key is the
    /// UTF-8 bytes of the settings' 32-character key text, taken once per app on first use.
    /// </summary>
    public static class Crypto
    {
        static readonly AppStatic<byte[]> keySlot = new();

        static byte[] m_Key => keySlot.GetOrCreate(() => Encoding.UTF8.GetBytes(GameSettings.Current.CipherKey));

        public static string Encrypt(string toEncrypt)
        {
            using var aes = Aes.Create();
            aes.Key = m_Key;
            return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7));
        }

        /// <summary>Throws <see cref="FormatException"/> for text that is not Base64 and <see cref="CryptographicException"/> for bad padding.</summary>
        public static string Decrypt(string toDecrypt)
        {
            using var aes = Aes.Create();
            aes.Key = m_Key;
            return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(toDecrypt), PaddingMode.PKCS7));
        }
    }
}
