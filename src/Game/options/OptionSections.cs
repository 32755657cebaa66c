/*
 * Turns each options section into rows of delegates that read and write the live options, so the
 * screen can draw and operate them without knowing what they hold. Rows picks a section's list
 * when the screen shows it; the screen then calls a row's Value to redraw and its Step or Press to
 * act. Setters on GameOptions store and apply a change and raise Changed, which makes the screen
 * read the values again. Sound and vibration go to the AudioManager instead, and a key binding
 * goes back through the host, since it needs a later key press.
 */
using System.Reflection;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Localisation;

namespace TowerRun.Game.Options;

/// <summary>The options screen's sections, each a list of rows over <see cref="GameOptions"/> and the sound switches.</summary>
public enum OptionSection { Sound, Display, Controls, Language, Accessibility, About }

/// <summary>Builds the rows of each section; the screen asks again whenever a section is shown.</summary>
public static class OptionSections
{
    /// <summary>
    /// The order is the tab order: the screen pairs its tab buttons with these entries by index,
    /// and Left/Right on the tab bar cycles through them.
    /// </summary>
    public static readonly OptionSection[] All =
        { OptionSection.Sound, OptionSection.Display, OptionSection.Controls, OptionSection.Language, OptionSection.Accessibility, OptionSection.About };

    /// <summary>
    /// The enum member's name is part of the key (Sound gives "options.tab.Sound"), so renaming a
    /// member needs the string tables changed too.
    /// </summary>
    public static string TitleKey(OptionSection s) => "options.tab." + s;

    /// <summary>What the controls section asks the screen for: listen for the next key and bind it to an action.</summary>
    public interface IHost
    {
        /// <summary>
        /// Returns before anything is bound; OptionsView only remembers the action here and binds
        /// it from OnFrame when a bindable key arrives.
        /// </summary>
        void ListenForKey(BoundAction action);
        void Notice(string text);
    }

    public static List<OptionRow> Rows(OptionSection section, App app, IHost host)
    {
        var o = GameOptions.Current;
        var t = Strings.Of(app);
        // About is the default arm, so a section added without its own arm would show the About
        // rows.
        return section switch
        {
            OptionSection.Sound => new List<OptionRow>
            {
                Volume("options.masterVolume", () => o.MasterVolume, v => o.MasterVolume = v),
                Volume("options.musicVolume", () => o.MusicVolume, v => o.MusicVolume = v),
                Volume("options.effectsVolume", () => o.EffectsVolume, v => o.EffectsVolume = v),
                Switch(t, "options.mute", () => !SoundOn(), on => Audio()?.ToggleSoundStatus(!on)),
                Switch(t, "options.vibration", ShockOn, on => Audio()?.ToggleShockStatus(on)),
            },
            OptionSection.Display => new List<OptionRow>
            {
                new() { LabelKey = "options.windowMode", Value = () => t[o.FullScreen ? "options.fullScreen" : "options.windowed"], Step = _ => o.FullScreen = !o.FullScreen },
                new()
                {
                    LabelKey = "options.frameCap",
                    Value = () => o.FrameCap == 0 ? t["options.unlimited"] : t.Format("options.fps", o.FrameCap),
                    Step = d => o.FrameCap = OptionRow.Cycle(GameOptions.FrameCaps, o.FrameCap, d),
                },
                Switch(t, "options.vsync", () => o.VSync, on => o.VSync = on),
            },
            OptionSection.Controls => ControlRows(o, t, host),
            OptionSection.Language => new List<OptionRow>
            {
                new()
                {
                    // The value's text is looked up as "language." plus the language's identifier,
                    // so each entry of Strings.Languages needs such a key.
                    LabelKey = "options.language",
                    Value = () => t["language." + o.Language],
                    Step = d => o.Language = OptionRow.Cycle(Strings.Languages, o.Language, d),
                },
            },
            OptionSection.Accessibility => new List<OptionRow>
            {
                Switch(t, "options.colourBlind", () => o.ColourBlind, on => o.ColourBlind = on),
                Switch(t, "options.reducedMotion", () => o.ReducedMotion, on => o.ReducedMotion = on),
                new() { LabelKey = "options.textSize", Value = () => o.TextSize + " %", Step = d => o.TextSize = OptionRow.Cycle(GameOptions.TextSizes, o.TextSize, d) },
                Switch(t, "options.highContrast", () => o.HighContrast, on => o.HighContrast = on),
            },
            _ => AboutRows(app, t),
        };
    }

