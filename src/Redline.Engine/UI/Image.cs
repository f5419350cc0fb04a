using System.Numerics;

namespace Redline.Engine.UI;

/// <summary>A region of a texture to show in an Image.</summary>
public sealed class Sprite
{
    public string name;
    public readonly Texture texture;
    /// <summary>Pixels in the texture, origin top-left.</summary>
    public readonly Rect rect;

    public Sprite(Texture texture, string? name = null)
        : this(texture, new Rect(0f, 0f, texture.width, texture.height), name)
    {
    }

    public Sprite(Texture texture, Rect rect, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.name = name ?? texture.name;
    }

    public override string ToString() => name;
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or, without a sprite, a flat colour filling its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Share shown when filled: 0..1 from the left (or bottom, or clockwise from the top).</summary>
    public float fillAmount = 1f;
    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect;

    public Texture? texture => sprite?.texture;

    /// <summary>The screen rectangle to draw in, honouring preserveAspect (pixels, y down).</summary>
    public Rect GetDrawRect()
    {
        var r = GetScreenRect();
        if (!preserveAspect || sprite is null || sprite.rect.height <= 0f || r.height <= 0f) return r;
        var aspect = sprite.rect.width / sprite.rect.height;
        var w = r.width;
        var h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = r.center;
        return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    public Vector2 spriteSize => sprite is null ? Vector2.Zero : sprite.rect.size;
}
