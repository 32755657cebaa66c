using System.Text;
using TowerRun.Engine.Platform;

namespace tavik;

public sealed partial class TavikUtil
{
    static readonly byte[] utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>Packaged configuration records by key; an entry may hold no record (the file could not be read).</summary>
    readonly Dictionary<string, object> m_ConfigDataDictionary = new();

    string streamingAssetsPath => app.Folders.StreamingAssetsPath;
    string persistentDataPath => app.Folders.PersistentDataPath;
    DebugLog log => app.Log;

    public string GetPathsInfo() =>
        string.Format("streamingAssetsPath: {0} persistentDataPath: {1} dataPath: {2} ", streamingAssetsPath, persistentDataPath, app.Folders.InstallPath);

    string GetFilePathOfStreamingAssetsPath(string filePath) => streamingAssetsPath + Path.DirectorySeparatorChar + filePath;

    public string GetFilePathOfPersistentDataPath(string filePath) => persistentDataPath + Path.DirectorySeparatorChar + filePath;

    /// <summary>Whole text of a packaged file; empty text (and an error line) when it cannot be read.</summary>
    string __ReadFromStreamAssets(string jsonFilePath)
    {
        string path = GetFilePathOfStreamingAssetsPath(jsonFilePath);
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("error : " + path);
            return string.Empty;
        }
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

    public bool IsFileExistInPersistentDataPath(string filePath) => File.Exists(GetFilePathOfPersistentDataPath(filePath));

    public void RemoveFile(string jsonFilePath)
    {
        string path = GetFilePathOfPersistentDataPath(jsonFilePath);
        if (File.Exists(path)) File.Delete(path);
        else log.Info(string.Format("File {0} is not Exist in {1}!", jsonFilePath, persistentDataPath));
    }

    /// <summary>
    /// Reads and decodes a persistent record file (byte-order mark optional). A missing file, bad Base64, a wrong
    /// key or JSON that does not fit T throw to the caller; the file is left as it is.
    /// </summary>
    public T ReadFromPersistentData<T>(string jsonFilePath)
    {
        string text = File.ReadAllText(GetFilePathOfPersistentDataPath(jsonFilePath), Encoding.UTF8);
        return JsonRecords.FromJson<T>(Crypto.Decrypt(text));
    }

    /// <summary>
    /// Replaces the whole file with the encoded record: byte-order mark, then the Base64 text. The bytes go to a
    /// temporary file that is renamed over the old one, so a failed or interrupted write leaves the old file whole.
    /// <paramref name="append"/> has no effect. File-system failures throw to the caller.
    /// </summary>
    public void WriteToPersistentData<T>(string jsonFilePath, T data, bool append)
    {
        string base64 = Crypto.Encrypt(JsonRecords.ToJson(data));
        var bytes = new byte[utf8Bom.Length + base64.Length];
        utf8Bom.CopyTo(bytes, 0);
        Encoding.ASCII.GetBytes(base64, 0, base64.Length, bytes, utf8Bom.Length);
        AtomicFile.WriteAllBytes(GetFilePathOfPersistentDataPath(jsonFilePath), bytes);
    }
}
