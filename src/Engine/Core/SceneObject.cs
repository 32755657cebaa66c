using System.Numerics;
using TowerRun.Engine.Scenes;

namespace TowerRun.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, an active flag, a transform and components.
/// Objects are made with the constructor (in the scene being built or the open one) or copied from a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public App App { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => components;
    /// <summary>The same list for the engine's per-frame loops, read without interface calls.</summary>
    internal List<Component> ComponentList => components;

    /// <summary>Creates an object under a parent (or at the root of the open scene) with a plain or a custom transform.</summary>
    public SceneObject(string name, Transform parent = null, Transform transform = null)
    {
        // An object made under a parent lives in the parent's app, whichever app is current.
        App = parent?.SceneObject.App ?? App.Current;
        App.CheckMainThread("The scene");
        Name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        Scene = parent?.SceneObject.Scene ?? App.Scenes.SceneForNewObjects;
        if (parent == null) Scene.AddRoot(this);
        else Transform.SetParent(parent, false);
        RefreshActive();
    }

    public static SceneObject Create(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; it is created (and enabled) at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        App.CheckMainThread("The scene");
        component.Attach(this);
        components.Add(component);
        App.Scenes.Register(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var hit = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Shows or hides the object; components below get enabled/disabled notices as their active state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        App.CheckMainThread("The scene");
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent == null)
        {
            if (!Scene.ContainsRoot(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            MoveToScene(Transform.Parent.SceneObject.Scene);
        }
        RefreshActive();
    }

    void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MoveToScene(scene);
    }

    internal void MoveRootTo(Scene scene)
    {
        if (Transform.Parent != null) return;
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    bool ParentActive() => Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;

    internal void RefreshActive()
    {
        bool now = activeSelf && ParentActive() && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) components[i].Activate();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Destroys now: disable and destroy notices for this object and everything below it.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        if (activeInHierarchy)
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
        activeInHierarchy = false;
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyNow();
        IsDestroyed = true;
        if (Transform.Parent != null) Transform.Parent.DetachChildForDestroy(Transform);
        else Scene.RemoveRoot(this);
    }

    internal int RootIndex() => Scene.RootIndexOf(this);
    internal void SetRootIndex(int index) => Scene.SetRootIndex(this, index);

    /// <summary>Destroys an object at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.App.CheckMainThread("The scene");
        obj.App.Scenes.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once, inside the current call.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.App.CheckMainThread("The scene");
        obj.DestroyNow();
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.MoveRootTo(obj.App.Scenes.PersistentScene);
    }

    public override string ToString() => $"SceneObject '{Name}'";
}

/// <summary>Null-and-destroyed checks in one call, for fields that may outlive their object.</summary>
public static class LifetimeExtensions
{
    public static bool IsAlive(this SceneObject o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;
    public static bool IsAlive(this Transform t) => t != null && !t.SceneObject.IsDestroyed;
}
