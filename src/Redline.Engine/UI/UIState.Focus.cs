using System;
using System.Collections.Generic;
using System.Numerics;

namespace Redline.Engine.UI;

// Keyboard and gamepad focus: the arrow keys, Tab and the d-pad move it between the controls a press could
// reach (so a modal panel keeps it to itself), Enter (or A) activates the focused control. The first arrow
// shows the focus and moves it at once; the pointer hides it. A control that goes out of reach (a sub-screen
// covers it, its scene is left) is remembered, and the focus returns to it when it can be reached again.
public sealed partial class UIState
{
    readonly List<Graphic> focusScratch = new(256);
    readonly List<Selectable> candidates = new(32);
    Selectable? selectedControl;
    Selectable? hoveredControl;
    long hoveredFrame = -1;
    bool pointerSeen;
    string noticeText = "";
    double noticeUntil;
    // Controls the focus left because a sub-screen covered them, with their places (see Place), newest last.
    readonly List<(Selectable control, string place)> leftBehind = new(focusMemory);
    // Places of the controls focused when their scene was left, newest last.
    readonly List<string> leftScenes = new(focusMemory);
    // The place of the focused control, taken while it lives: once its scene is gone it has no canvas to name.
    Selectable? placeOf;
    string selectedPlace = "";
    const int focusMemory = 8;
    double resizedAt = double.NegativeInfinity;
    double returnUntil = double.NegativeInfinity;
    // A pointer move this soon after the window changed size is the window moving under the pointer.
    const double resizeSettleSeconds = 0.25;
    // How long a scene being entered may take to show the control the focus left on.
    const double returnWaitSeconds = 10.0;

    /// <summary>While set, no key moves the focus or presses a control (a screen waits for a key to bind).</summary>
    public bool keysCaptured { get; set; }

    /// <summary>The control with the keyboard focus (it may be hidden while the pointer is in use).</summary>
    public Selectable? selected => selectedControl is { isDestroyed: false } ? selectedControl : null;

    /// <summary>The focus is drawn: a key moved it, the pointer has not been used since.</summary>
    public bool focusVisible { get; private set; }

    /// <summary>The control under the pointer that a press would reach (once per frame).</summary>
    public Selectable? hovered
    {
        get
        {
            if (!pointerSeen) return null;
            var frame = host.time.frameCount;
            if (hoveredFrame != frame)
            {
                hoveredFrame = frame;
                hoveredControl = pointerDown ? null : HitTest(pointerPosition);
            }
            return hoveredControl;
        }
    }

    /// <summary>Moves the focus to <paramref name="control"/> and shows it; fires the control's onSelect.</summary>
    public void Select(Selectable? control)
    {
        focusVisible = control is not null;
        if (control == selectedControl) return;
        selectedControl = control;
        if (control is not null) control.onSelect.Invoke();
    }

    /// <summary>A short message over every screen (a saved screenshot, an address to open by hand).</summary>
    public void ShowNotice(string text, float seconds = 3f)
    {
        noticeText = text;
        noticeUntil = host.time.unscaledTime + seconds;
    }

    /// <summary>The notice on show now, or "" when none is.</summary>
    public string notice => host.time.unscaledTime < noticeUntil ? noticeText : "";

    internal readonly List<NoticePlace> noticePlaces = new(2);

    /// <summary>Screen pixels per reference unit of the notice strip (a 1920×1080 canvas matched halfway).</summary>
    public float noticeScale => Canvas.ScaleFor(host.screenWidth, host.screenHeight, new Vector2(1920f, 1080f), 0.5f);

    /// <summary>Text size of the notice in screen pixels, before a long one shrinks to fit the window.</summary>
    public float noticeFontPixels => MathF.Max(12f, 34f * noticeScale);

    /// <summary>Room around the notice's text, screen pixels.</summary>
    public float noticePadding => 18f * noticeScale;

