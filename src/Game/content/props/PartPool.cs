using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Localisation;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Scenes;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Content.Props;

/// <summary>
/// The objects levels are built of: for the props (track, pieces, stairs, scenery, characters) empty groups,
/// primitives with a mesh renderer and the track's volumes (one box collider, solid or trigger); for the screens
/// empty rectangles, images and texts (plain, or following the player's language). They are kept when their scene closes and handed to the next scene's
/// builders, so opening the next level does not make them again. Only a plain one comes back: neither destroyed nor
/// given a component, and with no children left once the plain objects below it are back; whatever a level did to
/// it (moved, hidden, renamed, retagged, its renderer, volume or graphic switched, reshaped or recoloured) is set
/// afresh when it is taken.
/// </summary>
public static class PartPool
{
    sealed class Pool
    {
        /// <summary>Objects handed out, in the order they were made; those of a closing scene come back.</summary>
        public readonly List<SceneObject> Out = new(4096);
        public readonly Stack<SceneObject> IdleGroups = new(1024), IdlePrimitives = new(4096), IdleVolumes = new(1024);
        public readonly Stack<SceneObject> IdleRects = new(256), IdleImages = new(256), IdleTexts = new(256), IdleLocalisedTexts = new(256);
        /// <summary>Idle objects wait here, switched off and kept across scene changes.</summary>
        public Transform Park;
    }

    static readonly AppStatic<Pool> pools = new();

    /// <summary>An empty object under a parent at a local position and rotation.</summary>
    public static SceneObject Group(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var pool = Of(App.Current);
        var group = Reuse(pool.IdleGroups, name, parent) ?? new SceneObject(name, parent);
        return Place(pool, group, position, rotation, Vector3.One);
    }

    /// <summary>A primitive with a material under a parent at a local position, rotation and scale.</summary>
    public static SceneObject Primitive(string name, Transform parent, PrimitiveMesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale, bool shadow)
    {
        var pool = Of(App.Current);
        var part = Reuse(pool.IdlePrimitives, name, parent);
        if (part == null)
        {
            part = new SceneObject(name, parent);
            part.AddComponent(new MeshRenderer(mesh, material) { CastsShadow = shadow });
        }
        else
        {
            var renderer = (MeshRenderer)part.Components[0];
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.CastsShadow = shadow;
            renderer.ReceivesShadows = true;
            renderer.Enabled = true;
        }
        return Place(pool, part, position, rotation, scale);
    }

