using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>The addresses the menus open in the browser (https only).</summary>
public static class FrontendLinks
{
    public const string storePage = "https://redline-racing.example.com/games";
    public const string privacyPolicy = "https://redline-racing.example.com/privacy";
}

/// <summary>
/// The game's look, shared by the menus, the race HUD and the garage: dark translucent panels, white ink, amber
/// accents, on a 1920×1080 reference canvas. Builders for the panels, labels, buttons and bars the screens are made of.
/// </summary>
public static class MenuUi
{
    // Opaque enough that barriers and kerbs do not show through the HUD's readouts.
    public static readonly Color panel = new(0.04f, 0.05f, 0.08f, 0.8f);
    public static readonly Color panelSolid = new(0.06f, 0.07f, 0.11f, 0.96f);
    public static readonly Color ink = Color.white;
    public static readonly Color accent = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color dim = new(0.75f, 0.78f, 0.85f, 1f);
    public static readonly Color muted = new(0.45f, 0.48f, 0.55f, 1f);
    public static readonly Color button = new(0.13f, 0.15f, 0.21f, 0.95f);
    public static readonly Color danger = new(0.72f, 0.16f, 0.14f, 0.95f);
    public static readonly Color win = new(0.16f, 0.62f, 0.3f, 0.92f);
    public static readonly Color fail = new(0.72f, 0.16f, 0.14f, 0.92f);
    public static readonly Color action = new(0.86f, 0.2f, 0.16f, 0.95f);
    public static readonly Color go = new(0.16f, 0.62f, 0.3f, 0.95f);
    public static readonly Color neutral = new(0.2f, 0.23f, 0.3f, 0.92f);

    // Anchor points: the centre and the edges' middles and corners.
    public static Vector2 Half => new(0.5f, 0.5f);
    public static readonly Vector2 top = new(0.5f, 1f);
    public static readonly Vector2 bottom = new(0.5f, 0f);
    public static readonly Vector2 topLeft = new(0f, 1f);
    public static readonly Vector2 topRight = new(1f, 1f);
    public static readonly Vector2 bottomLeft = new(0f, 0f);
    public static readonly Vector2 bottomRight = new(1f, 0f);
    public static readonly Vector2 left = new(0f, 0.5f);
    public static readonly Vector2 right = new(1f, 0.5f);

    public static Canvas Canvas(string name) => Screen(name).GetComponent<Canvas>()!;

    /// <summary>A screen: a canvas on its own root object, stretched over the window.</summary>
    public static GameObject Screen(string name, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        canvas.matchWidthOrHeight = 0.5f;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Canvases at least this wide for their height (2560×1080, 1600×600; not 16:9 or 16:10) put beside the
    /// car on show what narrower ones stack under it.
    /// </summary>
    public const float wideAspect = 2.1f;

    /// <summary>Where <paramref name="placed"/> goes on a wide canvas (see <see cref="wideAspect"/>).</summary>
    public static void Wide(Component placed, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = placed.GetComponent<RectTransform>()!;
        rect.wide = new WidePlacement { minAspect = wideAspect, anchorMin = anchor, anchorMax = anchor, pivot = pivot, anchoredPosition = position, sizeDelta = size };
    }

    /// <summary>A full-size object over its parent (a group or an overlay).</summary>
    public static GameObject Fill(string name, Transform parent, Color? color = null, bool blocks = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        if (color is { } c)
        {
            var image = go.AddComponent<Image>();
            image.color = c;
            image.raycastTarget = blocks;
        }
        return go;
    }

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        Place(go, anchor, pivot, position, size);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 box, bool bold = false)
    {
        var go = new GameObject(name, parent);
        Place(go, anchor, pivot, position, box);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.wrap = false;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Text size of the key hints ("ENTER  open"): at least 14 pixels high in an 800×600 window.</summary>
    public const int hintSize = 30;
    public const float hintHeight = 42f;

    /// <summary>A line of key hints in the screen's muted grey, named "keys".</summary>
    public static Text KeyHint(Transform parent, string text, TextAnchor alignment, Vector2 anchor, Vector2 pivot, Vector2 position, float width)
        => Label("keys", parent, text, hintSize, muted, alignment, anchor, pivot, position, new Vector2(width, hintHeight));

    /// <summary>A button: a panel that darkens while pressed, with its caption centred.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Color? fill = null, Color? ink = null, int fontSize = 40)
    {
        var b = PlainButton(name, parent, anchor, pivot, position, size, fill ?? button);
        var go = b.gameObject;
        b.pressedColor = new Color(0.62f, 0.62f, 0.62f, 1f);
        b.disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.45f);
        if (caption.Length > 0)
            Label("caption", go.transform, caption, fontSize, ink ?? MenuUi.ink, TextAnchor.MiddleCenter, Half, Half, Vector2.Zero, size, bold: true);
        return b;
    }

