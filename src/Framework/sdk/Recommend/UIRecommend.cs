using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Timing;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace tavik.sdk.Recommend;

/// <summary>
/// The full-screen promotion panel: a picture that slides up from below the screen, opens the store page when
/// tapped and slides back down when closed. It sits on its own canvas above the game's screens.
/// </summary>
public sealed class UIRecommend : Component
{
    /// <summary>Above the game's screens and pop-ups: the panel covers the whole screen while it is open.</summary>
    public const int SortOrder = 900;
    public const float SlideSeconds = 0.2f;
    /// <summary>The reference resolution in landscape; the scaling keeps the canvas within it.</summary>
    public static readonly Vector2 LandscapeReference = new(1136f, 640f);

    public Image img;
    public Action<RecommendResult> Getcallback, PostCallback;
    public string url;
    public bool _handleAble = true;

    Canvas canvas;
    CanvasScaler scaler;
    Vector2 portraitReference;
    ScreenMatchMode portraitMatchMode;

    /// <summary>Builds the panel's canvas under a parent: the picture (tap opens the store page) and a close button on it.</summary>
    public static UIRecommend Build(Transform parent)
    {
        var root = Ui.Create("UIRecommend", parent).SceneObject;
        root.AddComponent(new CanvasScaler { MatchWidthOrHeight = 0f });
        root.AddComponent<GraphicRaycaster>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;

        var picture = Ui.Create("img", root.Transform);
        picture.Stretch();
        var image = picture.AddImage(null, Color.White);
        var ui = root.AddComponent<UIRecommend>();
        ui.img = image;
        picture.SceneObject.AddComponent<Button>().OnClick.AddListener(ui.OnRecommendClick);

        var close = Ui.Create("close", picture, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(96f, 96f));
        close.AddImage(Sprite.Circle("recommend-close-bg", 96f), new Color(0f, 0f, 0f, 0.45f));
        var cross = Ui.Create("x", close, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        cross.AddImage(Sprite.Icon("recommend-close", IconGlyph.Close, 56f), Color.White).RaycastTarget = false;
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(ui.CloseRecommend);

        picture.SceneObject.SetActive(false);
        return ui;
    }

    protected override void OnCreated()
    {
        canvas = GetComponent<Canvas>();
        scaler = GetComponent<CanvasScaler>();
        if (scaler != null)
        {
            portraitReference = scaler.ReferenceResolution;
            portraitMatchMode = scaler.ScreenMatchMode;
        }
    }

    /// <summary>Opens the panel with a picture and its store page, and reports <see cref="RecommendResult.show"/> to both callbacks at once.</summary>
    public void Init(Sprite tex, string url, Action<RecommendResult> Getcallback, Action<RecommendResult> PostCallback)
    {
        img.Sprite = tex;
        _handleAble = true;
        var rt = img.RectTransform;
        rt.KillTweens();
        img.SceneObject.SetActive(true);
        this.Getcallback = Getcallback;
        this.PostCallback = PostCallback;
        this.url = url;

        if (App.Device.Orientation == TowerRun.Engine.Platform.ScreenOrientation.Landscape)
        {
            if (scaler != null)
            {
                scaler.ReferenceResolution = LandscapeReference;
                scaler.ScreenMatchMode = ScreenMatchMode.Shrink;
            }
            rt.LocalEulerAngles = new Vector3(0f, 0f, -90f);
            rt.SetAnchor(new Vector2(0.5f, 0.5f));
            StartSequence(SizeToRotatedScreenSoon());
        }
        else
        {
            if (scaler != null)
            {
                scaler.ReferenceResolution = portraitReference;
                scaler.ScreenMatchMode = portraitMatchMode;
            }
            rt.LocalEulerAngles = Vector3.Zero;
            rt.Stretch();
        }
        rt.AnchoredPosition = new Vector2(0f, OffScreenY());
        rt.TweenAnchorPosY(0f, SlideSeconds).SetEase(Ease.Linear).SetUpdate(true);
        Getcallback?.Invoke(RecommendResult.show);
        PostCallback?.Invoke(RecommendResult.show);
    }

    // Once the canvas has taken the landscape reference, the rotated picture covers the screen with sides swapped.
    // Real time: the panel may open while the game's time stands still.
    System.Collections.IEnumerator SizeToRotatedScreenSoon()
    {
        yield return Wait.RealSeconds(0.001f);
        float scaleX = canvas.ScaleFactor;
        img.RectTransform.SizeDelta = new Vector2(App.Device.ScreenHeight, App.Device.ScreenWidth) / scaleX;
    }

    /// <summary>Slides the panel out; when it is gone, reports <see cref="RecommendResult.close"/>. Ignored while the panel takes no input.</summary>
    public void CloseRecommend()
    {
        if (!_handleAble) return;
        _handleAble = false;
        var rt = img.RectTransform;
        rt.KillTweens();
        rt.TweenAnchorPosY(OffScreenY(), SlideSeconds).SetEase(Ease.Linear).SetUpdate(true).OnComplete(Closed);
    }

    void Closed()
    {
        img.SceneObject.SetActive(false);
        img.Sprite = null;
        Getcallback?.Invoke(RecommendResult.close);
        PostCallback?.Invoke(RecommendResult.close);
    }

    /// <summary>Opens the store page and reports <see cref="RecommendResult.click"/>; the panel stays until the next request closes it.</summary>
    public void OnRecommendClick()
    {
        if (!_handleAble) return;
        if (!WebAddress.IsHttp(url))
        {
            // The address comes from the server: only web pages are handed to the platform.
            App.Log.Warning($"Store page refused: only http and https pages are opened, not '{url}'.");
            return;
        }
        App.Device.OpenUrl(url);
        Getcallback?.Invoke(RecommendResult.click);
        PostCallback?.Invoke(RecommendResult.click);
    }

    // One screen height below the screen, in the canvas's own units, so the picture starts and ends fully out of view.
    float OffScreenY()
    {
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        return -App.Device.ScreenHeight / (scale > 0f ? scale : 1f);
    }
}
