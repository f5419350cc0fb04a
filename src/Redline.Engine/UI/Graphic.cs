namespace Redline.Engine.UI;

/// <summary>A drawn UI element on its object's RectTransform. Raycast targets take pointer presses.</summary>
public abstract class Graphic : SwitchableComponent
{
    public Color color = Color.white;
    /// <summary>Takes pointer presses; the top-most target under the pointer gets them, whatever lies below.</summary>
    public bool raycastTarget = true;

    RectTransform? rectTransformCache;

    public RectTransform? rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.isDestroyed)
                rectTransformCache = gameObject.GetComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    public Canvas? canvas => rectTransform?.FindCanvas();

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Rect GetScreenRect() => rectTransform?.GetScreenRect() ?? default;

    /// <summary>Alpha of the CanvasGroups above (and on) this object multiplied together.</summary>
    public float groupAlpha
    {
        get
        {
            var a = 1f;
            for (var t = transform; t is not null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g is not null && g.enabled) a *= g.alpha;
            }
            return a;
        }
    }

    /// <summary>The colour to draw: own colour, the tint of a selectable on the same object, and group alpha.</summary>
    public Color GetDrawColor()
    {
        var c = color;
        var selectable = gameObject.GetComponent<Selectable>();
        if (selectable is not null && (selectable.targetGraphic is null || selectable.targetGraphic == this))
            c *= selectable.currentTint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>The outline effect on the same object, if it is enabled.</summary>
    public Outline? outline
    {
        get
        {
            var o = gameObject.GetComponent<Outline>();
            return o is not null && o.enabled ? o : null;
        }
    }

    public void CrossFadeAlpha(float alpha) => color = color.WithAlpha(alpha);
}

/// <summary>A multiplier on the alpha of every graphic below it; can also stop presses and interaction below it.</summary>
public sealed class CanvasGroup : SwitchableComponent
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>An outline drawn around a Text or Image on the same object.</summary>
public sealed class Outline : SwitchableComponent
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Reference units; x right, y up.</summary>
    public System.Numerics.Vector2 effectDistance = new(1f, -1f);
    public bool useGraphicAlpha = true;
}
