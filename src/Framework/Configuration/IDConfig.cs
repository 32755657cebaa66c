namespace tavik.Configuration;

/// <summary>
/// The per-platform identifiers and switches packaged with the app. Lookups walk the lists in order, so a later
/// duplicate overrides an earlier one.
/// </summary>
public class IDConfig
{
    public List<Toggle> toggle = new();
    public List<KV> kv = new();
    public List<PushItem> push = new();

    public class Toggle
    {
        public string name;
        public bool on;
    }

    public class KV
    {
        public string key;
        public string value;
    }

    /// <summary>A push notification entry; parsed with the rest, read by nothing yet.</summary>
    public class PushItem
    {
        public string Name;
        public bool Toggle;
        public string Type;
        public string Date;
        public string Text;
    }

    /// <summary>The record of a packaged file, cached under "IDConfig" whatever file a later call names.</summary>
    public static IDConfig Create(string jsonFileName) => TavikUtil.Instance.GetConfig<IDConfig>(jsonFileName, "IDConfig");

    /// <summary>The value of the last entry with this key (compared exactly); null when there is none.</summary>
    public string GetValue(string key)
    {
        string found = null;
        if (kv == null) return null;
        for (int i = 0; i < kv.Count; i++)
            if (kv[i] != null && string.Equals(kv[i].key, key, StringComparison.Ordinal)) found = kv[i].value;
        return found;
    }

    /// <summary>Whether the last switch of this name is on; false when there is none.</summary>
    public bool GetToggle(string name)
    {
        bool found = false;
        if (toggle == null) return false;
        for (int i = 0; i < toggle.Count; i++)
            if (toggle[i] != null && string.Equals(toggle[i].name, name, StringComparison.Ordinal)) found = toggle[i].on;
        return found;
    }
}
