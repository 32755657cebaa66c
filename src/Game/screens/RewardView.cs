using System.Collections;
using System.Globalization;
using System.Numerics;
using tavik;
using tavik.sdk;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Timing;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Screens;

/// <summary>
/// The reward boxes of every fifth level. Each box hides a prize drawn when the screen opens (gold, or rarely a
/// locked cube skin or character); each of the player's keys opens one box. With the keys spent, a video gives
/// three more (twice at most, nine keys in all), and no-thanks goes on to the level complete screen.
/// </summary>
public sealed class RewardView : Component, IFrameHook
{
    public const string LoopClip = "loop", OpenClip = "open";
    public const int StartKeys = 3, KeysPerVideo = 3, MaxKeys = 9;
    /// <summary>Seconds from a click to the prize showing.</summary>
    public const float PrizeDelay = 1.8f;
    /// <summary>Seconds from the last key to the end buttons.</summary>
    public const float ButtonDelay = 3.5f;

    /// <summary>Weights of the prize kinds: 0 a locked item, 1 to 7 the gold templates.</summary>
    public static readonly float[] probability = { 1f, 10f, 12.5f, 16.66667f, 25f, 33.3333f, 50f, 100f };

    public Text goldText;
    /// <summary>Where the prize coins fly; child 0 of its parent is the counter with <see cref="TextAnim"/>.</summary>
    public Transform goldPos;
    /// <summary>Where the boxes sit, named 1 … N in order.</summary>
    public RectTransform mainReward;
    /// <summary>The boxes in order, as the layout builds them.</summary>
    public readonly List<RewardBox> boxes = new();
    /// <summary>Prize templates by kind: 0 the item prize, 1 and up gold prizes named "gold" + amount.</summary>
    public List<Template> rewardListPrefabs = new();
    /// <summary>The more-keys video button, with the "pass" pulse.</summary>
    public RectTransform get;
    public RectTransform thanks;
    /// <summary>Shows the keys left (optional).</summary>
    public Text keysText;

    public List<int> rewardList = new();
    /// <summary>Keys left.</summary>
    public int clickNum = StartKeys;
    /// <summary>The end buttons have been scheduled.</summary>
    public bool isShow;
    public List<SKinJson> allUnlockSkin = new();
    /// <summary>1 plus the number of video rewards taken.</summary>
    public int getFlag = 1;

    int keysShown = -1;

    protected override void OnEnabled()
    {
        InitView();
        get.LocalScale = Vector3.Zero;
        thanks.LocalScale = Vector3.Zero;
        GenerateRewards();
    }

    /// <summary>Shows the gold and makes every box clickable with its idle animation.</summary>
    public void InitView()
    {
        var view = GameView.Current;
        int gold = view != null ? view.gold : App.Preferences.GetInt(PrefKeys.gold, 0);
        goldText.Value = gold.ToString(CultureInfo.InvariantCulture);
        foreach (var box in boxes)
        {
            box.Button.Enabled = true;
            box.Chest.Play(LoopClip);
        }
    }

    /// <summary>Draws the prize of every box now, before any is opened.</summary>
    public void GenerateRewards()
    {
        rewardList.Clear();
        for (int i = 0; i < boxes.Count; i++) rewardList.Add(GetRandomWeightedIndex(probability));
    }