    /// <summary>A box volume (solid, or a trigger) under a parent at a local position and rotation.</summary>
    public static BoxCollider Volume(string name, Transform parent, Vector3 position, Quaternion rotation, Vector3 center, Vector3 size, bool trigger)
    {
        var pool = Of(App.Current);
        var o = Reuse(pool.IdleVolumes, name, parent);
        BoxCollider volume;
        if (o == null)
        {
            o = new SceneObject(name, parent);
            volume = o.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = trigger });
        }
        else
        {
            // Reshaped while parked: it joins the physics once it is switched on where it belongs.
            volume = (BoxCollider)o.Components[0];
            volume.Center = center;
            volume.Size = size;
            volume.IsTrigger = trigger;
            volume.Enabled = true;
        }
        Place(pool, o, position, rotation, Vector3.One);
        return volume;
    }

    /// <summary>An empty rectangle of the interface under a parent, as <see cref="Ui.Create(string, Transform)"/> makes it.</summary>
    public static RectTransform Rect(string name, Transform parent)
    {
        var pool = Of(App.Current);
        var o = Reuse(pool.IdleRects, name, parent) ?? Ui.Create(name, parent).SceneObject;
        return PlaceRect(pool, o);
    }

    /// <summary>A rectangle at one anchor point, as <see cref="Ui.Create(string, Transform, Vector2, Vector2, Vector2)"/> places it.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size) =>
        Lay(Rect(name, parent), anchor, anchoredPosition, size);

    /// <summary>A rectangle showing a sprite (or a plain colour without one).</summary>
    public static Image Image(string name, Transform parent, Sprite sprite, Color color)
    {
        var pool = Of(App.Current);
        var o = Reuse(pool.IdleImages, name, parent) ?? Ui.Create(name, parent).AddImage(null, Color.White).SceneObject;
        var image = (Image)o.Components[0];
        PlaceRect(pool, o);
        Refresh(image, Color.White, raycastTarget: true);
        image.Type = ImageType.Simple;
        image.FillAmount = 1f;
        image.FillCenter = true;
        image.PreserveAspect = false;
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>An image placed at one anchor point.</summary>
    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Sprite sprite, Color color, bool raycastTarget = true)
    {
        var image = Image(name, parent, sprite, color);
        image.RaycastTarget = raycastTarget;
        Lay(image.RectTransform, anchor, anchoredPosition, size);
        return image;
    }

    /// <summary>A rectangle showing a text.</summary>
    public static Text Text(string name, Transform parent, string value, int fontSize, Color color, bool localised = false)
    {
        var pool = Of(App.Current);
        var o = Reuse(localised ? pool.IdleLocalisedTexts : pool.IdleTexts, name, parent);
        if (o == null)
        {
            o = Ui.Create(name, parent).AddText(string.Empty, 40, Color.White).SceneObject;
            if (localised) o.AddComponent(new LocalText());
        }
        var text = (Text)o.Components[0];
        PlaceRect(pool, o);
        Refresh(text, Color.White, raycastTarget: false);
        text.Alignment = TextAlignment.MiddleCenter;
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        text.VerticalOverflow = VerticalOverflow.Truncate;
        text.Bold = false;
        text.MinFontSize = 0;
        text.Outline = false;
        text.OutlineColor = Color.Black;
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        if (localised)
        {
            // As a label given its key the first time: the layout's size is the one the player's text size scales.
            var local = (LocalText)o.Components[1];
            local.text = text;
            local.baseSize = fontSize;
            local.baseMinSize = 0;
            local.Show(value);
        }
        return text;
    }

    /// <summary>A text placed at one anchor point.</summary>
    public static Text Text(string name, Transform parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, string value, int fontSize, Color color, bool localised = false)
    {
        var text = Text(name, parent, value, fontSize, color, localised);
        Lay(text.RectTransform, anchor, anchoredPosition, size);
        return text;
    }

    // What a graphic of either kind starts with.
    static void Refresh(Graphic graphic, Color color, bool raycastTarget)
    {
        graphic.Color = color;
        graphic.Tint = Color.White;
        graphic.RaycastTarget = raycastTarget;
        graphic.Enabled = true;
    }

    // A rectangle as a new one is: centred anchors and pivot, 100 × 100, at its anchor.
    static RectTransform PlaceRect(Pool pool, SceneObject o)
    {
        Place(pool, o, Vector3.Zero, Quaternion.Identity, Vector3.One);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(100f);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    static RectTransform Lay(RectTransform rt, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        rt.SetAnchor(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    // An idle object renamed and moved under the parent, as a new one would be made there; none for a scene root.
    static SceneObject Reuse(Stack<SceneObject> idle, string name, Transform parent)
    {
        if (parent == null || !idle.TryPop(out var o)) return null;
        o.Name = name;
        o.Tag = SceneObject.Untagged;
        o.Layer = 0;
        o.Transform.SetParent(parent, false);
        return o;
    }

    static SceneObject Place(Pool pool, SceneObject o, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale;
        o.SetActive(true);
        pool.Out.Add(o);
        return o;
    }

    static Pool Of(App app)
    {
        if (pools.Value is { } pool) return pool;
        pools.Value = pool = new Pool();
        app.Scenes.SceneClosing += closing => Return(pool, closing);
        return pool;
    }

    // Latest first: an object's children were made after it, so they are back before it is looked at.
    static void Return(Pool pool, Scene closing)
    {
        var park = ParkOf(pool);
        var handedOut = pool.Out;
        for (int i = handedOut.Count - 1; i >= 0; i--)
        {
            var o = handedOut[i];
            if (o.IsDestroyed || o.Scene != closing || o.Transform.ChildCount > 0) continue;
            var idle = IdleFor(pool, o);
            if (idle == null) continue;
            // Nothing of the closed level moves or fades it on: its tweens end with the level.
            o.Transform.KillTweens();
            if (o.Components.Count > 0 && o.Components[0] is Graphic graphic) Tweens.KillTweensOf(graphic);
            o.SetActive(false);
            o.Transform.SetParent(park, false);
            idle.Push(o);
        }
        int kept = 0;
        for (int i = 0; i < handedOut.Count; i++)
        {
            var o = handedOut[i];
            if (!o.IsDestroyed && o.Scene != closing && o.Transform.Parent != park) handedOut[kept++] = o;
        }
        handedOut.RemoveRange(kept, handedOut.Count - kept);
    }

    // The idle objects a plain part goes back to, by what it is made of; none for a part a level gave more.
    static Stack<SceneObject> IdleFor(Pool pool, SceneObject o)
    {
        var parts = o.Components;
        if (parts.Count == 0) return o.Transform is RectTransform ? pool.IdleRects : pool.IdleGroups;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].IsDestroyed) return null;
        if (parts.Count == 2) return parts[0] is TowerRun.Engine.UI.Text && parts[1] is LocalText ? pool.IdleLocalisedTexts : null;
        if (parts.Count != 1) return null;
        return parts[0] switch
        {
            MeshRenderer => pool.IdlePrimitives,
            BoxCollider => pool.IdleVolumes,
            TowerRun.Engine.UI.Image => pool.IdleImages,
            TowerRun.Engine.UI.Text => pool.IdleTexts,
            _ => null,
        };
    }

    static Transform ParkOf(Pool pool)
    {
        if (pool.Park.IsAlive()) return pool.Park;
        var park = new SceneObject("PropParts");
        SceneObject.DontDestroyOnLoad(park);
        park.SetActive(false);
        return pool.Park = park.Transform;
    }
}
