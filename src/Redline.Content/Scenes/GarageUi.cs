using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The garage's and the menu car list's way of placing the shared pieces: each object hangs from one anchor point
/// that is also its pivot, and buttons carry a faint outline.
/// </summary>
public static class GarageUi
{
    public static GameObject Screen(string name, Transform? parent = null) => MenuUi.Screen(name, parent);

    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        MenuUi.Place(go, anchor, anchor, position, size);
        return go;
    }

    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour)
        => MenuUi.Box(name, parent, anchor, anchor, position, size, colour).gameObject;

    public static Text Label(string name, Transform parent, string text, int size, Color colour, TextAnchor alignment,
        Vector2 anchor, Vector2 position, Vector2 box, bool bold = false)
        => MenuUi.Label(name, parent, text, size, colour, alignment, anchor, anchor, position, box, bold);

    /// <summary>A coloured button with a centred caption (child "caption").</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color colour, int fontSize = 40)
    {
        var button = MenuUi.PlainButton(name, parent, anchor, anchor, position, size, colour);
        var go = button.gameObject;
        go.AddComponent<Outline>().effectColor = new Color(1f, 1f, 1f, 0.3f);
        var text = MenuUi.Label("caption", go.transform, caption, fontSize, MenuUi.ink, TextAnchor.MiddleCenter, MenuUi.Half, MenuUi.Half, Vector2.Zero, size, bold: true);
        text.GetComponent<RectTransform>()!.Stretch();
        return button;
    }
}

/// <summary>
/// A message on a dark backing that shows only while the message has words, and is wiped when its screen
/// goes away: it never stands over the car bare, nor stays for the next screen.
/// </summary>
public sealed class MessageBacking : Behaviour
{
    public Text? text;
    public Image? backing;

    public override void LateUpdate()
    {
        if (text is null || backing is null) return;
        var shown = !string.IsNullOrEmpty(text.text);
        if (backing.enabled != shown) backing.enabled = shown;
    }

    public override void OnDisable()
    {
        if (text is not null) text.text = "";
        if (backing is not null) backing.enabled = false;
    }
}
