/*
 * Compares what each component should be with its live flag and calls back only on a change.
 * RefreshHierarchy walks a tree and passes liveness down to RefreshComponent, which runs Awake
 * once and then the enable or disable callbacks; the Destroy methods end in DestroyComponentCore.
 * Callbacks may re-enter this code, so flags are set before the call they guard and state is read
 * again afterwards. Exceptions from callbacks are logged by ReportFault and do not stop the walk.
 */
using System;
using System.Collections.Generic;

namespace Redline.Engine.Core;

/// <summary>Runs the lifecycle callbacks as objects and components switch on, off and go away.</summary>
internal static class Lifecycle
{
    /// <summary>Brings every component of an object and its children in line with whether it is live.</summary>
    public static void RefreshHierarchy(GameObject go)
    {
        // A root counts as live only in a loaded scene, so a tree without a scene stays dark.
        var parent = go.transform.parent;
        var parentLive = parent is null
            ? go.rootScene is { isLoaded: true }
            : parent.gameObject.activeInHierarchy;
        Refresh(go, parentLive);
    }

    static void Refresh(GameObject go, bool parentLive)
    {
        if (go.isDestroyed) return;
        var live = parentLive && go.activeSelfFlag;
        var components = go.components;
        // Indexed with a fresh Count, because a callback may add a component, which would break a
        // foreach.
        for (var i = 0; i < components.Count; i++)
        {
            RefreshComponent(components[i], live);
            // A callback may have switched the object off or destroyed it.
            if (go.isDestroyed) return;
            // Once a callback has switched the object off, the remaining components and the
            // children are refreshed as not live.
            live = live && go.activeInHierarchy;
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
            Refresh(children[i].gameObject, live);
    }

    public static void RefreshComponent(Component component, bool objectLive)
    {
        if (component.isDestroyed) return;
        if (component is Behaviour behaviour)
        {
            // Awake depends on the object alone, not on WantsLive. The flag is set first so that a
            // refresh from inside Awake does not run it again.
            if (objectLive && !behaviour.awoken)
            {
                behaviour.awoken = true;
                Call(behaviour, static b => b.Awake(), "Awake");
                if (behaviour.isDestroyed) return;
                // If Awake switched its object off, this turns false and OnEnable is not called.
                objectLive = behaviour.gameObject.activeInHierarchy;
            }
        }

        var shouldRun = objectLive && component.WantsLive;
        // Makes repeated refreshes harmless: a component already in the wanted state gets no
        // callback.
        if (shouldRun == component.live) return;
        var host = component.gameObject.scene?.host;
        component.live = shouldRun;
        if (shouldRun)
        {
            if (component is Behaviour b)
            {
                host?.AddRunning(b);
                Call(b, static x => x.OnEnable(), "OnEnable");
            }
            else
            {
                CallEngine(component, static c => c.OnEngineEnable(), "OnEnable");
            }
        }
        else
        {
            if (component is Behaviour b)
            {
                host?.RemoveRunning(b);
                // Sequences end only when the object goes dark; a behaviour that is switched off
                // on a live object keeps them.
                if (!objectLive && b.sequenceCount > 0) host?.sequences.StopAllOf(b);
                Call(b, static x => x.OnDisable(), "OnDisable");
            }
            else
            {
                CallEngine(component, static c => c.OnEngineDisable(), "OnDisable");
            }
        }
    }

    public static void OnComponentAdded(Component component)
    {
        var go = component.gameObject;
        // Without a scene nothing runs yet; a later RefreshHierarchy catches up, as at the end of
        // Instantiation.Clone.
        if (go.scene is null) return;
        RefreshComponent(component, go.activeInHierarchy);
    }

    /// <summary>
    /// Works from the leaves up: a child has had its OnDestroy before its parent's components get
    /// OnDisable. Both loops run backwards so that removing an entry does not shift those still to
    /// come.
    /// </summary>
    public static void Destroy(GameObject go)
    {
        if (go.isDestroyed) return;
        // Children first go dark, then the object itself, so OnDisable sees a whole tree.
        for (var i = go.transform.children.Count - 1; i >= 0; i--)
            Destroy(go.transform.children[i].gameObject);
        for (var i = go.components.Count - 1; i >= 0; i--)
            DestroyComponentCore(go.components[i]);
        // Set after the component callbacks, so they do not yet see the object as destroyed.
        go.isDestroyed = true;
        if (go.transform.parent is null) go.rootScene?.roots.Remove(go);
        go.transform.DetachFromParent();
        go.rootScene = null;
    }

    public static void Destroy(Component component)
    {
        if (component.isDestroyed) return;
        if (component is Transform)
        {
            Log.Error($"Destroying the transform of '{component.gameObject.name}' is not allowed; destroy the object");
            return;
        }
        // Runs before the removal, so the callbacks still find the component in its object's list.
        DestroyComponentCore(component);
        component.gameObject.components.Remove(component);
    }

    static void DestroyComponentCore(Component component)
    {
        if (component.isDestroyed) return;
        // Fetched before any callback, so later steps use the same host even if a callback changes
        // the object's scene.
        var host = component.gameObject.scene?.host;
        if (component.live)
        {
            component.live = false;
            if (component is Behaviour b)
            {
                host?.RemoveRunning(b);
                Call(b, static x => x.OnDisable(), "OnDisable");
            }
            else
            {
                CallEngine(component, static c => c.OnEngineDisable(), "OnDisable");
            }
        }
        if (component is Behaviour behaviour)
        {
            // Comes after OnDisable, so a sequence started there is stopped as well.
            if (behaviour.sequenceCount > 0) host?.sequences.StopAllOf(behaviour);
            // A behaviour that never had Awake gets no OnDestroy; other components get
            // OnEngineDestroy regardless.
            if (behaviour.awoken) Call(behaviour, static x => x.OnDestroy(), "OnDestroy");
        }
        else
        {
            CallEngine(component, static c => c.OnEngineDestroy(), "OnDestroy");
        }
        component.isDestroyed = true;
    }

    /// <summary>
    /// A callback that throws is logged and counts as done: after a failed OnEnable the behaviour
    /// stays live and in the running list.
    /// </summary>
    public static void Call(Behaviour behaviour, Action<Behaviour> callback, string what)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            ReportFault(behaviour, what, e);
        }
    }

    static void CallEngine(Component component, Action<Component> callback, string what)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            ReportFault(component, what, e);
        }
    }

    /// <summary>
    /// Also takes faults from Sequence routines and conditions, so it must cope with a component
    /// that is destroyed or has no object.
    /// </summary>
    public static void ReportFault(Component component, string what, Exception e)
    {
        var objectName = component.isDestroyed ? "(destroyed)" : SafeName(component);
        Log.Error($"{component.GetType().Name}.{what} on '{objectName}' failed: {e}");
    }

    static string SafeName(Component component)
    {
        try { return component.gameObject.name; }
        catch (InvalidOperationException) { return "(detached)"; }
    }
}
