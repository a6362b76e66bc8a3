using System.Numerics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Walks the loaded objects in drawing order: roots by their canvas sort order (then by creation),
/// each object's drawables in component order, then its children. Hit-testing walks the same order,
/// so the element drawn last under the pointer is the one hit.
/// </summary>
internal static class SceneRenderer
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    public static void Draw(EngineRuntime runtime, IRenderer renderer)
    {
        var context = new DrawContext(renderer, CanvasHeight);
        foreach (SceneObject root in OrderedRoots(runtime))
        {
            DrawObject(root, context);
        }
    }

    /// <summary>The topmost element under a world point that receives pointer input, or null.</summary>
    public static SceneObject? HitTest(EngineRuntime runtime, Vector2 world)
    {
        SceneObject? hit = null;
        foreach (SceneObject root in OrderedRoots(runtime))
        {
            HitObject(root, world, null, ref hit);
        }

        return hit;
    }

    private static IEnumerable<SceneObject> OrderedRoots(EngineRuntime runtime)
        => runtime.Roots.ToArray()
            .Select((root, index) => (root, index, order: root.GetComponent<Canvas>()?.SortOrder ?? 0))
            .OrderBy(entry => entry.order)
            .ThenBy(entry => entry.index)
            .Select(entry => entry.root);

    private static void DrawObject(SceneObject sceneObject, DrawContext context)
    {
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        RectF? clip = null;
        foreach (Component component in sceneObject.Components)
        {
            if (!component.Enabled || component.IsDestroyed)
            {
                continue;
            }

            if (component is IDrawable drawable)
            {
                drawable.Draw(context);
            }

            if (component is IClipper { ClipRect: RectF rect })
            {
                clip = rect;
            }
        }

        if (clip is RectF clipRect)
        {
            context.Renderer.BeginClip(context.ToCanvas(clipRect));
        }

        foreach (Transform child in sceneObject.Transform.Children.ToArray())
        {
            DrawObject(child.SceneObject, context);
        }

        if (clip is not null)
        {
            context.Renderer.EndClip();
        }
    }

    private static void HitObject(SceneObject sceneObject, Vector2 world, RectF? clip, ref SceneObject? hit)
    {
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        RectF? childClip = clip;
        foreach (Component component in sceneObject.Components)
        {
            if (!component.Enabled || component.IsDestroyed)
            {
                continue;
            }

            if (component is IPointerTarget { ReceivesPointer: true } target
                && (clip is not RectF bounds || bounds.Contains(world))
                && target.HitTest(world))
            {
                hit = sceneObject;
            }

            if (component is IClipper { ClipRect: RectF rect })
            {
                childClip = childClip is RectF outer ? outer.Intersect(rect) : rect;
            }
        }

        foreach (Transform child in sceneObject.Transform.Children)
        {
            HitObject(child.SceneObject, world, childClip, ref hit);
        }
    }
}
