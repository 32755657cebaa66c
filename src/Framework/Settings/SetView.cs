using TowerRun.Engine.Core;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace tavik.Settings;

/// <summary>
/// The settings screen over the home screen: sound, music and vibration switches and the leaderboard button. The
/// screen's child 0 is the dimming image, child 1 the panel that pops in. A switch reads its state from the
/// picture it shows, so what the player sees is what the press flips.
/// </summary>
public sealed class SetView : Component
{
    /// <summary>Index 0 the "on" picture of a switch, index 1 the "off" picture.</summary>
    public Sprite[] onOrOff = new Sprite[2];
    public Image sound;
    public Image music;
    public Image vibrate;
    public RectTransform gameCenter;

    /// <summary>Seconds between a press and what it does, so the press is seen first.</summary>
    public const float TouchDelay = 0.2f;

    Image Background => Transform.GetChild(0).SceneObject.GetComponent<Image>();
    Transform Panel => Transform.GetChild(1);

    static AudioManager Audio => GameHost.Current?.Audio;

    // Kept (not recycled when it ends), so it can be killed: the next show's replaces it, and it dies with the
    // screen, as its tweens would go on scaling the parts a next scene is built of.
    TweenTimeline popIn;

    protected override void OnDestroyed() => popIn?.Kill();

    protected override void OnEnabled()
    {
        Background.Color = new Color(0f, 0f, 0f, 0.8f);
        var panel = Panel;
        panel.KillTweens();
        gameCenter.KillTweens();
        panel.LocalScale = System.Numerics.Vector3.Zero;
        gameCenter.LocalScale = System.Numerics.Vector3.Zero;
        popIn?.Kill();
        popIn = Tweens.Timeline().SetAutoKill(false)
            .Append(panel.TweenScale(1f, 0.5f).SetEase(Ease.OutBack))
            .Insert(0.3f, gameCenter.TweenScale(1f, 0.3f).SetEase(Ease.OutBack));
        var audio = Audio;
        sound.Sprite = audio == null || audio.isSoundEnabled ? onOrOff[0] : onOrOff[1];
        vibrate.Sprite = audio == null || audio.isShockEnabled ? onOrOff[0] : onOrOff[1];
        music.Sprite = TavikUtil.Instance.MusicEnabled ? onOrOff[0] : onOrOff[1];
    }

    public void OnTouchSound()
    {
        Audio?.PlayClip(AudioManager.button);
        bool on = Flip(sound);
        Audio?.ToggleSoundStatus(!on);
    }

    public void OnTouchMusic()
    {
        Audio?.PlayClip(AudioManager.button);
        TavikUtil.Instance.MusicEnabled = !Flip(music);
    }

    public void OnTouchVibrate()
    {
        Audio?.PlayClip(AudioManager.button);
        bool on = Flip(vibrate);
        Audio?.ToggleShockStatus(!on);
    }

    /// <summary>Shows the other picture on a switch; true when it showed "on" before.</summary>
    bool Flip(Image image)
    {
        bool on = image.Sprite != null && onOrOff[0] != null && image.Sprite.Name == onOrOff[0].Name;
        image.Sprite = on ? onOrOff[1] : onOrOff[0];
        return on;
    }

    public void OnTouchGameCenter()
    {
        Audio?.PlayClip(AudioManager.button);
        TouchActions.DelayTouchAction(this, static () => SDKManager.Instance.ShowLeaderboard(), TouchDelay);
    }

    /// <summary>Opens the player's feedback form over everything.</summary>
    public void OnTouchFeedback()
    {
        Audio?.PlayClip(AudioManager.button);
        TouchActions.DelayTouchAction(this, static () => FeedbackForm.Open(), TouchDelay);
    }

    /// <summary>Opens the game's options screen (volumes, display, keys, language, accessibility) over the settings; set by the game.</summary>
    public Action openOptions;

    public void OnTouchOptions()
    {
        Audio?.PlayClip(AudioManager.button);
        openOptions?.Invoke();
    }

    public void OnTouchClose()
    {
        Audio?.PlayClip(AudioManager.button);
        TouchActions.DelayTouchAction(this, Close, TouchDelay);
    }

    void Close()
    {
        Background.TweenFade(0f, 0.28f);
        Panel.TweenScale(0f, 0.3f).OnComplete(static () => GameHost.Current?.SettingsClosed());
    }
}
