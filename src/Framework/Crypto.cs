using System.Buffers;
using System.Buffers.Text;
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

        /// <summary>
        /// Appends the Base64 cipher text of UTF-8 <paramref name="plain"/> to <paramref name="output"/>, the same text
        /// <see cref="Encrypt(string)"/> gives, with no allocation once its arrays have grown to the record's size.
        /// </summary>
        public static void EncryptUtf8(ReadOnlySpan<byte> plain, IBufferWriter<byte> output)
        {
            var key = m_Key;
            var cipher = encryptorSlot.Value;
            if (cipher == null || cipher.Key != key)
            {
                cipher?.Dispose();
                encryptorSlot.Value = cipher = new ReusedEncryptor(key);
            }
            var bytes = cipher.Encrypt(plain);
            int written = Base64.GetMaxEncodedToUtf8Length(bytes.Length);
            Base64.EncodeToUtf8(bytes, output.GetSpan(written), out _, out written);
            output.Advance(written);
        }

        static readonly AppStatic<ReusedEncryptor> encryptorSlot = new();

        /// <summary>
        /// The app's AES-ECB encryptor with its arrays. ECB carries nothing from one block to the next, so one transform
        /// serves every record; the PKCS#7 padding is added here so the transform only ever sees whole blocks.
        /// </summary>
        sealed class ReusedEncryptor : IDisposable
        {
            public readonly byte[] Key;
            readonly Aes aes = Aes.Create();
            readonly ICryptoTransform transform;
            byte[] padded = new byte[4096], cipher = new byte[4096];

            public ReusedEncryptor(byte[] key)
            {
                Key = key;
                aes.Key = key;
                aes.Mode = CipherMode.ECB;
                aes.Padding = PaddingMode.None;
                transform = aes.CreateEncryptor();
            }

            public ReadOnlySpan<byte> Encrypt(ReadOnlySpan<byte> plain)
            {
                int length = (plain.Length / 16 + 1) * 16;
                if (padded.Length < length)
                {
                    padded = new byte[length * 2];
                    cipher = new byte[length * 2];
                }
                plain.CopyTo(padded);
                padded.AsSpan(plain.Length, length - plain.Length).Fill((byte)(length - plain.Length));
                int n = transform.TransformBlock(padded, 0, length, cipher, 0);
                return cipher.AsSpan(0, n);
            }

            public void Dispose()
            {
                transform.Dispose();
                aes.Dispose();
            }
        }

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
