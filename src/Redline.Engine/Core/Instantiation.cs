/*
 * Clones a game object tree in passes that must keep their order. CopyObject builds the objects
 * and components and records each source with its copy in CloneState.map; CollectPairs then lists
 * the component pairs, and CopyFields fills the copies while CopyValue redirects references
 * through the finished map. OnCloned, the parent and the pose follow, and registration and
 * Lifecycle.RefreshHierarchy come last, since they may run Awake and OnEnable. The state of a
 * thread's latest clone stays in lastState, where Counterpart looks things up.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

// [Serializable] and [NonSerialized] mark plain data for copying here; no formatter is involved.
#pragma warning disable SYSLIB0050

namespace Redline.Engine.Core;

/// <summary>
/// Copies a hierarchy with its components' field values. References into the copied hierarchy are
/// pointed at the copy; references outside it are kept; arrays, lists and [Serializable] objects are copied.
/// </summary>
internal static class Instantiation
{
    /// <summary>
    /// Shared by all threads that clone, so CopiedFields holds its lock for both the lookup and the
    /// fill.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    sealed class CloneState
    {
        public readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Keeps sharing intact within one clone: a list held by two source fields becomes one new
        /// list held by both copied fields.
        /// </summary>
        public readonly Dictionary<object, object> copiedData = new(ReferenceEqualityComparer.Instance);
        public GameObject? lastRoot;
    }

    /// <summary>
    /// Keeps the sources and copies of the latest clone reachable until this thread clones again.
    /// </summary>
    [ThreadStatic] static CloneState? lastState;

    public static GameObject Clone(GameObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (original.isDestroyed) throw new ArgumentException($"'{original.name}' has been destroyed", nameof(original));
        var host = EngineHost.Require();
        var state = new CloneState();

        var root = CopyObject(original, null, state);
        var pairs = new List<(Component source, Component copy)>();
        CollectPairs(original, state, pairs);
        foreach (var (source, copy) in pairs) CopyFields(source, copy, state);
        // A separate loop, so that OnCloned finds the fields of every copied component filled, not
        // just its own.
        foreach (var (source, copy) in pairs) copy.OnCloned(source);

        if (parent is not null)
        {
            // The parent goes first because position and rotation are then set beneath it; a root
            // takes the same values as its local pose.
            root.transform.SetParentRaw(parent);
            root.transform.position = position;
            root.transform.rotation = rotation;
        }
        else
        {
            root.transform.localPosition = position;
            root.transform.localRotation = rotation;
        }

        var scene = parent?.gameObject.scene ?? host.CreationScene;
        if (parent is null)
        {
            root.rootScene = scene;
            scene.roots.Add(root);
        }
        // A copy without a scene is neither registered nor refreshed, so its behaviours get no
        // Awake or OnEnable here.
        if (root.scene is not null)
        {
            host.RegisterTree(root);
            Lifecycle.RefreshHierarchy(root);
        }
        state.lastRoot = root;
        // Stored after the callbacks, so a Clone made inside an Awake or OnEnable does not leave
        // its own state here.
        lastState = state;
        return root;
    }

    /// <summary>
    /// Answers only for this thread's latest clone: after cloning A and then B, asking about A's
    /// root throws. So does asking for a component that was already destroyed when the tree was
    /// copied.
    /// </summary>
    public static T Counterpart<T>(T original, GameObject copyRoot) where T : Component
    {
        if (lastState is { } state && state.lastRoot == copyRoot && state.map.TryGetValue(original, out var copy))
            return (T)copy;
        throw new InvalidOperationException($"No copy of {original} under '{copyRoot.name}'");
    }

    /// <summary>
    /// Builds the tree parent first and leaves the components' fields alone, because a field may
    /// refer to an object further down whose copy does not exist yet.
    /// </summary>
    static GameObject CopyObject(GameObject source, GameObject? parentCopy, CloneState state)
    {
        var copy = parentCopy is null ? GameObject.CreateTemplate(source.name) : new GameObject(source.name, parentCopy.transform);
        copy.tag = source.tag;
        copy.activeSelfFlag = source.activeSelfFlag;
        copy.transform.CopyPoseFrom(source.transform);
        state.map[source] = copy;
        state.map[source.transform] = copy.transform;

        foreach (var component in source.components)
        {
            // The new object already has a transform; its pose was copied and its map entry made
            // above.
            if (component is Transform || component.isDestroyed) continue;
            var type = component.GetType();
            // Needs a parameterless constructor, public or not. It runs, so fields that
            // CopiedFields leaves out keep the values it gives them.
            var fresh = (Component)(Activator.CreateInstance(type, nonPublic: true)
                                   ?? throw new InvalidOperationException($"{type.Name} cannot be copied"));
            // The enabled state is carried over by hand because CopiedFields stops short of
            // Behaviour's own fields.
            if (fresh is Behaviour freshBehaviour && component is Behaviour sourceBehaviour)
                freshBehaviour.SetEnabledWithoutCallbacks(sourceBehaviour.enabled);
            copy.AttachComponent(fresh);
            state.map[component] = fresh;
        }

        foreach (var child in source.transform.children)
            if (!child.isDestroyed) CopyObject(child.gameObject, copy, state);
        return copy;
    }

    static void CollectPairs(GameObject source, CloneState state, List<(Component, Component)> pairs)
    {
        foreach (var component in source.components)
        {
            // Must skip just what CopyObject skipped: a component without a map entry would make
            // the lookup below throw.
            if (component is Transform || component.isDestroyed) continue;
            pairs.Add((component, (Component)state.map[component]));
        }
        foreach (var child in source.transform.children)
            if (!child.isDestroyed) CollectPairs(child.gameObject, state, pairs);
    }

    static void CopyFields(object source, object copy, CloneState state)
    {
        foreach (var field in CopiedFields(source.GetType()))
            field.SetValue(copy, CopyValue(field.GetValue(source), state));
    }

    static object? CopyValue(object? value, CloneState state)
    {
        switch (value)
        {
            case null:
                return null;
            // A delegate is shared, so it still calls its old target, even one inside the copied
            // tree.
            case string:
            case Delegate:
                return value;
            case EngineObject engineObject:
                // A root's field that names its child gets the child's copy; one that names an
                // object elsewhere keeps that object.
                return state.map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (state.copiedData.TryGetValue(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are copied, so data that leads back to this array finds
            // the copy instead of recursing without end. Lists and data objects below do the same.
            state.copiedData[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), state), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            state.copiedData[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, state));
            return copy;
        }
        if (type.IsValueType)
        {
            // A struct without [Serializable] keeps its contents as they are, so references inside
            // it are not redirected.
            if (!IsData(type)) return value;
            // Reflection writes into the box in place. No constructor runs, so [NonSerialized]
            // fields of the struct are left at zero or null.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyAllFields(value, boxed, state);
            return boxed;
        }
        if (IsData(type))
        {
            var copy = NewData(type);
            state.copiedData[value] = copy;
            CopyAllFields(value, copy, state);
            return copy;
        }
        // Meshes, materials, clips and other assets are shared.
        return value;
    }

    // Plain data classes and structs marked [Serializable] are copied with the component.
    static bool IsData(Type type) => (type.Attributes & TypeAttributes.Serializable) != 0;

    // A fresh instance runs its field initialisers, so [NonSerialized] fields start as a new object would.
    static object NewData(Type type)
    {
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor no initialiser runs either, and [NonSerialized]
        // fields start at zero or null.
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Wider than CopiedFields: private and readonly fields are copied too, and only
    /// [NonSerialized] ones are left out.
    /// </summary>
    static void CopyAllFields(object source, object copy, CloneState state)
    {
        for (var t = source.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((field.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                field.SetValue(copy, CopyValue(field.GetValue(source), state));
            }
    }

    static FieldInfo[] CopiedFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Each level is read separately because GetFields on a derived type omits the private
            // fields of its bases. Stopping at Component and Behaviour keeps states such as live
            // and awoken from reaching the copy.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsInitOnly || (field.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                    if (field.IsDefined(typeof(NonCopiedAttribute))) continue;
                    // A private field is copied only if it carries SerializeFieldAttribute; a
                    // public one needs no mark.
                    var copied = field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
                    if (copied) fields.Add(field);
                }
            }
            var result = fields.ToArray();
            fieldCache[type] = result;
            return result;
        }
    }
}
