using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using TowerRun.Game.Content;
using TowerRun.Engine.Localisation;

namespace TowerRun.Game.Options;

/// <summary>
/// The options screen over everything of a level (the home screen's settings and the pause menu open it): a tab per
/// section and its rows. The keyboard and the pad reach all of it: Up/Down move the focus (the tabs are its first
/// stop), Left/Right change the focused value or tab, confirm presses it, Esc or pad B closes (or stops listening for
/// a key). It runs on real time, so it works the same over the paused game.
/// </summary>
public sealed class OptionsView : Component, IFrameHook, OptionSections.IHost
{
    static readonly AppStatic<OptionsView> slot = new();

    public SceneObject view;
    public RectTransform panel, rowsRoot, focusFrame;
    public Button[] tabs;
    public Text notice;

    public static OptionsView instance
    {
        get => slot.Value;
        private set => slot.Value = value;
    }

    public const string OpenedLog = "Options: open", ClosedLog = "Options: closed";

    public bool IsOpen { get; private set; }
    public OptionSection Section { get; private set; }
    /// <summary>The action waiting for its new key, if any.</summary>
    public BoundAction? Listening { get; private set; }
    /// <summary>0 is the tab bar; 1 and on are the section's rows that can be changed or pressed.</summary>
    public int Focus { get; private set; }
    /// <summary>The frame the screen closed on: the key that closed it must not act again under it.</summary>
    public long ClosedFrame { get; private set; } = -1;

    /// <summary>Whether keys belong to the options screen this frame.</summary>
    public static bool TakesKeys(App app)
    {
        var v = instance;
        return v.IsAlive() && (v.IsOpen || v.ClosedFrame == app.Time.FrameCount);
    }

    readonly List<OptionRow> rows = new();
    readonly List<(OptionRow Row, Text Value, RectTransform Place)> shown = new();
    Action refresh;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
        for (int i = 0; i < tabs.Length; i++)
        {
            var s = OptionSections.All[i];
            tabs[i].OnClick.AddListener(() => ShowSection(s));
        }
    }

    protected override void OnEnabled()
    {
        refresh ??= Refresh;
        GameOptions.Current.Changed += refresh;
    }

    protected override void OnDisabled() => GameOptions.Current.Changed -= refresh;

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        view.SetActive(true);
        ShowSection(OptionSection.Sound);
        Tweens.KillTweensOf(panel);
        panel.LocalScale = Vector3.One * 0.6f;
        panel.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        App.Log.Info(OpenedLog);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Listening = null;
        view.SetActive(false);
        ClosedFrame = App.Time.FrameCount;
        App.Log.Info(ClosedLog);
    }

    public void ShowSection(OptionSection section)
    {
        Section = section;
        Listening = null;
        // About says where the data folder is; the row's button opens it.
        notice.Value = section == OptionSection.About ? App.Folders.DataDirectory : string.Empty;
        rows.Clear();
        rows.AddRange(OptionSections.Rows(section, App, this));
        shown.Clear();
        for (int i = rowsRoot.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(rowsRoot.GetChild(i).SceneObject);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var (value, place) = OptionsViewLayout.AddRow(rowsRoot, i, row.LabelKey, row.IsActive ? () => Press(row) : null);
            shown.Add((row, value, place));
        }
        for (int i = 0; i < tabs.Length; i++)
            tabs[i].GetComponent<Image>().Color = OptionSections.All[i] == section ? UiKit.Sky : OptionsViewLayout.ButtonFace;
        Focus = Math.Min(Focus, ActiveCount());
        Refresh();
    }

    void Press(OptionRow row)
    {
        ScreenEffects.PlayClip(AudioManager.button);
        row.Activate();
        Refresh();
    }

    public void ListenForKey(BoundAction action)
    {
        Listening = action;
        notice.Value = Strings.Of(App).Format("options.pressKey", Strings.Of(App)["action." + action]);
    }

    public void Notice(string text) => notice.Value = text;

    void Refresh()
    {
        for (int i = 0; i < shown.Count; i++) shown[i].Value.ShowPlain(shown[i].Row.Value?.Invoke() ?? string.Empty);
        PlaceFocus();
    }

    int ActiveCount()
    {
        int n = 0;
        foreach (var r in rows) if (r.IsActive) n++;
        return n;
    }

    // The n-th row that can be changed or pressed (1-based, as the focus counts).
    int RowOfFocus(int focus)
    {
        for (int i = 0, n = 0; i < rows.Count; i++)
            if (rows[i].IsActive && ++n == focus) return i;
        return -1;
    }

    void PlaceFocus()
    {
        if (focusFrame == null) return;
        RectTransform target = Focus == 0 ? (RectTransform)tabs[Array.IndexOf(OptionSections.All, Section)].Transform : RowPlace();
        if (target == null) { focusFrame.SceneObject.SetActive(false); return; }
        focusFrame.SceneObject.SetActive(true);
        OptionsViewLayout.FrameAround(focusFrame, target);
    }

    RectTransform RowPlace()
    {
        int i = RowOfFocus(Focus);
        return i >= 0 ? shown[i].Place : null;
    }

    public void OnFrame()
    {
        if (!IsOpen) return;
        var c = App.Controls;
        if (Listening is { } action)
        {
            if ((c.KeysPressed & Keys.Escape) != 0 || c.BackPressed) { Listening = null; notice.Value = string.Empty; return; }
            var key = FirstBindable(c.KeysPressed);
            if (key != Keys.None) Bind(action, key);
            return;
        }
        if ((c.KeysPressed & Keys.Escape) != 0 || c.BackPressed || c.PausePressed) { Close(); return; }
        if (c.FocusStep != 0) Move(c.FocusStep);
        else if (c.LeftPressed) Change(-1);
        else if (c.RightPressed) Change(1);
        else if (c.ConfirmPressed) Confirm();
    }

    static Keys FirstBindable(Keys pressed)
    {
        foreach (var k in KeyBindings.Bindable) if ((pressed & k) != 0) return k;
        return Keys.None;
    }

    void Bind(BoundAction action, Keys key)
    {
        Listening = null;
        var t = Strings.Of(App);
        var holder = GameOptions.Current.Rebind(action, key);
        notice.Value = holder == null
            ? t.Format("options.bound", t["action." + action], t["key." + key])
            : t.Format("options.keyTaken", t["key." + key], t["action." + holder]);
        Refresh();
    }

    void Move(int step)
    {
        int count = ActiveCount() + 1;
        Focus = ((Focus + step) % count + count) % count;
        PlaceFocus();
    }

    void Change(int step)
    {
        if (Focus == 0)
        {
            ShowSection(OptionRow.Cycle(OptionSections.All, Section, step));
            return;
        }
        int r = RowOfFocus(Focus);
        if (r < 0) return;
        var row = rows[r];
        if (row.Step != null) row.Step(step);
        Refresh();
    }

    void Confirm()
    {
        if (Focus == 0) { Move(1); return; }
        int r = RowOfFocus(Focus);
        if (r >= 0) Press(rows[r]);
    }
}