    /// <summary>A bare button: its panel is the graphic it tints, no caption.</summary>
    public static Button PlainButton(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color fill)
    {
        var go = new GameObject(name, parent);
        Place(go, anchor, pivot, position, size);
        var image = go.AddComponent<Image>();
        image.color = fill;
        var b = go.AddComponent<Button>();
        b.targetGraphic = image;
        return b;
    }

    /// <summary>The amber fill of a bar or slider, growing from the track's left edge with the value.</summary>
    static RectTransform AmberFill(Transform track)
    {
        var fill = new GameObject("fill", track);
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = new Vector2(0f, 1f);
        fillRect.sizeDelta = Vector2.Zero;
        fillRect.pivot = new Vector2(0f, 0.5f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = accent;
        fillImage.raycastTarget = false;
        return fillRect;
    }

    /// <summary>A loading bar: a dark track with an amber fill that follows the value.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        Place(go, anchor, Half, position, size);
        var track = go.AddComponent<Image>();
        track.color = new Color(1f, 1f, 1f, 0.12f);
        track.raycastTarget = false;
        var fillRect = AmberFill(go.transform);
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.interactable = false;
        slider.value = 0f;
        return slider;
    }

    /// <summary>The loading overlay the menus show before a scene change: caption, bar and percentage.</summary>
    public static (GameObject panel, Slider bar, Text percent) LoadingPanel(Transform parent, string caption)
        => LoadingPanel(parent, caption, out _);

    /// <summary>The loading overlay, and its caption so each load can name what it loads.</summary>
    public static (GameObject panel, Slider bar, Text percent) LoadingPanel(Transform parent, string caption, out Text captionLabel)
    {
        var panel = Fill("loading panel", parent, new Color(0.02f, 0.02f, 0.04f, 1f), blocks: true);
        captionLabel = Label("loading caption", panel.transform, caption, 56, ink, TextAnchor.MiddleCenter, Half, Half, new Vector2(0f, 70f), new Vector2(1400f, 80f), bold: true);
        var bar = Bar("loading bar", panel.transform, Half, new Vector2(0f, -10f), new Vector2(900f, 26f));
        var percent = Label("loading percent", panel.transform, "0%", 40, accent, TextAnchor.MiddleCenter, Half, Half, new Vector2(0f, -70f), new Vector2(400f, 60f), bold: true);
        panel.SetActive(false);
        return (panel, bar, percent);
    }

    /// <summary>Dims the screen behind a modal panel; the panel itself is opaque.</summary>
    public static readonly Color dimmer = new(0f, 0f, 0f, 0.72f);
    public static readonly Color modal = new(0.07f, 0.08f, 0.12f, 1f);

    /// <summary>
    /// A modal panel: a dimming overlay over the whole canvas that takes every press, and an opaque box centred
    /// on it with the title at its top. Starts hidden.
    /// </summary>
    public static GameObject Modal(Transform root, string name, string title, Vector2 size, out Transform box)
    {
        var overlay = Fill(name, root, dimmer, blocks: true);
        var panel = Box("box", overlay.transform, Half, Half, Vector2.Zero, size, modal);
        panel.raycastTarget = true;
        panel.gameObject.AddComponent<Outline>().effectColor = accent.WithAlpha(0.55f);
        panel.GetComponent<Outline>()!.effectDistance = new Vector2(3f, -3f);
        box = panel.transform;
        Label("title", box, title, 56, accent, TextAnchor.MiddleCenter, top, top, new Vector2(0f, -30f), new Vector2(size.X - 60f, 80f), bold: true);
        overlay.AddComponent<FocusGroup>();
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A slider the pointer drags and the left and right keys step: a track, an amber fill and a handle.</summary>
    public static Slider ValueSlider(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        Place(go, anchor, pivot, position, size);
        var track = go.AddComponent<Image>();
        track.color = new Color(1f, 1f, 1f, 0.16f);
        var fillRect = AmberFill(go.transform);
        var handle = new GameObject("handle", go.transform);
        var handleRect = handle.AddComponent<RectTransform>();
        handleRect.anchorMin = new Vector2(0f, 0.5f);
        handleRect.anchorMax = new Vector2(0f, 0.5f);
        handleRect.sizeDelta = new Vector2(22f, size.Y + 16f);
        var handleImage = handle.AddComponent<Image>();
        handleImage.color = ink;
        handleImage.raycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillRect = fillRect;
        slider.handleRect = handleRect;
        slider.value = 0f;
        return slider;
    }

    /// <summary>The full-screen backdrop every menu screen stands on.</summary>
    public static void Backdrop(Transform parent)
    {
        var go = Fill("backdrop", parent);
        var image = go.AddComponent<Image>();
        image.sprite = MenuPictures.Backdrop();
        image.raycastTarget = false;
    }
}
