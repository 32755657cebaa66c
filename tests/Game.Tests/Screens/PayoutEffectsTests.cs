/*
 * Checks the effects that pay out gold and items: the rolling counter, the reward-box prize and
 * the burst of coins. The constructor opens scene 1 with 1000 gold and shows the reward view, and
 * the tests build their own small counters and prizes under that view's transform. Gold is
 * credited to the store at once while the text and the coins follow over time, so the tests step
 * the clock to chosen moments of the animation and look at what is on screen there.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Screens;

/// <summary>The gold counter that credits and rolls, the prize of the reward boxes and the coin burst.</summary>
public sealed class PayoutEffectsTests : IDisposable
{
    readonly GameTestApp game;
    readonly RectTransform root;

    public PayoutEffectsTests()
    {
        game = GameTestApp.Start(scene: null);
        game.WriteSave(gold: 1000);
        game.Open("1");
        game.StepSeconds(0.5f);
        root = (RectTransform)game.Manager.rewardView.Transform;
        // The test objects hang under the reward view, so it has to be open for them to be active.
        game.Manager.ControlRewardView(true);
    }

    public void Dispose() => game.Dispose();

    // A counter with TextAnim and the coins' target beside it, as the paying screens lay them out.
    (Text Text, TextAnim Anim, RectTransform Target) Counter()
    {
        // Text and target share this group. The coins make the target's parent spring, so it is
        // the group's scale that the tests check afterwards.
        var group = Ui.Create("TestCounter", root, new Vector2(0f, 1f), new Vector2(200f, -100f), new Vector2(300f, 100f));
        var text = Ui.Create("Gold", group).AddText("", 60, Color.White);
        var anim = text.SceneObject.AddComponent<TextAnim>();
        return (text, anim, Ui.Create("target", group));
    }

    [Fact]
    public void TwoCreditsInARowPayBothAndTheSecondRollStartsWhereTheFirstEnds()
    {
        var (text, anim, _) = Counter();
        Assert.Equal("1000", text.Value);

        anim.AniText(100);
        anim.AniText(50);
        // Both credits are booked before a single frame of the roll: 1000 + 100 + 50.
        Assert.Equal(1150, GameView.Current.gold);
        Assert.Equal(1150, game.Prefs.GetInt(PrefKeys.gold));
        game.StepSeconds(0.55f); // the first roll is over, the second has just begun from its end
        // The second roll runs from 1100 to 1150, and this early it must still be in the lower
        // half of that way.
        Assert.InRange(int.Parse(text.Value), 1100, 1125);
        game.StepSeconds(0.5f);
        Assert.Equal("1150", text.Value);
    }

    /// <summary>
    /// The amount is the number after "gold" in the object's name, with the "(Clone)" ending
    /// ignored. Without a number nothing is paid, but the coins fly all the same.
    /// </summary>
    [Theory]
    [InlineData("gold300(Clone)", 300)]
    [InlineData("gold", 0)]
    [InlineData("goldfish", 0)]
    public void AGoldPrizePaysTheAmountInItsNameAndAlwaysFliesItsCoins(string name, int paid)
    {
        var (_, _, target) = Counter();
        var prize = Ui.Create(name, root, new Vector2(0.5f), Vector2.Zero, new Vector2(200f));
        int before = CoinsUnder(prize);
        prize.SceneObject.AddComponent(new GenerateRewardControl { goldPrefabs = LevelSceneBuilder.GoldIcon }).GenerateAni(target);

        game.StepSeconds(0.52f); // grown
        Assert.Equal(ScreenEffects.BurstCoins, CoinsUnder(prize) - before);
        Assert.Equal(1000 + paid, game.Prefs.GetInt(PrefKeys.gold));
        game.StepSeconds(1.5f); // all arrived and gone
        Assert.Equal(before, CoinsUnder(prize));
        Assert.Equal(Vector3.One, target.Parent.LocalScale);
    }

    [Fact]
    public void ALaterBurstFliesTheCoinsOfAnEarlierOneBackFromTheirPool()
    {
        var (_, _, target) = Counter();
        var prize = Ui.Create("Prize", root, new Vector2(0.5f), Vector2.Zero, new Vector2(200f));
        // Gathers the coin objects of both bursts. Reused coins are the same objects and count
        // once, so the set ends at BurstCoins; newly made ones would bring it to twice that.
        var seen = new HashSet<SceneObject>();
        for (int burst = 0; burst < 2; burst++)
        {
            ScreenEffects.CoinBurst(LevelSceneBuilder.GoldIcon, prize, prize, target, 0.9f, null);
            for (int i = 0; i < prize.ChildCount; i++) seen.Add(prize.GetChild(i).SceneObject);
            Assert.Equal(ScreenEffects.BurstCoins, CoinsUnder(prize));
            game.StepSeconds(1.5f); // all arrived, the counter sprung back, the coins back in their pool
            Assert.Equal(0, CoinsUnder(prize));
            Assert.Equal(Vector3.One, target.Parent.LocalScale);
        }
        Assert.Equal(ScreenEffects.BurstCoins, seen.Count);
        // Coins in the pool are switched off but not destroyed, otherwise the next burst could not
        // use them.
        Assert.All(seen, c => Assert.False(c.IsDestroyed || c.ActiveSelf));
    }

    /// <summary>
    /// Looks at direct children by name, so other parts of the prize are not counted.
    /// </summary>
    static int CoinsUnder(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.Name == "goldPrefab") n++;
        return n;
    }

    /// <summary>
    /// Skin type 1 looks in the cube list, 0 in the role list. The empty picture list of the second
    /// row must not stop the unlock; it just leaves the image empty and logs a message.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(0, 5, false)]
    public void ASkinPrizeUnlocksItsItemWithOrWithoutAPicture(int skinType, int item, bool picture)
    {
        var prize = Ui.Create("skin", root, new Vector2(0.5f), Vector2.Zero, new Vector2(200f));
        Ui.Create("Frame", prize);
        var image = Ui.Create("Picture", prize).AddImage(null, Color.White);
        var sprite = Sprite.Icon("s_3", IconGlyph.Star, 64f);
        var control = prize.SceneObject.AddComponent(new GenerateRewardControl { allSkinLists = picture ? new() { sprite } : new(), picture = image });

        control.GenerateAni(new SKinJson(skinType, item, true));
        // ReadSave reads the file, so the unlock is written out first.
        GameDataManager.instance.SaveGameData();

        var saved = game.ReadSave();
        var list = skinType != 0 ? saved.cubeInfos : saved.roleInfos;
        // The flag reads the other way round from its name: isUnlock is false for an item the
        // player owns.
        Assert.False(list.Single(e => e.itemIndex == item).isUnlock);
        Assert.Equal(picture ? sprite : null, image.Sprite);
        Assert.Equal(!picture, game.Log.Exists(m => m.Text == "没有图片"));
    }
}
