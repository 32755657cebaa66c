/*
 * Drives the shop scene by pointer and keys, then checks the outcome in several places: the action
 * button's sprite, the gold on screen, the preferences and the save file. OpenShop starts a game
 * with no scene, seeds save and preferences, and only then opens the shop, so the scene comes up
 * on the seeded state. Tests reach the open shop through the static Shop property and step game
 * time after a press or drag before they assert. Tests about lasting results relaunch and read
 * what the next run finds.
 */
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The shop scene, used through the pointer: tabs, cells, the action button, the video gold and back.</summary>
public sealed class SkinViewTests
{
    /// <summary>
    /// Gold is written only when no data folder is passed: a given folder keeps its own save and
    /// the gold argument is ignored. The character and sound preferences are set either way. Sound
    /// 0 is the audible setting, as the sound test below shows.
    /// </summary>
    static GameTestApp OpenShop(int gold = 0, int roleIndex = 1, int sound = 0, string dataDirectory = null)
    {
        var game = GameTestApp.Start(dataDirectory, scene: null);
        if (dataDirectory == null) game.WriteSave(gold: gold);
        game.Prefs.SetInt(PrefKeys.RoleIndex, roleIndex);
        game.Prefs.SetInt(PrefKeys.isSoundEnabled, sound);
        game.Open(GameContent.SkinScene);
        game.StepSeconds(1.5f);
        return game;
    }

    /// <summary>
    /// Reads the static instance anew on each use, so it follows the scene when the shop is opened
    /// again in another game.
    /// </summary>
    static SkinView Shop => SkinView.instance;

    static void Tap(GameTestApp game, Component c) => Pointer.Tap(game, c.Transform);

    /// <summary>Opens the cube tab, taps cube skin k and presses the action button; waits for the press to act.</summary>
    static void BuyCube(GameTestApp game, int k)
    {
        Tap(game, Shop.skinBtn);
        // A tap aims at the cell's screen position at that moment, so the tab gets a second to
        // come into place first.
        game.StepSeconds(1f);
        Tap(game, Shop.Cell(ItemType.Skin, k));
        Tap(game, Shop.button);
        game.StepSeconds(0.3f);
    }

    /// <summary>
    /// The button's state is told by its sprite name: btn_price_k while item k is unbought, btn_use
    /// once bought, btn_inuse when equipped.
    /// </summary>
    static string Look(SkinView shop) => shop.button.Sprite.Name;

