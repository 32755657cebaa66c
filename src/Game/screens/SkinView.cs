using System.Collections;
using System.Globalization;
using System.Numerics;
using tavik;
using TowerRun.Engine.Audio;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Timing;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Screens;

/// <summary>
/// The shop of the "Skin" scene: two tabs (characters and cube skins), each a paged list of eight items in pages
/// of four with page dots and its own action button; a turning preview of the chosen item; buying with gold,
/// equipping, a video that pays 1000 gold and the way back to the level. Item 1 of each list is owned from the
/// start; item k costs 5000 × (k − 1).
/// </summary>
public sealed class SkinView : Component
{
    static readonly AppStatic<SkinView> slot = new();

    /// <summary>The one shop.</summary>
    public static SkinView instance
    {
        get => slot.Value;
        private set => slot.Value = value;
    }

    public const int ItemCount = 8;
    public const int CellsPerPage = 4;
    /// <summary>Only pages that hold items.</summary>
    public const int PageCount = (ItemCount + CellsPerPage - 1) / CellsPerPage;
    public const int PriceStep = 5000;
    public const int VideoGold = 1000;
    public const string ClickClip = "button";
    /// <summary>Seconds between a press on the action button and what it does.</summary>
    public const float TouchDelay = 0.2f;

    // The shop's words, in one place for the language tables.
    public const string NeedMoreGold = "shop.needGold";
    public const string Unlocked = "shop.unlocked";

    public ItemType itemType;
    /// <summary>Black full-screen image that fades in when leaving.</summary>
    public Image loadingImg;
    public RectTransform roleView, skinView;
    /// <summary>The parts of each tab the shop changes.</summary>
    public ShopTab roleTab, skinTab;
    public ScrollRect roleScrollView, skinScrollView;
    /// <summary>The page-dot row of the open tab.</summary>
    public RectTransform imageFlag;
    Image[] shownDots = Array.Empty<Image>();
    /// <summary>Page dot looks: 0 another page, 1 the current page.</summary>
    public Sprite[] flagSprite = new Sprite[2];
    public Text golgTxt;
    public int skinSelectIndex, roleSelectIndex;
    public int skinEquipIndex, roleEquipIndex;
    /// <summary>Action button looks: 0 in use, 1 use, k ≥ 2 the price of item k.</summary>
    public List<Sprite> buttonState = new();
    public Image skinBtn, roleBtn;
    /// <summary>The action button of the open tab.</summary>
    public Image button;
    /// <summary>Preview holder of the cube and the characters; it turns slowly.</summary>
    public Transform skinObj;
    public MeshRenderer previewCube;
    /// <summary>The characters' holder and the characters by item, one shown at a time.</summary>
    public SceneObject previewRoles;
    public SceneObject[] roles = Array.Empty<SceneObject>();
    /// <summary>Cube-skin cell looks by item: normal and selected.</summary>
    public List<Sprite> f = new(), fx = new();
    /// <summary>Character cell looks by item: normal and selected.</summary>
    public List<Sprite> pq = new(), pt = new();
    public List<SKinJson> cubeInfos, roleInfos;
    /// <summary>One flying coin of the video gold.</summary>
    public Template goldPrefabs;
    /// <summary>Where the video gold's coins fly to.</summary>
    public Transform pos;
    /// <summary>The shop's own click player.</summary>
    public AudioSource audioSource;
    /// <summary>The video that pays gold: a buy short of gold points at it.</summary>
    public Transform videoButton;

    /// <summary>The price of item k (item 1 is owned from the start).</summary>
    public static int Price(int itemIndex) => PriceStep * (itemIndex - 1);

    /// <summary>The page that shows item k, and its cell there.</summary>
    public static (int Page, int Cell) CellOf(int itemIndex) => ((itemIndex - 1) / CellsPerPage, (itemIndex - 1) % CellsPerPage);

