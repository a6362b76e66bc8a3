using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Builds small interfaces for the tests.</summary>
internal static class Ui
{
    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(name, rectTransform: true);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element whose lower-left corner sits at (x, y) from its parent's lower-left corner.</summary>
    public static SceneObject Element(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var element = new SceneObject(name, rectTransform: true);
        RectTransform rect = element.RectTransform!;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return element;
    }

    /// <summary>An element with an image, which receives pointer input.</summary>
    public static SceneObject Image(SceneObject parent, string name, float x, float y, float width, float height)
    {
        SceneObject element = Element(parent, name, x, y, width, height);
        element.AddComponent<Image>();
        return element;
    }
}
