/*
 * Guards the translations in two ways. One test compares the English and Chinese tables key by key
 * and looks up every character in the fonts. The other opens each listed screen in each language,
 * switches the language while it is open, and measures every visible text against its box. Both
 * use MissingGlyphs, and the second measures through ShippedFonts, so the font files must lie in
 * the assets folder beside the test binaries.
 */
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Engine.Localisation;
using TowerRun.Game.Options;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Options;

/// <summary>The two string tables, the fonts that draw them, and every screen in each language at the largest text size.</summary>
public sealed class LanguageTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "assets");
    static readonly TrueTypeFont Latin = new(Path.Combine(Content, "fonts", "Comfortaa-Bold.ttf"));
    static readonly TrueTypeFont Cjk = new(Path.Combine(Content, "fonts", "WenQuanYiMicroHei-Subset.ttf"));

    /// <summary>The glyphs as the renderer takes them: ASCII and Latin-1 from the bold font, the rest from the subset.</summary>
    sealed class ShippedFonts : ITextMetrics
    {
        /// <summary>
        /// Codes up to 0xFF are measured in the Latin font and higher ones in the subset. A
        /// character the subset lacks falls back to the Latin font, so measuring still gives a
        /// width: "A" (0x41) uses Latin, "选" (0x9009) uses the subset if it is there.
        /// </summary>
        public float Advance(int c, float size) => (c <= 0xFF || !Cjk.Has(c) ? Latin : Cjk).Advance(c, size);
    }

    static IReadOnlyDictionary<string, string> Table(string lang)
    {
        using var test = GameTestApp.Start(scene: null);
        // Copied into a new dictionary because the app that owns the table is disposed on return.
        return new Dictionary<string, string>(Strings.Of(test.App).Table(lang));
    }

    /// <summary>Characters of a text that no shipped font draws (ASCII from the bold font, everything else from the subset the tool cut).</summary>
    static string MissingGlyphs(string text)
    {
        var missing = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            // The index goes by reference so that a character made of two chars can be read as one
            // code point and the loop goes on after it.
            int c = TextLines.CodepointAt(text, ref i);
            bool has = c <= 0x7E ? Latin.Has(c) : Cjk.Has(c);
            // A line break is not drawn, so it needs no glyph.
            if (!has && c != '\n') missing.Append(char.ConvertFromUtf32(c));
        }
        return missing.ToString();
    }

    [Fact]
    public void BothTablesHoldTheSameKeysAndEveryCharacterHasAGlyph()
    {
        var en = Table(Strings.English);
        var zh = Table(Strings.SimplifiedChinese);
        // Except works one way only, so both directions are needed: the first finds keys missing
        // in Chinese, the second those missing in English.
        Assert.Empty(en.Keys.Except(zh.Keys));
        Assert.Empty(zh.Keys.Except(en.Keys));
        foreach (var (lang, table) in new[] { ("en", en), ("zh", zh) })
            foreach (var (key, text) in table)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{lang} {key} is empty");
                string missing = MissingGlyphs(text);
                Assert.True(missing.Length == 0, $"{lang} {key} uses {missing}, which the fonts lack: run tools/CjkFont/make-subset.sh");
            }
    }

    /// <summary>A screen of the game and how to get there from the home screen of level 1.</summary>
    public static readonly Dictionary<string, Action<GameTestApp>> Screens = new()
    {
        ["home"] = _ => { },
        ["settings"] = g => g.Manager.ControlSetView(true),
        ["pause menu"] = g => PauseMenu.instance.Open(),
        ["level complete"] = g => g.Manager.ControlPassView(true),
        ["level failed"] = g => g.Manager.ControlOverView(true),
        ["reward boxes"] = g => g.Manager.ControlRewardView(true),
        ["offline"] = g => g.Manager.ControlOffLineView(true),
        ["leaderboard"] = g => SDKManager.Instance.ShowLeaderboard(),
        ["feedback"] = g => FeedbackForm.Open(),
        ["shop"] = g => g.Open(TowerRun.Game.Content.GameContent.SkinScene),
        ["options: sound"] = g => OpenOptions(OptionSection.Sound),
        ["options: display"] = g => OpenOptions(OptionSection.Display),
        ["options: controls"] = g => OpenOptions(OptionSection.Controls),
        ["options: language"] = g => OpenOptions(OptionSection.Language),
        ["options: accessibility"] = g => OpenOptions(OptionSection.Accessibility),
        ["options: about"] = g => OpenOptions(OptionSection.About),
    };

    static void OpenOptions(OptionSection section)
    {
        OptionsView.instance.Open();
        OptionsView.instance.ShowSection(section);
    }

    /// <summary>
    /// Pairs each screen with each language, so the 16 screens give 32 cases for two languages. A
    /// new entry in Screens is covered without further change.
    /// </summary>
    public static TheoryData<string, string> ScreensInEachLanguage()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in Screens.Keys)
            foreach (var lang in Strings.Languages) data.Add(screen, lang);
        return data;
    }

    static List<Text> ShownTexts(App app)
    {
        var texts = new List<Text>();
        // Hidden, disabled and empty texts are left out, since they put nothing on the screen that
        // could overflow or be in the wrong language.
        foreach (var t in app.Scenes.FindAll<Text>())
            if (t.SceneObject.ActiveInHierarchy && t.Enabled && !string.IsNullOrEmpty(t.Value)) texts.Add(t);
        return texts;
    }

    [Theory]
    [MemberData(nameof(ScreensInEachLanguage))]
    public void EveryScreenShowsOnlyItsLanguageAndFitsAt150PerCentIn540By960(string screen, string lang)
    {
        using var game = GameTestApp.Start(configure: o => o.Device.SetScreenSize(540, 960));
        game.StepSeconds(0.5f);
        string other = lang == Strings.English ? Strings.SimplifiedChinese : Strings.English;
        var own = new HashSet<string>(Strings.Of(game.App).Table(lang).Values);
        var foreign = new HashSet<string>(Strings.Of(game.App).Table(other).Values);
        // Words that read the same in both languages are taken out, or a correct text would be
        // reported as foreign.
        foreign.ExceptWith(own);
        // Start in the other language and switch on the open screen: what it shows must follow at once.
        GameOptions.Current.Language = other;
        // Set before the screen opens, so its texts are built at 150 % in the other language and
        // only the language changes afterwards.
        GameOptions.Current.TextSize = 150;
        Screens[screen](game);
        game.StepSeconds(1.5f);
        GameOptions.Current.Language = lang;
        // One frame is all the screen gets to redraw its texts in the new language.
        game.Step();

        var metrics = new ShippedFonts();
        var lines = new List<(int, int, float)>();
        // Faults are collected rather than asserted one at a time, so a single run names every bad
        // text on the screen.
        var faults = new List<string>();
        foreach (var text in ShownTexts(game.App))
        {
            string where = text.SceneObject.Name + " under " + text.Transform.Parent?.SceneObject.Name;
            // Only a text equal to a whole table entry is caught; one put together from an entry
            // and a number passes this check.
            if (foreign.Contains(text.Value)) faults.Add($"{where} shows the {other} \"{text.Value}\"");
            string missing = MissingGlyphs(text.Value);
            if (missing.Length > 0) faults.Add($"{where} shows \"{text.Value}\", whose {missing} no font draws");
            var box = ((RectTransform)text.Transform).Rect;
            // Fit looks for a size between the text's own and its minimum, taken as at least 1.
            // Fits then judges that size with the same list of lines, so the two calls must stay
            // in this order.
            float size = TextLines.Fit(text, box.Width, box.Height, text.FontSize, Math.Max(1, text.MinFontSize), metrics, lines);
            if (!TextLines.Fits(text, box.Width, box.Height, size, lines))
                faults.Add($"{where}: \"{text.Value}\" overflows its {box.Width:F0} × {box.Height:F0} box even at {size:F0}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
