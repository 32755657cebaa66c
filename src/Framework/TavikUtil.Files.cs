using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TowerRun.Engine.Platform;

namespace tavik;

public sealed partial class TavikUtil
{
    static readonly byte[] utf8Bom = { 0xEF, 0xBB, 0xBF };
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Packaged configuration records by key; an entry may hold no record (the file could not be read).</summary>
    readonly Dictionary<string, object> m_ConfigDataDictionary = new();

    string streamingAssetsPath => app.Folders.StreamingAssetsPath;
    string persistentDataPath => app.Folders.PersistentDataPath;
    DebugLog log => app.Log;

    public string GetPathsInfo() =>
        string.Format("streamingAssetsPath: {0} persistentDataPath: {1} dataPath: {2} ", streamingAssetsPath, persistentDataPath, app.Folders.InstallPath);

    string GetFilePathOfStreamingAssetsPath(string filePath) => streamingAssetsPath + Path.DirectorySeparatorChar + filePath;

    /// <summary>The persistent file's full path; kept per name, as the save paths ask for the same few at every save.</summary>
    public string GetFilePathOfPersistentDataPath(string filePath)
    {
        if (!persistentPaths.TryGetValue(filePath, out string path))
            persistentPaths[filePath] = path = persistentDataPath + Path.DirectorySeparatorChar + filePath;
        return path;
    }

    readonly Dictionary<string, string> persistentPaths = new(StringComparer.Ordinal);

    /// <summary>Packaged configuration files are small: anything larger is refused unread.</summary>
    public const int ConfigLimit = LimitedFile.RecordLimit;

    /// <summary>Whole text of a packaged file; empty text (and an error line) when it cannot be read, is no regular file or is too large.</summary>
    string __ReadFromStreamAssets(string jsonFilePath)
    {
        string path = GetFilePathOfStreamingAssetsPath(jsonFilePath);
        try
        {
            var bytes = LimitedFile.ReadAllBytes(path, ConfigLimit);
            int start = bytes.AsSpan().StartsWith(utf8Bom) ? utf8Bom.Length : 0;
            return strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            log.Error("error : " + path + " (not UTF-8 text)");
            return string.Empty;
        }
        catch (FileRejectedException e)
        {
            log.Error("error : " + path + " (" + e.Message + ")");
            return string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("error : " + path);
            return string.Empty;
        }
    }