    /// <summary>
    /// The notice strip in screen pixels (y down) around text of <paramref name="ink"/> pixels: centred on the
    /// screen's <see cref="NoticePlace"/>; on a screen without one, the spot nearest the bottom centre where it
    /// hides no text, control or small panel of the top layer (the bottom centre when there is none).
    /// </summary>
    public Rect NoticeBox(Vector2 ink)
    {
        var pad = noticePadding;
        var w = ink.X + 2f * pad;
        var h = ink.Y + 2f * pad;
        for (var i = noticePlaces.Count - 1; i >= 0; i--)
        {
            var place = noticePlaces[i];
            if (place.isDestroyed || place.gameObject.GetComponent<RectTransform>() is not { } rect) continue;
            var c = rect.GetScreenRect().center;
            return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
        return ClearSpot(w, h);
    }

    readonly List<Graphic> noticeScratch = new(256);
    // Across from the centre, as shares of the window's width: the middle first, then either side.
    static readonly float[] noticeShifts = { 0f, -0.25f, 0.25f, -0.4f, 0.4f };

    // Rows from the bottom centre upward, each tried in the middle and to either side.
    Rect ClearSpot(float w, float h)
    {
        var sw = host.screenWidth;
        var sh = host.screenHeight;
        var bottom = new Rect((sw - w) * 0.5f, sh - h - 60f * noticeScale, w, h);
        noticeScratch.Clear();
        CollectGraphics(noticeScratch);
        var first = LayoutCheck.TopLayer(noticeScratch, sw, sh);
        var margin = 20f * noticeScale;
        for (var y = bottom.y; y >= margin; y -= h * 0.5f)
            foreach (var shift in noticeShifts)
            {
                var x = Math.Clamp((sw - w) * 0.5f + shift * sw, margin, MathF.Max(margin, sw - w - margin));
                var spot = new Rect(x, y, w, h);
                if (HidesNothing(spot, first, sw * sh)) return spot;
            }
        return bottom;
    }

    bool HidesNothing(Rect spot, int first, float windowArea)
    {
        for (var i = first; i < noticeScratch.Count; i++)
        {
            var g = noticeScratch[i];
            if (g is Text text)
            {
                if (string.IsNullOrWhiteSpace(text.text) || text.GetDrawColor().a <= 0.02f) continue;
            }
            else if (g.GetDrawColor().a <= 0.05f && g.gameObject.GetComponent<Selectable>() is null) continue;
            var r = g.GetScreenRect();
            // Backdrops as big as a quarter of the window are what the strip may stand on.
            if (g is not Text && r.width * r.height >= 0.25f * windowArea) continue;
            if (MathF.Min(spot.xMax, r.xMax) - MathF.Max(spot.xMin, r.xMin) > 1f && MathF.Min(spot.yMax, r.yMax) - MathF.Max(spot.yMin, r.yMin) > 1f)
                return false;
        }
        return true;
    }

    internal void ScreenResized() => resizedAt = host.time.unscaledTime;

    bool WindowJustResized => host.time.unscaledTime - resizedAt < resizeSettleSeconds;

    void PointerUsed(Selectable? control)
    {
        returnUntil = double.NegativeInfinity;
        pointerSeen = true;
        hoveredFrame = -1;
        focusVisible = false;
        if (control is not null) selectedControl = control;
    }

    /// <summary>Once a frame before the behaviours update: the focus keys, and a focus whose control went away.</summary>
    internal void NavigateFromInput()
    {
        Application.ShowFailedAddresses();
        var input = host.input;
        if (selectedControl is { isDestroyed: false } live && !ReferenceEquals(live, placeOf))
        {
            placeOf = live;
            selectedPlace = Place(live);
        }
        if (selectedControl is not null && !CanFocus(selectedControl)) FocusLeft();
        else if (selectedControl is null && host.time.unscaledTime < returnUntil && ReturnCandidate() is { } back)
        {
            returnUntil = double.NegativeInfinity;
            Select(back);
        }
        if (keysCaptured) return;

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            var target = focusVisible ? selectedControl : MainButton();
            if (target is not null && TrySubmit(target))
            {
                input.UseKeyDown(KeyCode.Return);
                input.UseKeyDown(KeyCode.KeypadEnter);
            }
            return;
        }
        if (input.GetKeyDown(KeyCode.Tab))
        {
            var back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            if (TabFocus(back ? -1 : 1)) input.UseKeyDown(KeyCode.Tab);
            return;
        }
        Arrow(input, KeyCode.UpArrow, new Vector2(0f, -1f));
        Arrow(input, KeyCode.DownArrow, new Vector2(0f, 1f));
        Arrow(input, KeyCode.LeftArrow, new Vector2(-1f, 0f));
        Arrow(input, KeyCode.RightArrow, new Vector2(1f, 0f));
    }

