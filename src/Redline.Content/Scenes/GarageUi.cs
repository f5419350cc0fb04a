using System.Numerics;
using Redline.Engine;

namespace Redline.Content;

/// <summary>UI pieces of the garage and the menu car list, in the HUD's style, on 1920×1080 reference canvases.</summary>
public static class GarageUi
{
    public static readonly Color panel = new(0.04f, 0.05f, 0.08f, 0.8f);
    public static readonly Color ink = Color.white;
    public static readonly Color accent = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color dim = new(0.75f, 0.78f, 0.85f, 1f);
    public static readonly Color action = new(0.86f, 0.2f, 0.16f, 0.95f);
    public static readonly Color go = new(0.16f, 0.62f, 0.3f, 0.95f);
    public static readonly Color neutral = new(0.2f, 0.23f, 0.3f, 0.92f);

    public static readonly Vector2 half = new(0.5f, 0.5f);
    public static readonly Vector2 top = new(0.5f, 1f);
    public static readonly Vector2 bottom = new(0.5f, 0f);
    public static readonly Vector2 topLeft = new(0f, 1f);
    public static readonly Vector2 topRight = new(1f, 1f);
    public static readonly Vector2 bottomLeft = new(0f, 0f);
    public static readonly Vector2 bottomRight = new(1f, 0f);
    public static readonly Vector2 left = new(0f, 0.5f);
    public static readonly Vector2 right = new(1f, 0.5f);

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

    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour)
    {
        var go = Rect(name, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return go;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment,
        Vector2 anchor, Vector2 position, Vector2 box, bool bold = false)
    {
        var go = Rect(name, parent, anchor, position, box);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = colour;
        label.alignment = alignment;
        label.bold = bold;
        label.wrap = false;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A coloured button with a centred caption (child "caption").</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color colour, int fontSize = 40)
    {
        var go = Rect(name, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.color = colour;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        go.AddComponent<Outline>().effectColor = new Color(1f, 1f, 1f, 0.3f);
        var text = Label("caption", go.transform, caption, fontSize, ink, TextAnchor.MiddleCenter, half, Vector2.Zero, size, bold: true);
        text.rectTransform().Stretch();
        return button;
    }

    static RectTransform rectTransform(this Text text) => text.GetComponent<RectTransform>()!;
}
