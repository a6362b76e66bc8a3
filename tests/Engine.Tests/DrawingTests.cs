/*
 * Checks which calls a drawn frame makes on its renderer, and in what order. Each test builds
 * elements on a canvas in a freshly reset runtime, has the runtime draw into a recording renderer,
 * and compares the recorded lines with the expected ones. The recording grows over a whole test,
 * so a second draw adds its lines after those of the first.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

public sealed class DrawingTests
{
    private readonly EngineRuntime _runtime;
    private readonly RecordingRenderer _renderer = new();
    private readonly SceneObject _canvas;

    public DrawingTests()
    {
        _runtime = EngineRuntime.Reset();
        _canvas = Ui.Canvas("canvas");
    }

    /// <summary>Keeps what it was asked to draw, one line per call.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Width grows in proportion to text length and font size, so expected sizes can be worked
        /// out by hand.
        /// </summary>
        public Vector2 MeasureText(FontAsset? font, string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

        public void DrawQuad(Texture? texture, RectF source, ReadOnlySpan<Vector2> corners, Color color)
            => Calls.Add($"quad {corners[0].X},{corners[0].Y}");

        public void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color) => Calls.Add($"text {text} {fontSize}");

        public void BeginClip(RectF rect) => Calls.Add($"clip {rect.X},{rect.Y} {rect.Width}x{rect.Height}");

        public void EndClip() => Calls.Add("end clip");
    }

    [Fact]
    public void ALabelDrawsEachOfItsLinesAndFollowsChangesOfItsText()
    {
        Label label = Ui.Element(_canvas, "label", 0f, 0f, 400f, 200f).AddComponent<Label>();
        label.Text = "ROYAL\nFLUSH";

        _runtime.Draw(_renderer);
        // No step runs between the two draws, so the assignment alone has to make the new text
        // show.
        label.Text = "FOUR OF A KIND";
        _runtime.Draw(_renderer);

        Assert.Equal(["text ROYAL 36", "text FLUSH 36", "text FOUR OF A KIND 36"], _renderer.Calls);
    }

    [Theory]
    [InlineData(false, 36f)]
    [InlineData(true, 20f)]
    public void ALabelSetToShrinkDrawsItsWidestLineWithinItsWidth(bool shrinkToFit, float drawnSize)
    {
        // Each character is half the font size wide: "FULL HOUSE" at 36 is 180 wide, in a label 100 wide.
        Label label = Ui.Element(_canvas, "label", 0f, 0f, 100f, 200f).AddComponent<Label>();
        label.Text = "PAIR\nFULL HOUSE";
        label.ShrinkToFit = shrinkToFit;

        _runtime.Draw(_renderer);

        // Fitting gives 36 × 100 / 180 = 20. "PAIR" is only 72 wide at 36 but shrinks as well,
        // since one size serves the whole label.
        Assert.Equal([$"text PAIR {drawnSize}", $"text FULL HOUSE {drawnSize}"], _renderer.Calls);
    }

    [Fact]
    public void ElementsDrawParentsFirstThenChildrenInOrderAndRootsByCanvasSortOrder()
    {
        var overlay = new SceneObject("overlay", rectTransform: true);
        overlay.AddComponent<Canvas>().SortOrder = 1;
        // Built before the panel but expected last, because its canvas has the higher sort order.
        Ui.Element(overlay, "popup", 30f, 30f, 10f, 10f).AddComponent<Image>();
        SceneObject panel = Ui.Element(_canvas, "panel", 10f, 10f, 100f, 100f);
        panel.AddComponent<Image>();
        // Sits at 10,10 on the canvas, so its top is 1080 − 10 − 10 = 1060. It precedes "second"
        // because a child is drawn before its parent's next sibling.
        Ui.Element(panel, "first", 0f, 0f, 10f, 10f).AddComponent<Image>();
        Ui.Element(_canvas, "second", 20f, 20f, 10f, 10f).AddComponent<Image>();
        SceneObject hidden = Ui.Element(_canvas, "hidden", 50f, 50f, 10f, 10f);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);

        _runtime.Draw(_renderer);

        // Quads report their top-left corner in canvas units with y down.
        Assert.Equal(["quad 10,970", "quad 10,1060", "quad 20,1050", "quad 30,1040"], _renderer.Calls);
    }

    [Fact]
    public void AClippingElementClipsItsChildrenToItsRectangle()
    {
        SceneObject viewport = Ui.Element(_canvas, "viewport", 100f, 200f, 300f, 50f);
        viewport.AddComponent<RectClip>();
        // Wider than the viewport, yet its quad is still submitted between the clip calls. Its top
        // is 1080 − 200 − 50 = 830.
        Ui.Element(viewport, "content", 0f, 0f, 900f, 50f).AddComponent<Image>();

        _runtime.Draw(_renderer);

        Assert.Equal(["clip 100,830 300x50", "quad 100,830", "end clip"], _renderer.Calls);
    }
}