    void Arrow(InputState input, KeyCode key, Vector2 direction)
    {
        if (!input.GetKeyDown(key)) return;
        var horizontal = direction.Y == 0f;
        var shown = focusVisible && CanFocus(selectedControl);
        // With the focus hidden, the press starts from the control last focused (or the screen's first) and moves on.
        var from = shown || CanFocus(selectedControl) ? selectedControl : ReturnCandidate();
        var group = GroupOf(from);
        if (group is not null && !(horizontal ? group.leftRight : group.upDown)) return;
        if (from is null) return;
        if (shown && horizontal && from.Step((int)direction.X))
        {
            input.UseKeyDown(key);
            return;
        }
        Select(Nearest(from, direction) ?? from);
        input.UseKeyDown(key);
    }

    /// <summary>The focused control went out of reach: remember it, and go back to one left earlier that is in reach again.</summary>
    void FocusLeft()
    {
        var gone = selectedControl!;
        ForgetLeftBehind(gone);
        if (gone.isDestroyed) Remember(leftScenes, ReferenceEquals(gone, placeOf) ? selectedPlace : gone.gameObject.name);
        else Remember(leftBehind, (gone, Place(gone)));
        var back = ReturnCandidate(gone);
        if (back is null)
        {
            // Nothing on show yet (a loading screen): the focus comes back once something is.
            if (focusVisible) returnUntil = host.time.unscaledTime + returnWaitSeconds;
            focusVisible = false;
            selectedControl = null;
            return;
        }
        if (focusVisible) Select(back);
        else selectedControl = back;
    }

    /// <summary>The control the focus goes back to: the newest one left behind that is in reach, else the screen's first.</summary>
    Selectable? ReturnCandidate(Selectable? except = null)
    {
        for (var i = leftBehind.Count - 1; i >= 0; i--)
        {
            var (c, place) = leftBehind[i];
            if (!c.isDestroyed) continue;
            leftBehind.RemoveAt(i);
            leftScenes.Remove(place);
            leftScenes.Insert(0, place);
            if (leftScenes.Count > focusMemory) leftScenes.RemoveAt(0);
        }
        for (var i = leftBehind.Count - 1; i >= 0; i--)
        {
            var c = leftBehind[i].control;
            if (c == except || !CanFocus(c)) continue;
            leftBehind.RemoveAt(i);
            return c;
        }
        return FromLeftScene() ?? DefaultCandidate();
    }

    void ForgetLeftBehind(Selectable control)
    {
        for (var i = leftBehind.Count - 1; i >= 0; i--)
            if (leftBehind[i].control == control) leftBehind.RemoveAt(i);
    }

    // A control's place: its canvas's name and its own. Screens reuse names ("race" is the menu's button and the
    // track screen's), so a name remembered on one screen must not take the focus to its namesake on another.
    static string Place(Selectable control) => CanvasName(control) + "/" + control.gameObject.name;

    static bool IsAt(Selectable control, string place)
    {
        var canvas = CanvasName(control);
        var name = control.gameObject.name;
        return place.Length == canvas.Length + 1 + name.Length && place[canvas.Length] == '/'
            && place.StartsWith(canvas, StringComparison.Ordinal) && place.EndsWith(name, StringComparison.Ordinal);
    }

    static string CanvasName(Selectable control)
    {
        var root = control.transform;
        while (root.parent is not null) root = root.parent;
        return root.gameObject.name;
    }

    static void Remember<T>(List<T> list, T item)
    {
        if (list.Count == focusMemory) list.RemoveAt(0);
        list.Add(item);
    }

    // Coming back to a scene: the control in the same place as one focused when a scene was left, newest first.
    Selectable? FromLeftScene()
    {
        if (leftScenes.Count == 0) return null;
        Gather();
        for (var i = leftScenes.Count - 1; i >= 0; i--)
            foreach (var c in candidates)
                if (IsAt(c, leftScenes[i]))
                {
                    leftScenes.RemoveAt(i);
                    return c;
                }
        return null;
    }