    /// <summary>UTF-8 text of file bytes, a leading byte-order mark skipped (invalid sequences become U+FFFD, as a text reader does).</summary>
    static string Utf8Text(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith(utf8Bom) ? utf8Bom.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    public T ReadFromStreamAssets<T>(string jsonFilePath) => JsonRecords.FromJson<T>(__ReadFromStreamAssets(jsonFilePath));

    /// <summary>A packaged JSON record, read once per key for the life of the app (a failed read is cached too).</summary>
    public T GetConfig<T>(string path, string key) where T : class
    {
        if (!m_ConfigDataDictionary.TryGetValue(key, out var entry))
        {
            entry = ReadFromStreamAssets<T>(path);
            m_ConfigDataDictionary[key] = entry;
        }
        return (T)entry;
    }

    /// <summary>Whether the file is there, or its first version waits for the end of the moment.</summary>
    public bool IsFileExistInPersistentDataPath(string filePath) => File.Exists(app.Saves.NewestVersion(GetFilePathOfPersistentDataPath(filePath)));

    public void RemoveFile(string jsonFilePath)
    {
        string path = GetFilePathOfPersistentDataPath(jsonFilePath);
        if (File.Exists(path)) File.Delete(path);
        else log.Info(string.Format("File {0} is not Exist in {1}!", jsonFilePath, persistentDataPath));
    }

    /// <summary>
    /// Reads and decodes a persistent record file (byte-order mark optional). A missing file, a file that is no
    /// regular file or is over <see cref="LimitedFile.RecordLimit"/> bytes, bad Base64, a wrong key or JSON that
    /// does not fit T throw to the caller; the file is left as it is (see <see cref="KeepDamagedFile"/>).
    /// </summary>
    public T ReadFromPersistentData<T>(string jsonFilePath)
    {
        string path = GetFilePathOfPersistentDataPath(jsonFilePath);
        // A new version that waits for the end of the moment is the record's newest.
        string text = Utf8Text(LimitedFile.ReadAllBytes(app.Saves.NewestVersion(path), LimitedFile.RecordLimit));
        if (text.Length == 0) throw new FileRejectedException($"{path} is empty");
        return JsonRecords.FromJson<T>(Crypto.Decrypt(text));
    }

    /// <summary>Whether a read failure of <see cref="ReadFromPersistentData{T}"/> means the file's content is unusable (not a bug of the caller).</summary>
    public static bool IsDamage(Exception e) =>
        e is FormatException or CryptographicException or JsonException or UnauthorizedAccessException
            || e is IOException and not FileNotFoundException;

    /// <summary>
    /// Moves a persistent file that failed to load out of the way, so nothing written later replaces it, and
    /// returns the log line's text: what the file is, why it could not be read, where it went and how to put it back.
    /// The copy is null in <paramref name="aside"/> when it could not be moved.
    /// </summary>
    public string KeepDamagedFile(string jsonFilePath, Exception why, out string aside)
    {
        string path = GetFilePathOfPersistentDataPath(jsonFilePath);
        aside = AtomicFile.MoveAside(path, app.Clock.Now);
        return $"{jsonFilePath} cannot be read ({DescribeDamage(why)}); {AtomicFile.MovedAsideText(path, aside)}";
    }

    static string DescribeDamage(Exception e) => e switch
    {
        CryptographicException => "it does not decrypt with the configured key; the \"cipherKey\" setting may be wrong",
        FormatException => "it is not the Base64 cipher text TowerRun writes: damaged, cut short or written by something else",
        JsonException j => "it does not hold a valid record: " + j.Message,
        _ => e.Message,
    };

    /// <summary>
    /// Replaces the whole file with the encoded record: byte-order mark, then the Base64 text. The bytes go to a
    /// temporary file that is renamed over the old one (at the end of the app's moment, see <see cref="SaveCommit"/>),
    /// so a failed or interrupted write leaves the old file whole. <paramref name="append"/> has no effect.
    /// File-system failures throw to the caller.
    /// </summary>
    public void WriteToPersistentData<T>(string jsonFilePath, T data, bool append, SaveKind kind = SaveKind.Progress) =>
        WriteRecordJsonToPersistentData(jsonFilePath, RecordJson(data), kind);

    /// <summary>
    /// The record's JSON as <see cref="WriteToPersistentData{T}"/> stores it (what <see cref="JsonRecords.ToJson{T}"/>
    /// gives, as UTF-8), in a buffer that the next call reuses: saving allocates nothing once it has grown.
    /// </summary>
    public ReadOnlySpan<byte> RecordJson<T>(T record)
    {
        recordJson.ResetWrittenCount();
        recordWriter.Reset(recordJson);
        JsonRecords.Write(recordWriter, record);
        recordWriter.Flush();
        return recordJson.WrittenSpan;
    }

    /// <summary>As <see cref="WriteToPersistentData{T}"/>, for a record already turned into its JSON (<see cref="RecordJson{T}"/>).</summary>
    public void WriteRecordJsonToPersistentData(string jsonFilePath, ReadOnlySpan<byte> json, SaveKind kind)
    {
        recordFile.ResetWrittenCount();
        recordFile.Write(utf8Bom);
        Crypto.EncryptUtf8(json, recordFile);
        app.Saves.Write(GetFilePathOfPersistentDataPath(jsonFilePath), recordFile.WrittenSpan, kind);
    }

    readonly ArrayBufferWriter<byte> recordJson = new(4096), recordFile = new(8192);
    readonly Utf8JsonWriter recordWriter = new(Stream.Null, JsonRecords.WriterOptions);
}