    /// <summary>
    /// The price is 10000, so 9999 is one short and changes nothing, 10000 is just enough and
    /// leaves 0, and 25000 leaves 15000.
    /// </summary>
    public static TheoryData<int, bool, int, string> PriceCases() => new()
    {
        // gold, cube skin 3 bought, gold after, action button after the press
        { 9999, false, 9999, "btn_price_3" },
        { 10000, true, 0, "btn_use" },
        { 25000, true, 15000, "btn_use" },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void Buying_cube_skin_3_takes_10000_gold_and_does_not_equip_it(int gold, bool bought, int goldAfter, string look)
    {
        using var game = OpenShop(gold);
        Tap(game, Shop.skinBtn);
        game.StepSeconds(1f);
        Tap(game, Shop.Cell(ItemType.Skin, 3));
        // Selecting the cell alone buys nothing: the price shows in all three cases, even with
        // 25000 gold.
        Assert.Equal("btn_price_3", Look(Shop));
        Assert.Equal("fx_3", Shop.Cell(ItemType.Skin, 3).SceneObject.GetComponent<Image>().Sprite.Name);

        Tap(game, Shop.button);
        game.StepSeconds(0.3f);
        Assert.Equal(look, Look(Shop));
        Assert.Equal(goldAfter, game.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal(goldAfter.ToString(), Shop.golgTxt.Value);
        // isUnlock is true while the item is still locked and turns false when it is bought, hence
        // the negation here and on the save.
        Assert.Equal(!bought, Shop.Cell(ItemType.Skin, 3).isUnlock);
        // The fallback of 1 lets an unset key count as skin 1 equipped; a purchase that also
        // equipped would give 3.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.SkinIndex, 1));
        var save = game.ReadSave();
        Assert.Equal(goldAfter, save.gold);
        // Skins are numbered from 1 but the saved list starts at 0, so skin 3 is entry 2.
        Assert.Equal(!bought, save.cubeInfos[2].isUnlock);
        // Short of gold the press says how much is missing and points at the gold video; a purchase is celebrated.
        var notice = game.App.Scenes.FindObject(Notice.ObjectName);
        // The refused case has 9999 of 10000 gold, so exactly 1 is missing.
        Assert.Equal(bought ? TowerRun.Engine.Localisation.Strings.Current[SkinView.Unlocked] : "Need 1 more gold", notice?.GetComponentInChildren<Text>().Value);
        if (!bought) Assert.True(Shop.videoButton.LocalScale.X > 1.01f, "the gold video does not swell");
    }

    // Steps the keys' focus with the key until it is on the cell of item k, within as many presses as the shop has buttons.
    static void FocusCell(GameTestApp game, Keys key, int k)
    {
        // Focus is checked before each press, so a cell that already has it costs no key. The
        // limit turns an unreachable cell into a failure instead of an endless loop.
        for (int i = 0; i < 30; i++)
        {
            // With no layer, no focus, or focus on something that is not a cell, the pattern does
            // not match and the key is pressed again.
            if (UiSystem.Of(game.App).TopLayer()?.Focused?.SceneObject.GetComponent<ItemInfo>() is { itemIndex: var at } && at == k) return;
            game.TapKey(key);
        }
        Assert.Fail($"the keys never reach the cell of item {k}");
    }

    /// <summary>
    /// Covers the whole purchase without a pointer: focus turns the page, Enter selects the cell,
    /// Down leads to the action button and Enter buys.
    /// </summary>
    [Fact]
    public void With_the_keys_alone_a_character_on_the_second_page_is_shown_bought_and_kept()
    {
        using var game = OpenShop(gold: 99999);
        // CurrentNumber counts from 0, so the second page is 1.
        var pager = Shop.roleScrollView.SceneObject.GetComponent<tavik.Scroll.RollScroll>();
        Assert.Equal(0, pager.CurrentNumber);

        // Right reads across the grid as down does; the focus on a cell of page 2 brings that page into view.
        FocusCell(game, Keys.Right, 6);
        game.StepSeconds(1f);
        Assert.Equal(1, pager.CurrentNumber);
        game.TapKey(Keys.Enter);
        Assert.Equal("btn_price_6", Look(Shop));

        // Stops as soon as the action button has focus. If 30 presses never reach it, Enter lands
        // elsewhere and the gold check below fails.
        for (int i = 0; i < 30 && UiSystem.Of(game.App).TopLayer()?.Focused?.Transform != Shop.button.Transform; i++) game.TapKey(Keys.Down);
        game.TapKey(Keys.Enter);
        game.StepSeconds(0.3f);
        int gold = 99999 - SkinView.Price(6);
        Assert.Equal(gold, game.Prefs.GetInt(PrefKeys.gold));

        // No scene is opened, so the values come from the save file the shop left; entry 5 is
        // character 6.
        using var next = game.Relaunch(scene: null);
        Assert.False(next.ReadSave().roleInfos[5].isUnlock);
        Assert.Equal(gold, next.ReadSave().gold);
    }

    [Fact]
    public void Short_of_gold_the_line_names_the_missing_amount_with_thousands()
    {
        using var game = OpenShop(1003);
        Tap(game, Shop.skinBtn);
        game.StepSeconds(1f);
        Tap(game, Shop.Cell(ItemType.Skin, 2));
        Tap(game, Shop.button);
        game.StepSeconds(0.3f);
        // Cube skin 2 costs 5000: 5000 - 1003 = 3997, written with a thousands separator.
        Assert.Equal("Need 3,997 more gold", game.App.Scenes.FindObject(Notice.ObjectName).GetComponentInChildren<Text>().Value);
    }

    [Fact]
    public void Only_pages_that_hold_items_are_shown()
    {
        using var game = OpenShop();
        foreach (var scroll in new[] { Shop.roleScrollView, Shop.skinScrollView })
        {
            // Both lists come to two pages, and the dot count must match the page count. A page
            // made up only of placeholder cells fails the loop below.
            Assert.Equal(2, scroll.Content.ChildCount);
            Assert.Equal(2, scroll.Transform.GetChild(0).GetChild(1).ChildCount); // the page dots
            for (int p = 0; p < scroll.Content.ChildCount; p++)
                Assert.Contains(scroll.Content.GetChild(p).Children, cell => !ItemInfo.IsPlaceholder(cell));
        }
    }

    [Fact]
    public void A_second_press_equips_the_bought_skin()
    {
        // The gold is exactly the price of skin 3, so the second press has nothing left to spend
        // and can only equip.
        var game = OpenShop(10000);
        BuyCube(game, 3);
        Tap(game, Shop.button);
        game.StepSeconds(0.3f);
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.SkinIndex));
        Assert.Equal("btn_inuse", Look(Shop));
        // The cell's second child is the equipped mark; it must move from skin 1 to skin 3, not
        // show on both.
        Assert.True(Shop.Cell(ItemType.Skin, 3).Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(Shop.Cell(ItemType.Skin, 1).Transform.GetChild(1).SceneObject.ActiveSelf);

        Tap(game, Shop.button); // the in-use look does nothing
        game.StepSeconds(0.3f);
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.SkinIndex));
        game.Dispose();
    }

    /// <summary>
    /// False quits normally before starting again. True starts on a copy of the data folder taken
    /// before the old game is disposed, so anything written only on quitting would be missing.
    /// </summary>
    public static TheoryData<bool> KillCases() => new() { false, true };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void A_purchase_and_the_choice_survive_a_relaunch_or_a_kill_right_after(bool killed)
    {
        var game = OpenShop(10000);
        BuyCube(game, 3);
        Tap(game, Shop.button);
        game.StepSeconds(0.3f);

        var next = Pointer.RelaunchOrKill(game, killed);
        using (next)
        {
            var save = next.ReadSave();
            Assert.Equal(0, save.gold);
            Assert.False(save.cubeInfos[2].isUnlock);
            Assert.Equal(0, next.Prefs.GetInt(PrefKeys.gold));
            Assert.Equal(3, next.Prefs.GetInt(PrefKeys.SkinIndex));
            // The next run's tower wears it.
            var player = next.App.Scenes.FindObject("Player");
            // The relaunch opens its default scene, where the stored SkinIndex of 3 must reach the
            // player's material.
            Assert.Equal("skin3", player.GetComponentInChildren<MeshRenderer>().Material.Name);
        }
    }

    [Fact]
    public void Tapping_the_equipped_item_shows_in_use_and_its_normal_look()
    {
        using var game = OpenShop();
        // OpenShop equips character 1 by default, so this cell shows the in-use button, while
        // unbought character 2 shows its price and a pt_ sprite in place of pq_.
        Tap(game, Shop.Cell(ItemType.Role, 1));
        Assert.Equal("btn_inuse", Look(Shop));
        Assert.Equal("pq_1", Shop.Cell(ItemType.Role, 1).SceneObject.GetComponent<Image>().Sprite.Name);
        Tap(game, Shop.Cell(ItemType.Role, 2));
        Assert.Equal("btn_price_2", Look(Shop));
        Assert.Equal("pt_2", Shop.Cell(ItemType.Role, 2).SceneObject.GetComponent<Image>().Sprite.Name);
    }

    [Fact]
    public void Opening_with_character_6_shows_page_1_and_character_6()
    {
        using var game = OpenShop(roleIndex: 6);
        Assert.Equal(ItemType.Role, Shop.itemType);
        // With two pages, scroll position 0 is the first page and 1 the second, the one that holds
        // character 6.
        Assert.Equal(1f, Shop.roleScrollView.HorizontalNormalizedPosition, 3);
        Assert.Equal(new[] { "dot_off", "dot_on" }, Dots(Shop));
        var roles = Shop.skinObj.GetChild(1);
        // The preview models are children counted from 0, so only child 5 may be active for
        // character 6.
        for (int i = 0; i < roles.ChildCount; i++) Assert.Equal(i == 5, roles.GetChild(i).SceneObject.ActiveSelf);
        Assert.True(Shop.Cell(ItemType.Role, 6).Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the sprite names in child order, left entry first, so a test can compare the whole row
    /// at once.
    /// </summary>
    static string[] Dots(SkinView shop) =>
        Enumerable.Range(0, shop.imageFlag.ChildCount).Select(i => shop.imageFlag.GetChild(i).SceneObject.GetComponent<Image>().Sprite.Name).ToArray();

    [Fact]
    public void Dragging_the_list_a_page_on_glides_there_and_marks_its_dot()
    {
        using var game = OpenShop();
        Assert.Equal(new[] { "dot_on", "dot_off" }, Dots(Shop));
        var view = (RectTransform)Shop.roleScrollView.Transform;
        // The drag starts 300 right of the middle and moves left in ten steps of 40, one per
        // frame, ending 400 further left. The wait after release lets the page finish gliding.
        var from = view.ScreenCenter + new System.Numerics.Vector2(300f, 0f);
        game.Test.Pointer.Press(from);
        game.Step();
        for (int i = 1; i <= 10; i++)
        {
            game.Test.Pointer.MoveTo(from - new System.Numerics.Vector2(40f * i, 0f));
            game.Step();
        }
        game.Test.Pointer.Release();
        game.StepSeconds(1.5f);
        Assert.Equal(1f, Shop.roleScrollView.HorizontalNormalizedPosition, 2);
        Assert.Equal(new[] { "dot_off", "dot_on" }, Dots(Shop));
    }

    [Fact]
    public void The_preview_turns_slowly()
    {
        using var game = OpenShop();
        float before = Shop.skinObj.LocalEulerAngles.Y;
        game.StepSeconds(1f);
        // Adding 360 before the remainder handles the wrap past a full turn: from 350 to 20 gives
        // (20 - 350 + 360) % 360 = 30.
        float turned = (Shop.skinObj.LocalEulerAngles.Y - before + 360f) % 360f;
        Assert.InRange(turned, 20f, 60f);
    }

    /// <summary>
    /// The stored value runs against the key's name: 0 plays the clicks and 1 silences them.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_shops_clicks_follow_the_sound_setting(int stored, bool heard)
    {
        using var game = OpenShop(sound: stored);
        var backend = new RecordingAudioBackend();
        // The recorder goes in after the shop has opened, so it hears only the sounds of the two
        // taps below.
        AudioSystem.Of(game.App).Backend = backend;
        Tap(game, Shop.skinBtn);
        Tap(game, Shop.Cell(ItemType.Skin, 2));
        Assert.Equal(heard, backend.Played().Contains(SkinView.ClickClip));
    }

    [Fact]
    public void The_video_pays_1000_gold_that_survives_a_relaunch()
    {
        var game = OpenShop(500);
        var ads = ScriptedAds.Install(VideoOutcome.Rewarded);
        var video = game.App.Scenes.FindObject("AddGold");
        Pointer.Tap(game, video.Transform);
        Assert.Equal(1500, game.Prefs.GetInt(PrefKeys.gold));
        Assert.Equal("1500", Shop.golgTxt.Value);
        game.StepSeconds(1.5f);
        ads.Next = VideoOutcome.Closed;
        Pointer.Tap(game, video.Transform); // closed early: nothing
        Assert.Equal(1500, game.Prefs.GetInt(PrefKeys.gold));
        // Both videos did play, so the unchanged gold comes from the early close and not from a
        // tap that was ignored.
        Assert.Equal(2, ads.Videos);
        Assert.Empty(ads.Events);

        using var next = game.Relaunch();
        Assert.Equal(1500, next.ReadSave().gold);
    }

    [Fact]
    public void Back_returns_to_the_saved_level_behind_the_fade()
    {
        var game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: 10, level: 3, total: 3);
        game.Open(GameContent.SkinScene);
        game.StepSeconds(1f);
        Pointer.Tap(game, game.App.Scenes.FindObject("Back").Transform);
        // The loading image must already be up right after the tap, before the level scene has
        // replaced the shop.
        Assert.True(Shop.loadingImg.SceneObject.ActiveSelf);
        game.StepUntilScene("3", 120);
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.LevelIndex));
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.gold));
        game.Dispose();
    }

    /// <summary>
    /// The preference says 700 and the save file 1000, so the result shows which one wins: the shop
    /// displays the preference and the save is brought into line with it.
    /// </summary>
    [Fact]
    public void The_shop_opened_from_a_level_shows_the_gold_the_level_left()
    {
        using var game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: 1000);
        game.Open("1");
        game.StepSeconds(0.5f);
        game.Prefs.SetInt(PrefKeys.gold, 700); // spent on the home screen, not yet in the save file
        game.Manager.GoSkin();
        game.StepUntilScene(GameContent.SkinScene, 120);
        game.StepSeconds(0.5f);
        Assert.Equal("700", Shop.golgTxt.Value);
        Assert.Equal(700, game.ReadSave().gold);
    }
}
