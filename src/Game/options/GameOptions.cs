using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Localisation;

namespace TowerRun.Game.Options;

/// <summary>
/// The player's options beyond the sound and vibration switches: volumes, frame cap and vertical sync, language,
/// accessibility and key bindings. Kept in the preference store; a stored value that is not one the game offers is
/// reported in one line and its default used. <see cref="Apply"/> hands them to the engine (mix, frame rate, display,
/// bindings) and the string tables; every setter applies at once.
/// </summary>
public sealed class GameOptions
{
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };
    public static readonly int[] TextSizes = { 100, 125, 150 };
    public const int VolumeStep = 10;

    static readonly AppStatic<GameOptions> slot = new();

    readonly App app;
    readonly KeyBindings bindings;
    int master, music, effects, frameCap, textSize;
    bool vsync, colourBlind, reducedMotion, highContrast;
    string language;

    /// <summary>Raised after any option changed (screens redraw, texts resize).</summary>
    public event Action Changed;

    GameOptions(App app)
    {
        this.app = app;
        bindings = app.Controls.Bindings;
        Load();
    }

    /// <summary>The options of the current app, read from its preferences on first use and applied.</summary>
    public static GameOptions Current => slot.GetOrCreate(() =>
    {
        var options = new GameOptions(App.Current);
        options.Apply();
        return options;
    });

    public int MasterVolume { get => master; set => Set(ref master, Volume(value), PrefKeys.MasterVolume); }
    public int MusicVolume { get => music; set => Set(ref music, Volume(value), PrefKeys.MusicVolume); }
    public int EffectsVolume { get => effects; set => Set(ref effects, Volume(value), PrefKeys.EffectsVolume); }
    /// <summary>Frames a second the game aims at; 0 for as many as the machine draws.</summary>
    public int FrameCap { get => frameCap; set => Set(ref frameCap, Array.IndexOf(FrameCaps, value) >= 0 ? value : frameCap, PrefKeys.FrameCap); }
    public bool VSync { get => vsync; set => Set(ref vsync, value, PrefKeys.VSync); }
    public bool ColourBlind { get => colourBlind; set => Set(ref colourBlind, value, PrefKeys.ColourBlind); }
    /// <summary>No camera shake, no red flash, gentler camera turns.</summary>
    public bool ReducedMotion { get => reducedMotion; set => Set(ref reducedMotion, value, PrefKeys.ReducedMotion); }
    public bool HighContrast { get => highContrast; set => Set(ref highContrast, value, PrefKeys.HighContrast); }
    /// <summary>Text size in per cent of the layouts' own.</summary>
    public int TextSize { get => textSize; set => Set(ref textSize, Array.IndexOf(TextSizes, value) >= 0 ? value : textSize, PrefKeys.TextSize); }

    public string Language
    {
        get => language;
        set
        {
            if (!Strings.IsLanguage(value) || value == language) return;
            language = value;
            app.Preferences.SetString(PrefKeys.Language, value);
            Apply();
        }
    }

    /// <summary>Whether the window fills the screen (kept with the window's placement, as F11 keeps it).</summary>
    public bool FullScreen
    {
        get => app.Device.FullScreen;
        set { app.Device.FullScreen = value; Changed?.Invoke(); }
    }

    public Keys KeysOf(BoundAction action) => bindings[action];

    /// <summary>Puts an action on one key; null when done, else the action that already has the key (nothing changes).</summary>
    public BoundAction? Rebind(BoundAction action, Keys key)
    {
        var holder = bindings.Holder(key, action);
        if (holder != null) return holder;
        if (!bindings.TryBind(action, key)) return action;
        StoreBindings();
        Changed?.Invoke();
        return null;
    }

    public void ResetBindings()
    {
        bindings.ResetToDefaults();
        StoreBindings();
        Changed?.Invoke();
    }

    void StoreBindings()
    {
        foreach (var a in KeyBindings.Actions) app.Preferences.SetInt(PrefKeys.KeysPrefix + a, (int)bindings[a]);
    }

    static int Volume(int value) => Math.Clamp(value, 0, 100);

    void Set<T>(ref T field, T value, string key)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        var p = app.Preferences;
        switch (value)
        {
            case bool b: p.SetInt(key, b ? 1 : 0); break;
            case int i: p.SetInt(key, i); break;
        }
        Apply();
    }

    /// <summary>Hands every option to what uses it, then tells the screens.</summary>
    public void Apply()
    {
        AudioSystem.Of(app).SetMix(master / 100f, effects / 100f, music / 100f);
        app.Time.TargetFrameRate = frameCap;
        app.Device.VSync = vsync;
        var strings = Strings.Of(app);
        strings.Language = language;
        strings.TextSize = textSize;
        ContentTextures.ShowHazardMarks(app, colourBlind);
        Changed?.Invoke();
    }

    void Load()
    {
        master = ReadInt(PrefKeys.MasterVolume, 100, v => v is >= 0 and <= 100);
        music = ReadInt(PrefKeys.MusicVolume, 100, v => v is >= 0 and <= 100);
        effects = ReadInt(PrefKeys.EffectsVolume, 100, v => v is >= 0 and <= 100);
        frameCap = ReadInt(PrefKeys.FrameCap, 60, v => Array.IndexOf(FrameCaps, v) >= 0);
        textSize = ReadInt(PrefKeys.TextSize, 100, v => Array.IndexOf(TextSizes, v) >= 0);
        vsync = ReadBool(PrefKeys.VSync);
        colourBlind = ReadBool(PrefKeys.ColourBlind);
        reducedMotion = ReadBool(PrefKeys.ReducedMotion);
        highContrast = ReadBool(PrefKeys.HighContrast);
        language = ReadLanguage();
        LoadBindings();
    }

    int ReadInt(string key, int fallback, Func<int, bool> valid)
    {
        var p = app.Preferences;
        if (!p.HasKey(key)) return fallback;
        if (p.GetValue(key) is int v && valid(v)) return v;
        Reject(key, fallback);
        return fallback;
    }

    bool ReadBool(string key) => ReadInt(key, 0, v => v is 0 or 1) == 1;

    string ReadLanguage()
    {
        var p = app.Preferences;
        if (!p.HasKey(PrefKeys.Language)) return Strings.English;
        if (p.GetValue(PrefKeys.Language) is string s && Strings.IsLanguage(s)) return s;
        Reject(PrefKeys.Language, Strings.English);
        return Strings.English;
    }

    void LoadBindings()
    {
        var p = app.Preferences;
        Span<Keys> stored = stackalloc Keys[KeyBindings.Actions.Length];
        bool any = false;
        foreach (var a in KeyBindings.Actions)
        {
            string key = PrefKeys.KeysPrefix + a;
            any |= p.HasKey(key);
            stored[(int)a] = p.HasKey(key) ? (Keys)(ushort)Math.Clamp(p.GetInt(key, -1), 0, ushort.MaxValue) : KeyBindings.Default(a);
        }
        bindings.ResetToDefaults();
        if (!any) return;
        if (!KeyBindings.IsValid(stored))
        {
            Reject(PrefKeys.KeysPrefix + "…", "the default keys");
            return;
        }
        foreach (var a in KeyBindings.Actions) bindings.TryBind(a, stored[(int)a]);
    }

    void Reject(string key, object fallback) =>
        app.Log.Warning($"Option '{key}' in the preferences holds {Describe(app.Preferences.GetValue(key))}, which is not a choice; using {fallback}.");

    static string Describe(object value) => value switch
    {
        null => "nothing readable",
        string s => $"\"{s}\"",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture),
    };
}
