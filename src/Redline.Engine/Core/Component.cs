using System;
using System.Collections.Generic;

namespace Redline.Engine.Core;

/// <summary>Marks a private field that Instantiate copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a public field that Instantiate leaves at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute
{
}

/// <summary>A part of a game object.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    // Whether the engine currently counts this component as running (object live and, for a behaviour, enabled).
    internal bool live;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.tag == value;

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Whether the component wants to run given that its object is live.</summary>
    internal virtual bool WantsLive => true;

    /// <summary>Engine components hear here when they start or stop running (physics joins, audio voices).</summary>
    protected internal virtual void OnEngineEnable() { }
    protected internal virtual void OnEngineDisable() { }
    protected internal virtual void OnEngineDestroy() { }

    /// <summary>Called on a fresh copy after Instantiate copied the fields, before any callback.</summary>
    protected internal virtual void OnCloned(Component source) { }

    internal override void DestroyNow() => Lifecycle.Destroy(this);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}

/// <summary>A component with an enabled flag and the engine's lifecycle callbacks.</summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool pendingStart;
    internal int runIndex = -1;
    internal int sequenceCount;
    internal BehaviourCallbacks callbacks;

    protected Behaviour()
    {
        callbacks = BehaviourCallbacks.Of(GetType());
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!isDestroyed && gameObject.scene is not null)
                Lifecycle.RefreshComponent(this, gameObject.activeInHierarchy);
        }
    }

    /// <summary>Enabled and on an active object in a loaded scene.</summary>
    public bool isActiveAndEnabled => live;

    internal override bool WantsLive => enabledFlag;

    internal void SetEnabledWithoutCallbacks(bool value) => enabledFlag = value;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence owned by this behaviour; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait?> routine) => Sequence.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => EngineHost.Current?.sequences.StopAllOf(this);

    /// <summary>Invokes a method by delegate after a delay of scaled game time.</summary>
    public Sequence Invoke(Action action, float delaySeconds) => StartSequence(Delayed(action, delaySeconds));

    static IEnumerator<Wait?> Delayed(Action action, float delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
        action();
    }
}

/// <summary>Which lifecycle callbacks a behaviour type overrides, so the loop skips the empty ones.</summary>
internal sealed class BehaviourCallbacks
{
    static readonly Dictionary<Type, BehaviourCallbacks> cache = new();

    public bool update, fixedUpdate, lateUpdate, start, triggerEnter, triggerExit;

    public static BehaviourCallbacks Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var found)) return found;
            var c = new BehaviourCallbacks
            {
                update = Overrides(type, nameof(Behaviour.Update)),
                fixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
                lateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
                start = Overrides(type, nameof(Behaviour.Start)),
                triggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter)),
                triggerExit = Overrides(type, nameof(Behaviour.OnTriggerExit)),
            };
            cache[type] = c;
            return c;
        }
    }

    static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