    /// <summary>An index into the weights, each drawn with the chance of its weight over their sum (through the app's random source).</summary>
    public static int GetRandomWeightedIndex(float[] weights)
    {
        int n = weights.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++) sum += weights[i];
        var random = App.Current.Random;
        for (int i = 0; i < n - 1; i++)
        {
            float r = (float)(random.NextDouble() * sum);
            if (r < weights[i]) return i;
            sum -= weights[i];
        }
        return Math.Max(0, n - 1);
    }

    public void OnFrame()
    {
        if (!isShow && clickNum <= 0)
        {
            isShow = true;
            Invoke(ShowButton, ButtonDelay);
        }
        if (keysText != null && keysShown != clickNum)
        {
            keysShown = clickNum;
            keysText.Value = clickNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pops in the more-keys button (then its pulse), and the no-thanks button a while later.</summary>
    public void ShowButton()
    {
        var timeline = Tweens.Timeline();
        ResultScreen.PopAt(timeline, 0.1f, get, 2f, get.SceneObject.GetComponent<Animation>());
        ResultScreen.PopAt(timeline, 3.0f, thanks);
    }

    /// <summary>A box was clicked: with a key left it opens and its prize shows a little later.</summary>
    public void OnTouchReward(RewardBox box)
    {
        if (clickNum <= 0) return;
        clickNum--;
        box.Button.Enabled = false;
        var obj = box.Button.SceneObject;
        if (!int.TryParse(obj.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > rewardList.Count)
        {
            App.Log.Warning($"Reward box '{obj.Name}' is not named by its number 1 to {rewardList.Count}; it holds no prize.");
            return;
        }
        ScreenEffects.PlayClip(AudioManager.lihe);
        int kind = rewardList[n - 1];
        box.Chest.CrossFade(OpenClip, 0.2f);
        StartSequence(GenerateRewardByIndex(kind, box.Prize));
    }

    /// <summary>After the opening, puts the prize of a kind under <paramref name="parent"/> and pays it.</summary>
    public IEnumerator GenerateRewardByIndex(int index, Transform parent)
    {
        yield return Wait.Seconds(PrizeDelay);
        if (index != 0)
        {
            PayGold(index, parent);
            yield break;
        }
        allUnlockSkin.Clear();
        var data = GameDataManager.instance.GetGameData();
        Gather(data.cubeInfos);
        Gather(data.roleInfos);
        if (allUnlockSkin.Count == 0)
        {
            PayGold(1, parent);
            yield break;
        }
        var record = allUnlockSkin[App.Random.Next(allUnlockSkin.Count)];
        var prize = rewardListPrefabs[0].Instantiate(parent);
        prize.GetComponent<GenerateRewardControl>()?.GenerateAni(record);
        // The item is owned in the held record only; written now, it survives a quit before the level ends.
        GameDataManager.instance.SaveGameData();
    }

    void Gather(List<SKinJson> list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isUnlock) allUnlockSkin.Add(list[i]);
    }

    void PayGold(int kind, Transform parent)
    {
        var prize = rewardListPrefabs[kind].Instantiate(parent);
        prize.GetComponent<GenerateRewardControl>()?.GenerateAni(goldPos);
    }

    /// <summary>The more-keys button: a video gives three keys (nine at most); after the second the button goes.</summary>
    public void OnTouchGet()
    {
        ScreenAds.SendAnalyticsString(GameAnalyticsStringKey.ads_boxes);
        ScreenEffects.PlayClip(AudioManager.button);
        var click = get.SceneObject.GetComponent<Button>();
        click.Enabled = false;
        ScreenAds.ShowRewardedVideo(
            () =>
            {
                clickNum = Math.Clamp(clickNum + KeysPerVideo, 0, MaxKeys);
                getFlag++;
                if (getFlag < 3) click.Enabled = true;
                else ResultScreen.DropVideoButton(get);
            },
            () => ScreenAds.SendAnalyticsString(GameAnalyticsStringKey.ads_boxes_work),
            () => ScreenAds.SendAnalyticsString(GameAnalyticsStringKey.ads_boxes_fail),
            () => click.Enabled = true);
    }

    /// <summary>What the confirm key presses: the next closed box while keys are left, then no-thanks.</summary>
    public Button KeyPrimary()
    {
        if (clickNum <= 0) return thanks.SceneObject.GetComponent<Button>();
        foreach (var box in boxes)
            if (box.Button.Enabled) return box.Button;
        return null;
    }

    /// <summary>No thanks: the boxes close and the level complete screen opens.</summary>
    public void OnTouchNoThanks()
    {
        ScreenEffects.PlayClip(AudioManager.button);
        get.SceneObject.GetComponent<Button>().Enabled = false;
        thanks.SceneObject.GetComponent<Button>().Enabled = false;
        var gm = GameManager.instance;
        gm.ControlRewardView(false);
        InitView();
        gm.ControlPassView(true);
    }
}

/// <summary>One reward box: its button, the chest that idles and opens ("loop", "open"), and the place its prize shows.</summary>
public sealed record RewardBox(Button Button, Animation Chest, Transform Prize);
