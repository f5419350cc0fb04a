using System;
using System.Collections.Generic;

namespace Redline.Engine.Core;

/// <summary>A scene object: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    public string name;
    public string tag = Untagged;

    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    // Scene of a root object; children belong to their root's scene. Null for templates.
    internal Scene? rootScene;
    // Creation order across the host, for finding in a stable order.
    internal long creationIndex;
    internal bool registered;

    public Transform transform { get; }

    /// <summary>Creates an object in the active scene (or in the scene being built).</summary>
    public GameObject(string name = "GameObject")
        : this(name, null, EngineHost.Current?.CreationScene)
    {
    }

    /// <summary>Creates an object under a parent; it belongs to the parent's scene (or template).</summary>
    public GameObject(string name, Transform parent)
        : this(name, parent, null)
    {
    }

    GameObject(string name, Transform? parent, Scene? scene)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (parent is not null)
        {
            transform.SetParentRaw(parent);
        }
        else if (scene is not null)
        {
            rootScene = scene;
            scene.roots.Add(this);
        }
        this.scene?.host.Register(this);
    }

    /// <summary>Creates a template: an object outside every scene that runs no callbacks.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its parents are active and it lives in a loaded scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (isDestroyed) return false;
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.activeSelfFlag) return false;
                if (t.parent is null) return t.gameObject.rootScene is { isLoaded: true };
            }
            return false;
        }
    }

    /// <summary>The scene this object belongs to; null for a template.</summary>
    public Scene? scene => transform.root.gameObject.rootScene;

    public bool isTemplate => scene is null;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        Lifecycle.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        if (isDestroyed) throw new InvalidOperationException($"'{name}' has been destroyed");
        component.Attach(this);
        components.Add(component);
        Lifecycle.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) into.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in creation order, over the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag) => EngineHost.Require().FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.Require().FindAllWithTag(tag);

    /// <summary>The first active object with the name over the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineHost.Require().FindByName(name);

    internal void MoveToScene(Scene target)
    {
        if (transform.parent is not null) throw new InvalidOperationException("only a root object can change scene");
        if (rootScene == target) return;
        var wasLive = rootScene is { isLoaded: true };
        rootScene?.roots.Remove(this);
        rootScene = target;
        target.roots.Add(this);
        if (!wasLive) Lifecycle.RefreshHierarchy(this);
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        Lifecycle.Destroy(this);
    }

    public override string ToString() => name;
}
