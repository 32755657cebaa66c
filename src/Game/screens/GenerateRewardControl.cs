using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using tavik;

namespace TowerRun.Game.Screens;

/// <summary>
/// A prize of the reward boxes: reveals an unlocked cube skin or character, or pays a gold prize (its amount in the
/// object's name, "gold" followed by the number) through a coin burst into the counter next to the target.
/// </summary>
public sealed class GenerateRewardControl : Component
{
    public Template goldPrefabs;
    /// <summary>Pictures of all items: "s_" + number for cube skins, "r_" + number for characters.</summary>
    public List<Sprite> allSkinLists = new();
    /// <summary>Where an item prize shows the item's picture.</summary>
    public Image picture;

    const float GrowSeconds = 0.5f;
    const float Bump = 1.1f;

    /// <summary>The gold of a prize named "gold" followed by its amount (a copy's "(Clone)" ignored); 0 when there is no number.</summary>
    public static int AmountOf(string objectName)
    {
        string s = (objectName ?? string.Empty).Replace("(Clone)", string.Empty).Replace("gold", string.Empty).Trim();
        return int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>Gold prize: grows in, then its coins fly to <paramref name="pos"/> and the counter there credits the amount.</summary>
    public void GenerateAni(Transform pos)
    {
        int amount = AmountOf(SceneObject.Name);
        Grow().OnComplete(() =>
        {
            ScreenEffects.CoinBurst(goldPrefabs, Transform, Transform, pos, Bump, AudioManager.baoshi);
            ResultScreen.Credit(pos, amount);
        });
    }

    /// <summary>Skin prize: the item becomes owned in the held record (saved with the game's next save) and its picture shows.</summary>
    public void GenerateAni(SKinJson sj)
    {
        var data = GameDataManager.instance.GetGameData();
        var list = sj.skinType != 0 ? data.cubeInfos : data.roleInfos;
        foreach (var entry in list)
            if (entry.itemIndex == sj.itemIndex) entry.isUnlock = false;
        string pictureName = (sj.skinType != 0 ? "s_" : "r_") + sj.itemIndex.ToString(CultureInfo.InvariantCulture);
        var sprite = allSkinLists.Find(s => s != null && s.Name == pictureName);
        if (sprite != null && picture != null) picture.Sprite = sprite;
        else if (sprite == null) App.Log.Info("没有图片");
        Grow();
    }

    Tween Grow()
    {
        var full = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        return Transform.TweenScale(full == Vector3.Zero ? Vector3.One : full, GrowSeconds).SetEase(Ease.OutBack);
    }
}
