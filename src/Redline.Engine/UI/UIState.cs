using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>
/// The host's canvases and pointer. Draw order is canvas sorting order, then hierarchy order (later siblings on top).
/// Pointer positions are screen pixels with the origin at the top-left and y down. Pointer calls deliver
/// clicks at once; the backend makes them between frames.
/// </summary>
public sealed partial class UIState
{
    readonly EngineHost host;
    internal readonly List<Canvas> canvases = new(8);
    readonly List<Canvas> sortedRoots = new(8);
    readonly List<Graphic> scratch = new(256);
    Selectable? pressedControl;

    internal UIState(EngineHost host) => this.host = host;

    public Vector2 pointerPosition { get; private set; }
    public bool pointerDown { get; private set; }

    /// <summary>The control the pointer went down on, while it is held.</summary>
    public Selectable? pressed => pressedControl;

    /// <summary>Graphics of the enabled canvases in draw order; inactive objects, disabled graphics and hidden touch rigs are left out.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        sortedRoots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isDestroyed || IsNested(c)) continue;
            // Stable insertion by sorting order.
            var at = sortedRoots.Count;
            while (at > 0 && sortedRoots[at - 1].sortingOrder > c.sortingOrder) at--;
            sortedRoots.Insert(at, c);
        }
        for (var i = 0; i < sortedRoots.Count; i++) Visit(sortedRoots[i].gameObject, into);
    }

    static bool IsNested(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
        {
            var outer = t.gameObject.GetComponent<Canvas>();
            if (outer is not null && outer.isActiveAndEnabled) return true;
        }
        return false;
    }

    static void Visit(GameObject go, List<Graphic> into)
    {
        if (!go.activeSelf) return;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is TouchControlRig { enabled: false }) return;
            if (c is Canvas { enabled: false }) return;
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.isActiveAndEnabled) into.Add(g);
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].gameObject, into);
    }

    /// <summary>The top-most raycast-target graphic under the point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPosition)
    {
        CollectGraphics(scratch);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (!g.raycastTarget || !BlocksRaycasts(g)) continue;
            if (g.GetScreenRect().Contains(screenPosition)) return g;
        }
        return null;
    }

    static bool BlocksRaycasts(Graphic g)
    {
        for (var t = g.transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.enabled && !group.blocksRaycasts) return false;
        }
        return true;
    }

    /// <summary>
    /// The control that would take a press at the point: the one owning the top-most raycast target. A
    /// non-interactable control, or a plain graphic such as a panel, takes the press and does nothing with it.
    /// </summary>
    public Selectable? HitTest(Vector2 screenPosition)
    {
        var top = RaycastTop(screenPosition);
        if (top is null) return null;
        var control = top.GetComponentInParent<Selectable>();
        return control is not null && control.IsInteractable() ? control : null;
    }

    /// <summary>True when a raycast target lies under the point (the pointer is over the UI).</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => RaycastTop(screenPosition) is not null;

    public void PointerMove(Vector2 screenPosition)
    {
        host.MakeCurrent();
        pointerPosition = screenPosition;
        if (!WindowJustResized || pointerDown) PointerUsed(null);
        if (pointerDown && pressedControl is not null && !pressedControl.isDestroyed)
            Deliver(pressedControl, static (c, p) => c.PointerDrag(p), screenPosition, "drag");
    }

    public void PointerDown(Vector2 screenPosition)
    {
        host.MakeCurrent();
        if (pointerDown) PointerUp(screenPosition);
        pointerPosition = screenPosition;
        pointerDown = true;
        pressedControl = HitTest(screenPosition);
        PointerUsed(pressedControl);
        if (pressedControl is null) return;
        pressedControl.pressed = true;
        Deliver(pressedControl, static (c, p) => c.PointerDown(p), screenPosition, "press");
    }

    public void PointerUp(Vector2 screenPosition)
    {
        host.MakeCurrent();
        pointerPosition = screenPosition;
        pointerDown = false;
        hoveredFrame = -1;
        var control = pressedControl;
        pressedControl = null;
        if (control is null || control.isDestroyed) return;
        control.pressed = false;
        var over = HitTest(screenPosition) == control;
        Deliver(control, over ? static (c, p) => c.PointerUp(p, true) : static (c, p) => c.PointerUp(p, false), screenPosition, "release");
    }

    /// <summary>A press and release at one point.</summary>
    public void Click(Vector2 screenPosition)
    {
        PointerDown(screenPosition);
        PointerUp(screenPosition);
    }

    internal void Release(Selectable control)
    {
        if (pressedControl != control) return;
        pressedControl = null;
        control.PointerUp(pointerPosition, false);
    }

    static void Deliver(Selectable control, System.Action<Selectable, Vector2> action, Vector2 position, string what)
    {
        try
        {
            action(control, position);
        }
        catch (System.Exception e)
        {
            Lifecycle.ReportFault(control, what, e);
        }
    }
}

/// <summary>Pointer input to the UI of the current host (screen pixels, origin top-left, y down).</summary>
public static class UIInput
{
    static UIState State => EngineHost.Require().ui;

    public static Vector2 pointerPosition => State.pointerPosition;
    public static bool pointerDown => State.pointerDown;

    public static void PointerDown(Vector2 screenPosition) => State.PointerDown(screenPosition);
    public static void PointerUp(Vector2 screenPosition) => State.PointerUp(screenPosition);
    public static void PointerMove(Vector2 screenPosition) => State.PointerMove(screenPosition);
    public static void Click(Vector2 screenPosition) => State.Click(screenPosition);
    public static bool IsPointerOverUI(Vector2 screenPosition) => State.IsPointerOverUI(screenPosition);
}
