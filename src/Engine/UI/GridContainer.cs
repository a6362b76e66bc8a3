using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays out its active children in cells, row by row from the upper left; with <see cref="Columns"/> of 1 it is
/// a vertical list. Runs after every frame's updates, so children added this frame are placed before drawing.
/// </summary>
public sealed class GridContainer : Component, Engine.Rendering.IDrawable
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Space kept free inside the left and top edges.</summary>
    public Vector2 Padding { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; } = 1;

    public void Layout()
    {
        if (Transform is not RectTransform rect)
        {
            return;
        }

        int columns = Columns > 0 ? Columns : Math.Max(1, (int)((rect.Size.X - Padding.X + Spacing.X) / (CellSize.X + Spacing.X)));
        int index = 0;
        IReadOnlyList<Transform> children = rect.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child is not RectTransform cell || child.SceneObject.IsDestroyed || !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            int column = index % columns;
            int row = index / columns;
            cell.AnchorMin = cell.AnchorMax = new Vector2(0f, 1f);
            cell.SizeDelta = CellSize;
            cell.AnchoredPosition = new Vector2(
                Padding.X + (column * (CellSize.X + Spacing.X)) + (CellSize.X * cell.Pivot.X),
                -(Padding.Y + (row * (CellSize.Y + Spacing.Y)) + (CellSize.Y * (1f - cell.Pivot.Y))));
            index++;
        }
    }

    protected internal override void Start() => Layout();

    protected internal override void LateUpdate() => Layout();

    /// <summary>Lays out again just before the children draw, so a child added by a routine this frame is in place.</summary>
    public void Draw(Engine.Rendering.DrawContext context) => Layout();
}
