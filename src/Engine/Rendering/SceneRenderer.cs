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
        List<SceneObject> roots = OrderRoots(runtime, runtime.DrawOrder);
        for (int i = 0; i < roots.Count; i++)
        {
            DrawObject(roots[i], context);
        }
    }

    /// <summary>The topmost element under a world point that receives pointer input, or null.</summary>
    public static SceneObject? HitTest(EngineRuntime runtime, Vector2 world)
    {
        SceneObject? hit = null;
        List<SceneObject> roots = OrderRoots(runtime, runtime.HitOrder);
        for (int i = 0; i < roots.Count; i++)
        {
            HitObject(roots[i], world, null, ref hit);
        }

        return hit;
    }

    /// <summary>Fills the buffer with the roots in canvas sort order, creation order among equals (a stable insertion sort: roots are few and mostly in order).</summary>
    private static List<SceneObject> OrderRoots(EngineRuntime runtime, List<SceneObject> ordered)
    {
        ordered.Clear();
        ordered.AddRange(runtime.Roots);
        for (int i = 1; i < ordered.Count; i++)
        {
            SceneObject root = ordered[i];
            int order = SortOrder(root);
            int j = i - 1;
            while (j >= 0 && SortOrder(ordered[j]) > order)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = root;
        }

        return ordered;
    }

    private static int SortOrder(SceneObject root) => root.GetComponent<Canvas>()?.SortOrder ?? 0;

    private static void DrawObject(SceneObject sceneObject, DrawContext context)
    {
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        RectF? clip = null;
        IReadOnlyList<Component> components = sceneObject.Components;
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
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

        IReadOnlyList<Transform> children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawObject(children[i].SceneObject, context);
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
        IReadOnlyList<Component> components = sceneObject.Components;
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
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

        IReadOnlyList<Transform> children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            HitObject(children[i].SceneObject, world, childClip, ref hit);
        }
    }
}