    protected override void OnCreated()
    {
        Tweens.KillAll();
        var current = instance;
        if (current.IsAlive() && current != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnEnabled()
    {
        if (instance != this) return;
        InitItemInfo();
        var p = App.Preferences;
        golgTxt.Value = p.GetInt(PrefKeys.gold, 0).ToString(CultureInfo.InvariantCulture);
        skinEquipIndex = p.GetInt(PrefKeys.SkinIndex, 1);
        roleEquipIndex = p.GetInt(PrefKeys.RoleIndex, 1);
        OnTouchRoleSw();
    }

    /// <summary>Plays a clip from "Sounds/" once on the shop's own source, only while sound is on.</summary>
    public void PlayClip(string name)
    {
        if (App.Preferences.GetInt(PrefKeys.isSoundEnabled, 0) != 0 || audioSource == null) return;
        var clip = AudioClip.Load(App, "Sounds/" + name);
        if (clip != null) audioSource.PlayOneShot(clip);
    }

    /// <summary>Copies the lock state of every item from the saved game into its cell.</summary>
    public void InitItemInfo()
    {
        var data = GameDataManager.instance.GetGameData();
        // As a level scene does, the shop starts from the save file: it is what every purchase is written over.
        GameManager.SeedPreferences(App.Preferences, data);
        cubeInfos = data.cubeInfos;
        roleInfos = data.roleInfos;
        for (int k = 1; k <= cubeInfos.Count; k++)
        {
            var cube = Cell(ItemType.Skin, cubeInfos[k - 1].itemIndex);
            if (cube != null) cube.isUnlock = cubeInfos[k - 1].isUnlock;
        }
        for (int k = 1; k <= roleInfos.Count; k++)
        {
            var role = Cell(ItemType.Role, roleInfos[k - 1].itemIndex);
            if (role != null) role.isUnlock = roleInfos[k - 1].isUnlock;
        }
    }

    // Tabs.

    public void OnTouchRoleSw() => OpenTab(ItemType.Role);

    public void OnTouchSkinSw() => OpenTab(ItemType.Skin);

    void OpenTab(ItemType type)
    {
        PlayClip(ClickClip);
        bool role = type == ItemType.Role;
        var chosen = role ? roleBtn : skinBtn;
        var other = role ? skinBtn : roleBtn;
        chosen.RectTransform.KillTweens();
        other.RectTransform.KillTweens();
        chosen.RectTransform.TweenAnchorPosY(20f, 0.4f).SetEase(Ease.OutBack, 2.7f);
        other.RectTransform.TweenAnchorPosY(0f, 0.2f);
        SetClickable(chosen, false);
        SetClickable(other, true);

        (role ? roleTab : skinTab).Content.SetActive(true);
        (role ? skinTab : roleTab).Content.SetActive(false);
        itemType = type;

        int equipped = role ? roleEquipIndex : skinEquipIndex;
        var pager = ScrollOf(type).SceneObject.GetComponent<RollScroll>();
        if (pager != null)
        {
            pager.PageShown ??= UpdateFlag;
            pager.OnInitRollScroll(PageCount, (equipped - 1) / CellsPerPage);
        }
        InitSkinView(role ? "role" : "skin");
    }

    static void SetClickable(Image image, bool clickable)
    {
        var b = image.SceneObject.GetComponent<Button>();
        if (b != null) b.Interactable = clickable;
    }

    public void InitSkinView(string str)
    {
        previewCube.SceneObject.SetActive(false);
        previewRoles.SetActive(false);
        RefreshItem(itemType, true);
        StartSequence(NextFrame(str));
    }

    IEnumerator NextFrame(string str)
    {
        yield return null;
        RoleOrSkin(str);
    }

    /// <summary>Shows the open tab's dots, action button and preview.</summary>
    public void RoleOrSkin(string str)
    {
        bool role = str == "role";
        var tab = role ? roleTab : skinTab;
        imageFlag = tab.Dots;
        shownDots = tab.DotImages;
        button = tab.Action;
        UpdateButton(0);
        (role ? previewRoles : previewCube.SceneObject).SetActive(true);
        if (role) UpdateCharacter(roleEquipIndex - 1);
        else ShowCube(skinEquipIndex);
    }

    /// <summary>Brings a page of a category's list into view (the keys' focus reached one of its cells).</summary>
    public void ShowPage(ItemType type, int page) => ScrollOf(type).SceneObject.GetComponent<RollScroll>()?.ShowPage(page);

    ShopTab TabOf(ItemType type) => type == ItemType.Role ? roleTab : skinTab;

    ScrollRect ScrollOf(ItemType type) => type == ItemType.Role ? roleScrollView : skinScrollView;

    /// <summary>The cell of item k in a category, or null.</summary>
    public ItemInfo Cell(ItemType type, int itemIndex)
    {
        if (itemIndex < 1) return null;
        var (page, cell) = CellOf(itemIndex);
        var pages = TabOf(type).Pages;
        if (page >= pages.Length || cell >= pages[page].Length) return null;
        return pages[page][cell].SceneObject.GetComponent<ItemInfo>();
    }

    /// <summary>Normal looks and the equipped marks on a tab; with <paramref name="flag"/> the equipped item's page grows in cell by cell.</summary>
    public void RefreshItem(ItemType type, bool flag)
    {
        var pages = TabOf(type).Pages;
        foreach (var page in pages)
            foreach (var cell in page)
            {
                if (ItemInfo.IsPlaceholder(cell)) continue;
                var info = cell.SceneObject.GetComponent<ItemInfo>();
                if (info == null) continue;
                info.UpdateState(false);
                // The badge follows the lock, so a bought item shows as owned at once.
                info.lockBadge?.SetActive(info.isUnlock);
                info.equippedMark?.SetActive(false);
            }
        ShowMark(Cell(ItemType.Skin, skinEquipIndex));
        ShowMark(Cell(ItemType.Role, roleEquipIndex));
        if (!flag) return;
        int equipped = type == ItemType.Role ? roleEquipIndex : skinEquipIndex;
        int pageIndex = (equipped - 1) / CellsPerPage;
        if (pageIndex < 0 || pageIndex >= pages.Length) return;
        var shown = pages[pageIndex];
        for (int j = 0; j < shown.Length; j++)
        {
            var cell = shown[j];
            cell.KillTweens();
            cell.LocalScale = Vector3.Zero;
            cell.TweenScale(1f, 0.2f).SetDelay(j * 0.15f).SetEase(Ease.OutBack);
        }
    }

    static void ShowMark(ItemInfo cell)
    {
        cell?.equippedMark?.SetActive(true);
    }

    /// <summary>Marks the current page among the dots of the open tab.</summary>
    public void UpdateFlag(int index)
    {
        for (int i = 0; i < shownDots.Length; i++) shownDots[i].Sprite = flagSprite[i == index ? 1 : 0];
    }

    /// <summary>Shows the character of a 0-based index in the preview.</summary>
    public void UpdateCharacter(int index)
    {
        for (int i = 0; i < roles.Length; i++) roles[i].SetActive(i == index);
    }

    public void UpdateButton(int index)
    {
        if (button != null && index >= 0 && index < buttonState.Count) button.Sprite = buttonState[index];
    }

    void ShowCube(int skinIndex)
    {
        var look = App.Resources.Load<SkinInfo>(SkinInfo.ResourceName)?.Find(skinIndex);
        if (look != null) previewCube.Material = look.skinMaterial;
    }

    // Cells and the action button.

    /// <summary>A cell was tapped: it is selected, previewed, and the action button shows what it can do.</summary>
    public void OnTouchItem(ItemInfo cell)
    {
        PlayClip(ClickClip);
        var c = cell.itemType;
        int k = cell.itemIndex;
        RefreshItem(c, false);
        int equipped = App.Preferences.GetInt(c == ItemType.Skin ? PrefKeys.SkinIndex : PrefKeys.RoleIndex, 1);
        if (k != equipped) cell.UpdateState(true);
        if (c == ItemType.Skin)
        {
            ShowCube(k);
            skinSelectIndex = k;
        }
        else
        {
            UpdateCharacter(k - 1);
            roleSelectIndex = k;
        }
        UpdateButton(k == equipped ? 0 : cell.isUnlock ? k : 1);
    }

    /// <summary>The action button: equips on the use look, buys on a price look, does nothing on the in-use look.</summary>
    public void OnTouchButton(Image btnImage)
    {
        if (btnImage.Sprite == null || btnImage.Sprite.Name == buttonState[0].Name) return;
        PlayClip(ClickClip);
        SetClickable(btnImage, false);
        ScreenEffects.DelayTouchAction(this, () => Act(btnImage), TouchDelay);
    }

    void Act(Image btnImage)
    {
        bool skin = itemType == ItemType.Skin;
        int k = skin ? skinSelectIndex : roleSelectIndex;
        var p = App.Preferences;
        if (btnImage.Sprite.Name == buttonState[1].Name)
        {
            p.SetInt(skin ? PrefKeys.SkinIndex : PrefKeys.RoleIndex, k);
            // The choice lives only in the preferences; written now, it survives the app being killed.
            p.Save();
            UpdateButton(0);
            skinEquipIndex = p.GetInt(PrefKeys.SkinIndex, 1);
            roleEquipIndex = p.GetInt(PrefKeys.RoleIndex, 1);
            RefreshItem(itemType, false);
            SetClickable(btnImage, true);
            return;
        }
        int g = p.GetInt(PrefKeys.gold, 0) - Price(k);
        if (g < 0)
        {
            SetClickable(btnImage, true);
            TooDear(btnImage.RectTransform, -g);
            return;
        }
        golgTxt.Value = g.ToString(CultureInfo.InvariantCulture);
        p.SetInt(PrefKeys.gold, g);
        UpdateButton(1);
        var cell = Cell(itemType, k);
        if (cell != null) cell.isUnlock = false;
        RefreshItem(itemType, false);
        if (cell != null && k != (skin ? skinEquipIndex : roleEquipIndex)) cell.UpdateState(true);
        SetClickable(btnImage, true);
        SavePurchase(skin ? cubeInfos : roleInfos, k, skin);
        Celebrate(cell);
    }

    // Short of gold: the price shakes, the line says how much is missing and the gold video swells to be seen.
    void TooDear(RectTransform price, int missing)
    {
        price.KillTweens();
        price.LocalPosition = Vector3.Zero;
        price.TweenLocalMoveX(18f, 0.05f).SetLoops(6, LoopType.Yoyo).OnComplete(() => price.LocalPosition = Vector3.Zero);
        Notice.Show(Strings.Current.Format(NeedMoreGold, missing));
        if (!videoButton.IsAlive()) return;
        videoButton.KillTweens();
        videoButton.LocalScale = Vector3.One;
        videoButton.TweenScale(1.2f, 0.2f).SetLoops(4, LoopType.Yoyo);
    }

    // A purchase is an event: a fanfare, the cell and the preview jump and the line says so.
    void Celebrate(ItemInfo cell)
    {
        PlayClip(AudioManager.win);
        Notice.Show(Strings.Current[Unlocked]);
        if (cell != null)
        {
            cell.Transform.KillTweens();
            cell.Transform.LocalScale = Vector3.One * 1.35f;
            cell.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        }
        skinObj.KillTweens();
        skinObj.LocalScale = Vector3.One * 1.25f;
        skinObj.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
    }

    // The gold is paid and the item is owned in the same save, written at once, so a purchase is never half kept.
    void SavePurchase(List<SKinJson> list, int k, bool skin)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].itemIndex == k) list[i].isUnlock = false;
        var data = GameDataManager.instance;
        if (skin) data.cubeInfos = list;
        else data.roleInfos = list;
        data.SaveGameData();
    }

    // Video gold, back and reset.

    /// <summary>Plays a rewarded video; watched to the end, it pays 1000 gold with a burst of coins from the button.</summary>
    public void OnAddGold(Transform tra)
    {
        PlayClip(ClickClip);
        ScreenAds.ShowRewardedVideo(() => PayVideoGold(tra), null, null, null);
    }

    /// <summary>The video's reward: 1000 gold, shown with the coins and saved at once.</summary>
    public void PayVideoGold(Transform tra)
    {
        var p = App.Preferences;
        int g = (int)Math.Min(int.MaxValue, (long)p.GetInt(PrefKeys.gold, 0) + VideoGold);
        golgTxt.Value = g.ToString(CultureInfo.InvariantCulture);
        ScreenEffects.CoinBurst(goldPrefabs, tra, tra, pos, 0.9f, null);
        p.SetInt(PrefKeys.gold, g);
        // The preferences are reseeded from the save file when a level opens: written now, the reward is kept.
        GameDataManager.instance.SaveGameData();
    }

    public void OnTouchBack()
    {
        PlayClip(ClickClip);
        int level = App.Preferences.GetInt(PrefKeys.LevelIndex, 1);
        GameDataManager.instance.SaveGameData();
        StartSequence(LoadLevel(LevelScenes.Existing(App.Scenes, level).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Fades the black image in with the load's progress, then lets the level scene open.</summary>
    IEnumerator LoadLevel(string scene)
    {
        loadingImg.SceneObject.SetActive(true);
        loadingImg.Color = Color.Black.WithAlpha(0f);
        // Nothing under the fade may be pressed any more.
        loadingImg.RaycastTarget = true;
        yield return Wait.EndOfFrame;
        var load = App.Scenes.LoadAsync(scene);
        load.AllowActivation = false;
        yield return GameManager.FadeWhileLoading(load, loadingImg, 0.05f);
    }

    /// <summary>Puts the first cube skin back on (the character stays).</summary>
    public void OnReset() => App.Preferences.SetInt(PrefKeys.SkinIndex, 1);
}

/// <summary>
/// The parts of a shop tab: its content (shown while the tab is open), the page-dot row and its dots, the action
/// button's image and the cells by page (places for items to come included).
/// </summary>
public sealed record ShopTab(SceneObject Content, RectTransform Dots, Image[] DotImages, Image Action, RectTransform[][] Pages);
