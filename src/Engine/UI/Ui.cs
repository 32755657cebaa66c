using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.UI;

/// <summary>Short ways to build user-interface objects in code.</summary>
public static class Ui
{
    /// <summary>A new object with a rectangle transform under a parent (or at the scene root).</summary>
    public static RectTransform Create(string name, Transform parent = null) =>
        (RectTransform)new SceneObject(name, parent, new RectTransform()).Transform;

    /// <summary>A root canvas that scales from the reference resolution and receives the pointer.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, float matchWidthOrHeight = 0f)
    {
        var o = Create(name).SceneObject;
        o.AddComponent(new CanvasScaler { MatchWidthOrHeight = matchWidthOrHeight });
        o.AddComponent<GraphicRaycaster>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A point-anchored element of a size at an anchored position.</summary>
    public static RectTransform Create(string name, Transform parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = Create(name, parent);
        rt.SetAnchor(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    public static Image AddImage(this RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static Text AddText(this RectTransform rt, string value, int fontSize, Color color)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>A scene object with an event system, so the pointer reaches the user interface.</summary>
    public static EventSystem CreateEventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();
}
