using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The on-screen controls and the three layouts the main menu's control choice picks. The pads sit directly
/// under the rig, built in layout 0; each layout is a switched-off child of the rig that, when the HUD shows
/// it, places the pads its way: 0 steering bottom left and pedals bottom right, 1 the mirror of that, 2 no
/// pads, only a line naming the keys. The pads press the same axes and key the keyboard does.
/// </summary>
public static class TouchLayouts
{
    public const string leftName = "steer left";
    public const string rightName = "steer right";
    public const string throttleName = "throttle";
    public const string brakeName = "brake";
    public const string handbrakeName = "handbrake";
    public const string nitroName = "nitro";
    public const string keysOnlyLegend = "ARROWS / WASD  drive\nSPACE  handbrake\nSHIFT  nitro    R  recover\nESC  pause";

    static readonly Color steer = new(0.1f, 0.12f, 0.17f, 0.62f);
    static readonly Color gas = new(0.12f, 0.5f, 0.24f, 0.7f);
    static readonly Color stop = new(0.62f, 0.14f, 0.12f, 0.7f);
    static readonly Color drift = new(0.1f, 0.12f, 0.17f, 0.7f);
    static readonly Color boost = new(0.16f, 0.36f, 0.78f, 0.72f);

    // Where each pad goes, measured inward and up from its corner, reference units.
    static readonly (string name, float inward, float up, Vector2 size, bool pedal)[] spots =
    {
        (leftName, 60f, 60f, new Vector2(220f, 220f), false),
        (rightName, 310f, 60f, new Vector2(220f, 220f), false),
        // Throttle on the outside under the thumb, brake inside it; nitro and handbrake above them.
        (throttleName, 60f, 60f, new Vector2(200f, 300f), true),
        (brakeName, 290f, 60f, new Vector2(200f, 200f), true),
        (nitroName, 60f, 390f, new Vector2(200f, 120f), true),
        (handbrakeName, 290f, 290f, new Vector2(200f, 120f), true),
    };

    /// <summary>Adds the pads and the layouts to the rig's object; returns the layouts in the menu's order.</summary>
    public static GameObject[] Build(Transform rig)
    {
        var pads = new RectTransform[spots.Length];
        pads[0] = Pad(rig, leftName, "<", steer, "Horizontal", -1f, KeyCode.None, 96);
        pads[1] = Pad(rig, rightName, ">", steer, "Horizontal", 1f, KeyCode.None, 96);
        pads[2] = Pad(rig, throttleName, "GAS", gas, "Vertical", 1f, KeyCode.None, 44);
        pads[3] = Pad(rig, brakeName, "BRAKE", stop, "Vertical", -1f, KeyCode.None, 40);
        pads[4] = Pad(rig, nitroName, "NITRO", boost, "", 0f, KeyCode.LeftShift, 36);
        pads[5] = Pad(rig, handbrakeName, "DRIFT", drift, "Jump", 1f, KeyCode.None, 36);

        var steerLeft = Layout("layout 0 steer left", rig, pads, steeringSide: 0f);
        var steerRight = Layout("layout 1 steer right", rig, pads, steeringSide: 1f);
        var keysOnly = Layout("layout 2 keys only", rig, pads, steeringSide: null);
        // A dark strip under the key names so they read over any road, left of the speed readout.
        // Narrow enough to stay clear of the speed cluster in a 1024×768 window.
        var strip = MenuUi.Box("keys strip", keysOnly.transform, Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), new Vector2(490f, 190f), new Color(0.04f, 0.05f, 0.08f, 0.7f));
        MenuUi.Label("keys", strip.transform, keysOnlyLegend, MenuUi.hintSize, Color.white, TextAnchor.MiddleLeft,
            MenuUi.Half, MenuUi.Half, Vector2.Zero, new Vector2(460f, 176f)).wrap = true;
        // Learnt in the first seconds of a race, the key names then leave the road clear.
        strip.gameObject.AddComponent<FadeAfter>();
        // The pads start where layout 0 puts them.
        steerLeft.GetComponent<TouchLayout>()!.Apply();
        return new[] { steerLeft, steerRight, keysOnly };
    }

    static GameObject Layout(string name, Transform rig, RectTransform[] pads, float? steeringSide)
    {
        var go = MenuUi.Fill(name, rig);
        var layout = go.AddComponent<TouchLayout>();
        layout.pads = pads;
        layout.corners = new Vector2[pads.Length];
        layout.positions = new Vector2[pads.Length];
        layout.sizes = new Vector2[pads.Length];
        layout.shown = new bool[pads.Length];
        for (var i = 0; i < pads.Length; i++)
        {
            var spot = spots[i];
            layout.sizes[i] = spot.size;
            if (steeringSide is not { } steering) continue;
            var side = spot.pedal ? 1f - steering : steering;
            // In the right-hand corner the steering pair swaps, so "<" stays left of ">".
            var inward = !spot.pedal && side == 1f ? 370f - spot.inward : spot.inward;
            layout.shown[i] = true;
            layout.corners[i] = new Vector2(side, 0f);
            layout.positions[i] = new Vector2(side == 0f ? inward : -inward, spot.up);
        }
        go.SetActive(false);
        return go;
    }

    static RectTransform Pad(Transform rig, string name, string caption, Color color, string axis, float value, KeyCode key, int fontSize)
    {
        var go = new GameObject(name, rig);
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.color = color;
        var button = go.AddComponent<TouchButton>();
        button.targetGraphic = image;
        button.pressedColor = new Color(1.6f, 1.6f, 1.6f, 1f);
        button.axisName = axis;
        button.axisValue = value;
        button.key = key;
        var label = MenuUi.Label("caption", go.transform, caption, fontSize, Color.white, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, Vector2.Zero, Vector2.Zero, bold: true);
        // The caption fills its pad whatever size the layout gives it.
        label.GetComponent<RectTransform>()!.Stretch();
        return rect;
    }
}

/// <summary>One arrangement of the on-screen pads: switched on, it places, shows or hides each of them.</summary>
public class TouchLayout : Behaviour
{
    public RectTransform[] pads = Array.Empty<RectTransform>();
    /// <summary>Per pad: the screen corner it hangs from, its offset from there and its size.</summary>
    public Vector2[] corners = Array.Empty<Vector2>();
    public Vector2[] positions = Array.Empty<Vector2>();
    public Vector2[] sizes = Array.Empty<Vector2>();
    public bool[] shown = Array.Empty<bool>();

    public override void OnEnable() => Apply();

    public void Apply()
    {
        for (var i = 0; i < pads.Length; i++)
        {
            var pad = pads[i];
            if (pad is null) continue;
            pad.anchorMin = corners[i];
            pad.anchorMax = corners[i];
            pad.pivot = corners[i];
            pad.anchoredPosition = positions[i];
            pad.sizeDelta = sizes[i];
            pad.gameObject.SetActive(shown[i]);
        }
    }
}
