using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The race HUD's own shapes: panels slanted like the game's italic, a red accent along their foot, and the
/// key names that fade away once the race is under way.
/// </summary>
public static class HudShapes
{
    /// <summary>Share of a panel's width its top leans right by.</summary>
    public const float slant = 0.07f;
    /// <summary>The menu's red, the HUD's accent.</summary>
    public static readonly Color accentRed = new(0.9f, 0.18f, 0.14f, 1f);

    static readonly Lazy<Sprite> slanted = new(() => new Sprite(Slanted(256, 64), "slanted panel"));

    /// <summary>A white parallelogram on clear, its edges softened by a pixel; tinted by the panel's colour.</summary>
    static Texture Slanted(int width, int height)
    {
        var texture = new Texture(width, height) { name = "slanted panel", wrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Row 0 is the top: it starts `slant` in from the left; the bottom row ends `slant` short of the right.
            var up = 1f - (y + 0.5f) / height;
            var left = slant * up * width;
            var right = width - slant * (1f - up) * width;
            var alpha = Math.Clamp(MathF.Min(x + 0.5f - left, right - x - 0.5f) + 0.5f, 0f, 1f);
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Gives a panel the slanted shape and a red bar along its foot.</summary>
    public static void Slant(Image panel, bool accent = true)
    {
        panel.sprite = slanted.Value;
        if (!accent || panel.rectTransform is not { } rect) return;
        var width = rect.sizeDelta.X;
        // The foot runs from the left edge to `slant` short of the right; the bar keeps inside it.
        var bar = MenuUi.Box("accent", panel.transform, MenuUi.bottomLeft, MenuUi.bottomLeft, new Vector2(0f, 0f),
            new Vector2(width * (1f - slant) - 2f, 6f), accentRed);
        bar.raycastTarget = false;
    }
}

/// <summary>Shows its object for a few seconds of the race, then fades it out (the key names, once learnt).</summary>
public class FadeAfter : Behaviour
{
    public float delay = 8f;
    public float fade = 1.5f;
    float shown;
    CanvasGroup? group;

    public override void Update()
    {
        group ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        shown += Time.deltaTime;
        group.alpha = Math.Clamp(1f - (shown - delay) / fade, 0f, 1f);
    }
}
