using System.Numerics;
using Redline.Engine;

namespace Redline.Engine.Tests.UI;

/// <summary>Builds canvases and widgets in a few lines.</summary>
static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred box on the canvas, in reference units from the canvas centre.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
        => Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), center, size);

    public static Button Button(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = Box(parent, name, center, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>Screen pixel (y down) of a point given in reference units from the centre of a 1920×1080 window.</summary>
    public static Vector2 Screen(Vector2 fromCenter) => new(960f + fromCenter.X, 540f - fromCenter.Y);
}
