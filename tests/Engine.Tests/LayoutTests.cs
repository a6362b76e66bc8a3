/*
 * Checks where a grid container puts its children. Each test builds a grid on a canvas, lets a
 * step or a direct call lay it out, and reads the cells' world rectangles relative to the grid's
 * upper-left corner. World y points up, so cells further down have more negative offsets.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class LayoutTests
{
    private readonly EngineRuntime _runtime;
    private readonly SceneObject _canvas;

    public LayoutTests()
    {
        _runtime = EngineRuntime.Reset();
        _canvas = Ui.Canvas("canvas");
    }

    [Theory]
    // columns, spacing, padding, child index → lower-left corner of its cell relative to the grid's upper-left corner
    [InlineData(1, 0f, 0f, 0, 0f, -100f)]
    [InlineData(1, 0f, 0f, 2, 0f, -300f)]
    [InlineData(3, 10f, 0f, 2, 220f, -100f)]
    [InlineData(3, 10f, 0f, 4, 110f, -210f)]
    [InlineData(2, 0f, 20f, 3, 120f, -220f)]
    [InlineData(0, 0f, 0f, 5, 100f, -200f)]
    [InlineData(0, 25f, 0f, 3, 0f, -225f)]
    public void AGridPlacesItsChildrenInCellsRowByRowFromTheUpperLeft(int columns, float spacing, float padding, int index, float x, float y)
    {
        // The grid is 400 wide: four 100 cells fit, or three with 25 between them.
        GridContainer grid = Grid(columns, spacing, padding);
        // Creation order is child order, which decides the cell index.
        RectTransform[] cells = [.. Enumerable.Range(0, 6).Select(i => Cell(grid, $"cell {i}"))];

        _runtime.Step(0.25f);

        Vector2 upperLeft = UpperLeft((RectTransform)grid.Transform);
        RectF cell = Geometry.WorldRect(cells[index]);
        Assert.Equal(new Vector2(100f, 100f), cell.Size);
        AssertNear(new Vector2(x, y), cell.Min - upperLeft);
    }

    [Fact]
    public void InactiveChildrenTakeNoCellAndAChildAddedDuringTheFrameIsPlacedBeforeDrawing()
    {
        GridContainer grid = Grid(columns: 1, spacing: 0f, padding: 0f);
        RectTransform first = Cell(grid, "first");
        RectTransform hidden = Cell(grid, "hidden");
        hidden.SceneObject.SetActive(false);
        _runtime.Step(0.25f);

        RectTransform last = Cell(grid, "last");
        // Lays out without another step, so the new cell is placed within the same frame.
        grid.Layout();

        Vector2 upperLeft = UpperLeft((RectTransform)grid.Transform);
        AssertNear(new Vector2(0f, -100f), Geometry.WorldRect(first).Min - upperLeft);
        // The hidden child would have pushed this one to −300 had it kept a cell.
        AssertNear(new Vector2(0f, -200f), Geometry.WorldRect(last).Min - upperLeft);
    }

    private GridContainer Grid(int columns, float spacing, float padding)
    {
        var sceneObject = new SceneObject("grid", rectTransform: true);
        RectTransform rect = sceneObject.RectTransform!;
        rect.SetParent(_canvas.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(400f, 600f);
        // Off the origin, so that a layout mixing up local and canvas positions would show.
        rect.AnchoredPosition = new Vector2(123f, 45f);
        GridContainer grid = sceneObject.AddComponent<GridContainer>();
        grid.Columns = columns;
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Padding = new Vector2(padding, padding);
        return grid;
    }

    private static RectTransform Cell(GridContainer grid, string name)
    {
        var cell = new SceneObject(name, rectTransform: true).RectTransform!;
        cell.SetParent(grid.Transform, worldPositionStays: false);
        // An off-centre pivot: the grid has to allow for it, or the cell's corners land in the
        // wrong place.
        cell.Pivot = new Vector2(0.3f, 0.8f);
        return cell;
    }

    private static Vector2 UpperLeft(RectTransform rect)
    {
        RectF world = Geometry.WorldRect(rect);
        return new Vector2(world.X, world.YMax);
    }

    /// <summary>
    /// Subtracting world positions in the hundreds leaves small rounding errors, so exact equality
    /// would be too strict.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
}
