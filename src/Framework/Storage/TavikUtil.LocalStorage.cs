using System.Text.Json;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;

namespace tavik;

public sealed partial class TavikUtil
{
    public bool GetItem(string localStorageKey, bool defaultValue) => LocalStorage.GetItem(localStorageKey, defaultValue, false);
    public string GetItem(string localStorageKey, string defaultValue) => LocalStorage.GetItem(localStorageKey, defaultValue, false);
    public int GetItem(string localStorageKey, int defaultValue) => LocalStorage.GetItem(localStorageKey, defaultValue, false);
    public double GetItem(string localStorageKey, double defaultValue) => LocalStorage.GetItem(localStorageKey, defaultValue, false);
    /// <summary>A whole record, stored as itself; the returned object is the cached one.</summary>
    public T GetItem<T>(string localStorageKey, T defaultValue) where T : class => LocalStorage.GetItem(localStorageKey, defaultValue, true);

    /// <summary>
    /// For callers that go on without a stored value: the value, or <paramref name="defaultValue"/> with one error line
    /// when the key's file is damaged. The damaged file has been moved aside, so the next read starts the key afresh
    /// and the line comes once. A value of another type than the cached one still throws (a programming error).
    /// </summary>
    public T GetItemOrDefault<T>(string localStorageKey, T defaultValue)
    {
        bool isObject = !(defaultValue is bool or int or double or string || typeof(T) == typeof(string));
        try
        {
            return LocalStorage.GetItem(localStorageKey, defaultValue, isObject);
        }
        catch (DamagedFileException e)
        {
            log.Error(e.Message + "; the default value is used.");
            return defaultValue;
        }
    }

    // A value is progress (a switch the player set, say) unless the caller says it is a count that may wait for the next progress.
    public void SetItem(string localStorageKey, bool value, SaveKind kind = SaveKind.Progress) => LocalStorage.SetItem(localStorageKey, value, false, kind);
    public void SetItem(string localStorageKey, string value, SaveKind kind = SaveKind.Progress) => LocalStorage.SetItem(localStorageKey, value, false, kind);
    public void SetItem(string localStorageKey, int value, SaveKind kind = SaveKind.Progress) => LocalStorage.SetItem(localStorageKey, value, false, kind);
    public void SetItem(string localStorageKey, double value, SaveKind kind = SaveKind.Progress) => LocalStorage.SetItem(localStorageKey, value, false, kind);
    public void SetItem<T>(string localStorageKey, T value, SaveKind kind = SaveKind.Progress) where T : class => LocalStorage.SetItem(localStorageKey, value, true, kind);

    /// <summary>
    /// Single named values kept across launches, one encrypted file "ls_" + key + ".json" per key, with a cache
    /// in front: a key's file is read at most once per app, and every set writes its file (replaced at the end of the
    /// app's moment, see <see cref="SaveCommit"/>).
    /// </summary>
    public static class LocalStorage
    {
        static readonly AppStatic<Dictionary<string, object>> cache = new();

        static Dictionary<string, object> m_Cache => cache.GetOrCreate(static () => new Dictionary<string, object>(StringComparer.Ordinal));

        /// <summary>
        /// The cached value, else the file's, else <paramref name="defaultValue"/> (which is then written). Reading a key as
        /// another type than its cached value throws <see cref="InvalidCastException"/>. A damaged file (or one whose
        /// value has another type) throws <see cref="DamagedFileException"/> and nothing is cached; the file has by then
        /// been moved aside, so a later <see cref="SetItem{T}"/> cannot replace it.
        /// </summary>
        public static T GetItem<T>(string localStorageKey, T defaultValue, bool isObject)
        {
            if (m_Cache.TryGetValue(localStorageKey, out object cached)) return (T)cached;
            T value = ReadItem(localStorageKey, defaultValue, isObject);
            m_Cache[localStorageKey] = value;
            return value;
        }

        /// <summary>Updates a cached entry (an uncached key stays uncached) and replaces the key's file.</summary>
        public static void SetItem<T>(string localStorageKey, T value, bool isObject, SaveKind kind = SaveKind.Progress)
        {
            if (m_Cache.ContainsKey(localStorageKey)) m_Cache[localStorageKey] = value;
            WriteItem(localStorageKey, value, isObject, kind);
        }

        static T ReadItem<T>(string localStorageKey, T defaultValue, bool isObject)
        {
            var util = Instance;
            string file = JsonFilePath(localStorageKey);
            if (!util.IsFileExistInPersistentDataPath(file))
            {
                // The default is no news: it may wait for the next progress.
                WriteItem(localStorageKey, defaultValue, isObject, SaveKind.Stats);
                return defaultValue;
            }
            try
            {
                T value = isObject ? util.ReadFromPersistentData<T>(file) : (util.ReadFromPersistentData<LocalStorageTypeData<T>>(file) ?? throw new JsonException("no {\"data\":...} record")).data;
                // 1e400 reads as an infinity, which no later write could store again.
                if (value is double d && !double.IsFinite(d) || value is float f && !float.IsFinite(f)) throw new JsonException("a number that is not finite");
                return value;
            }
            catch (Exception e) when (IsDamage(e))
            {
                throw new DamagedFileException("Local storage file " + util.KeepDamagedFile(file, e, out _), e);
            }
        }

        static readonly AppStatic<object> writeFailureLogged = new();

        // A folder that cannot be written (full, read-only) costs the file copy only: the value stays in play, and
        // one line a run says so, whatever component wrote it.
        static void WriteItem<T>(string localStorageKey, T value, bool isObject, SaveKind kind)
        {
            string file = JsonFilePath(localStorageKey);
            try
            {
                if (isObject) Instance.WriteToPersistentData(file, value, false, kind);
                else Instance.WriteToPersistentData(file, new LocalStorageTypeData<T> { data = value }, false, kind);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (writeFailureLogged.Value != null) return;
                writeFailureLogged.Value = file;
                Instance.log.Error($"Local storage file {file} cannot be written ({e.Message}); its value lasts for this run only.");
            }
        }

        static readonly AppStatic<Dictionary<string, string>> fileNames = new();

        /// <summary>Keys are not escaped: one that cannot be part of a file name is a programming error. Kept per key, as every set asks.</summary>
        static string JsonFilePath(string localStorageKey)
        {
            var names = fileNames.GetOrCreate(static () => new Dictionary<string, string>(StringComparer.Ordinal));
            if (names.TryGetValue(localStorageKey, out string name)) return name;
            if (localStorageKey.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                throw new ArgumentException($"Local storage key '{localStorageKey}' cannot be part of a file name.", nameof(localStorageKey));
            return names[localStorageKey] = "ls_" + localStorageKey + ".json";
        }
    }
}