    static List<OptionRow> ControlRows(GameOptions o, Strings t, IHost host)
    {
        var rows = new List<OptionRow>();
        foreach (var a in KeyBindings.Actions)
        {
            var action = a;
            // Shows the rebindable key together with the action's fixed ones; a rebinding replaces
            // only the former.
            rows.Add(new OptionRow { LabelKey = "action." + action, Value = () => KeyNames(t, o.KeysOf(action) | KeyBindings.Fixed(action)), Press = () => host.ListenForKey(action) });
        }
        // With neither Step nor Press this row is inactive, so the focus passes over it.
        rows.Add(new OptionRow { LabelKey = "options.padButtons", Value = () => t["options.padList"] });
        rows.Add(new OptionRow { LabelKey = "options.resetKeys", Value = () => t["options.reset"], Press = () => { o.ResetBindings(); host.Notice(t["options.keysReset"]); } });
        return rows;
    }

    static List<OptionRow> AboutRows(App app, Strings t)
    {
        string folder = app.Folders.DataDirectory;
        return new List<OptionRow>
        {
            new() { LabelKey = "about.version", Value = () => Version },
            new() { LabelKey = "about.font", Value = () => t["about.fontLicence"] },
            new() { LabelKey = "about.cjkFont", Value = () => t["about.cjkFontLicence"] },
            new() { LabelKey = "about.libraries", Value = () => t["about.librariesLicence"] },
            new() { LabelKey = "about.dataFolder", Value = () => t["about.open"], Press = () => app.Device.OpenFolder(folder) },
        };
    }

    /// <summary>The build's version: the informational version with the commit shortened to seven characters.</summary>
    public static string Version
    {
        get
        {
            string v = typeof(OptionSections).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
            // For "1.2.0+abcdef0123" plus is 5, so the first 13 characters stay: "1.2.0+abcdef0".
            // A suffix of seven characters or fewer is left whole.
            int plus = v.IndexOf('+');
            return plus >= 0 && v.Length > plus + 8 ? v[..(plus + 8)] : v;
        }
    }

    /// <summary>The keys of a set by their names in the tables, joined by " / ".</summary>
    public static string KeyNames(Strings t, Keys keys)
    {
        var names = new List<string>();
        // Names come out in the order of Bindable, whatever the set; Escape is tested separately
        // and goes last. An empty set gives an empty string.
        foreach (var k in KeyBindings.Bindable)
            if ((keys & k) != 0) names.Add(t["key." + k]);
        if ((keys & Keys.Escape) != 0) names.Add(t["key." + Keys.Escape]);
        return string.Join(" / ", names);
    }

    /// <summary>
    /// Stops at the ends instead of wrapping: 95 goes up to 100, and a press at 100 changes
    /// nothing.
    /// </summary>
    static OptionRow Volume(string label, Func<int> get, Action<int> set) => new()
    {
        LabelKey = label,
        Value = () => get() + " %",
        Step = d => set(Math.Clamp(get() + d * GameOptions.VolumeStep, 0, 100)),
    };

    /// <summary>
    /// With two states the direction doesn't matter, so Left, Right and a press all flip the value
    /// read at that moment.
    /// </summary>
    static OptionRow Switch(Strings t, string label, Func<bool> get, Action<bool> set) => new()
    {
        LabelKey = label,
        Value = () => t[get() ? "options.on" : "options.off"],
        Step = _ => set(!get()),
    };

    static AudioManager Audio() => ScreenEffects.Audio();
    /// <summary>
    /// Without an AudioManager sound counts as on, so the mute row shows off and switching it does
    /// nothing.
    /// </summary>
    static bool SoundOn() => Audio()?.isSoundEnabled ?? true;
    static bool ShockOn() => Audio()?.isShockEnabled ?? true;
}
