using System.Security.Cryptography;
using System.Text;
using TowerRun.Engine.Core;

namespace tavik;

public sealed partial class TavikUtil
{
    /// <summary>
    /// The cipher of persistent files: AES-256 in ECB mode with PKCS#7 padding, as Base64. The key is the
    /// UTF-8 bytes of a 32-character key text that the game hands over once per app, at start (<see cref="SetKey"/>).
    /// </summary>
    public static class Crypto
    {
        public const int KeyLength = 32;
        static readonly AppStatic<byte[]> keySlot = new();
        static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        static byte[] m_Key => keySlot.Value ?? throw new InvalidOperationException("The file cipher has no key: the game hands it over at start (TavikUtil.Crypto.SetKey).");

        /// <summary>Sets the app's key: a text of 32 ASCII characters (its UTF-8 bytes are the AES-256 key).</summary>
        public static void SetKey(string keyText)
        {
            var key = Encoding.UTF8.GetBytes(keyText ?? throw new ArgumentNullException(nameof(keyText)));
            if (keyText.Length != KeyLength || key.Length != KeyLength) throw new ArgumentException($"The file key must be {KeyLength} ASCII characters.", nameof(keyText));
            keySlot.Value = key;
        }

        public static string Encrypt(string toEncrypt) => Encrypt(toEncrypt, m_Key);

        static string Encrypt(string toEncrypt, byte[] key)
        {
            using var aes = Aes.Create();
            aes.Key = key;
            return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7));
        }

        /// <summary>
        /// The same record under another key text, without touching the app's key; throws as <see cref="Decrypt"/>
        /// does when the text is not cipher text of <paramref name="fromKeyText"/>.
        /// </summary>
        public static string Rekey(string toRekey, string fromKeyText, string toKeyText) =>
            Encrypt(Decrypt(toRekey, Encoding.UTF8.GetBytes(fromKeyText)), Encoding.UTF8.GetBytes(toKeyText));

        /// <summary>
        /// Throws <see cref="FormatException"/> for text that is not Base64 and <see cref="CryptographicException"/> for
        /// bad padding or bytes that are no UTF-8 text (what another key gives).
        /// </summary>
        public static string Decrypt(string toDecrypt) => Decrypt(toDecrypt, m_Key);

        static string Decrypt(string toDecrypt, byte[] key)
        {
            using var aes = Aes.Create();
            aes.Key = key;
            var cipher = Convert.FromBase64String(toDecrypt);
            // A file cut short is told apart from one written with another key.
            if (cipher.Length == 0 || cipher.Length % 16 != 0) throw new FormatException($"{cipher.Length} bytes are not whole cipher blocks.");
            var plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
            try
            {
                return strictUtf8.GetString(plain);
            }
            catch (DecoderFallbackException)
            {
                throw new CryptographicException("The decrypted bytes are not UTF-8 text.");
            }
        }
    }
}