    /// <summary>The screen's main button that Enter presses with no focus shown, or null when it has none on show.</summary>
    Selectable? MainButton()
    {
        Gather();
        foreach (var candidate in candidates)
            if (candidate.submitsOnEnter) return candidate;
        return null;
    }

    bool TrySubmit(Selectable control)
    {
        try
        {
            return control.Submit();
        }
        catch (Exception e)
        {
            Lifecycle.ReportFault(control, "submit", e);
            return true;
        }
    }

    bool TabFocus(int direction)
    {
        Gather();
        if (candidates.Count == 0) return false;
        candidates.Sort(ReadingOrder);
        var at = focusVisible && selectedControl is not null ? candidates.IndexOf(selectedControl) : -1;
        var next = at < 0 ? (direction > 0 ? 0 : candidates.Count - 1) : (at + direction + candidates.Count) % candidates.Count;
        Select(candidates[next]);
        return true;
    }

    static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = FocusRect(a);
        var rb = FocusRect(b);
        // Rows of 40 pixels, then left to right.
        var rowA = MathF.Floor(ra.center.Y / 40f);
        var rowB = MathF.Floor(rb.center.Y / 40f);
        return rowA != rowB ? rowA.CompareTo(rowB) : ra.center.X.CompareTo(rb.center.X);
    }

    /// <summary>The control the focus starts on: the top group's first choice that can take it, else the first in reading order.</summary>
    public Selectable? DefaultCandidate()
    {
        Gather();
        if (candidates.Count == 0) return null;
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var group = GroupOf(candidates[i]);
            if (group is null) continue;
            foreach (var first in group.firstSelected)
                if (first is not null && candidates.Contains(first)) return first;
            break;
        }
        var best = candidates[0];
        for (var i = 1; i < candidates.Count; i++)
            if (ReadingOrder(candidates[i], best) < 0) best = candidates[i];
        return best;
    }

    Selectable? Nearest(Selectable from, Vector2 direction)
    {
        Gather();
        var a = FocusRect(from);
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var b = FocusRect(c);
            var d = b.center - a.center;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            // Controls in line with this one (their spans overlap across the direction) come first.
            float across;
            if (direction.Y == 0f) across = Gap(a.yMin, a.yMax, b.yMin, b.yMax);
            else across = Gap(a.xMin, a.xMax, b.xMin, b.xMax);
            var score = along + across * 3f;
            // Left and right keep to the row while it has a control that way.
            if (direction.Y == 0f && across > 0f) score += 1e6f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(a0, b0) - MathF.Min(a1, b1));

    static Rect FocusRect(Selectable s)
        => (s.targetGraphic ?? s.gameObject.GetComponent<Graphic>())?.GetScreenRect() ?? s.gameObject.GetComponent<RectTransform>()?.GetScreenRect() ?? default;

    static FocusGroup? GroupOf(Selectable? s)
    {
        for (var t = s?.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<FocusGroup>();
            if (g is not null && g.enabled) return g;
        }
        return null;
    }

    /// <summary>The controls the focus may land on now, in draw order.</summary>
    public IReadOnlyList<Selectable> FocusCandidates()
    {
        Gather();
        return candidates;
    }

    void Gather()
    {
        candidates.Clear();
        CollectGraphics(focusScratch);
        for (var i = 0; i < focusScratch.Count; i++)
        {
            var s = focusScratch[i].gameObject.GetComponent<Selectable>();
            if (s is null || candidates.Contains(s)) continue;
            if (CanFocus(s)) candidates.Add(s);
        }
    }

    /// <summary>Interactable, focusable, and a press at its centre would reach it (nothing covers it).</summary>
    bool CanFocus(Selectable? s)
    {
        if (s is null || s.isDestroyed || s.navigation == Navigation.None || s is TouchButton || !s.IsInteractable()) return false;
        var r = FocusRect(s);
        if (r.width <= 0f || r.height <= 0f) return false;
        return HitTest(r.center) == s;
    }
}
