using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// One engine frame of a busy table: 500 components, 50 of them running routines (waiting seconds or one
/// frame, in a loop) and 50 playing tweens that move their card along an easing curve every frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int Rows = 10;
    public const int CardsPerRow = 10;
    public const float FrameTime = 1f / 60f;

    private readonly NullRenderer _renderer = new();
    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = EngineRuntime.Reset();
        BuildTable();

        // Let every Start run and every routine reach its loop before measuring.
        _runtime.Run(1f, FrameTime);
    }

    [Benchmark(Description = "Step: 500 components, 50 routines, 50 tweens")]
    public void Step() => _runtime.Step(FrameTime);

    [Benchmark(Description = "Step and draw to a renderer that draws nothing")]
    public void StepAndDraw()
    {
        _runtime.Step(FrameTime);
        _runtime.Draw(_renderer);
    }

    /// <summary>
    /// A canvas with ten rows of ten cards. Every card carries five components: its image and label, and
    /// three behaviours. Across the table that is 500 components: 200 images, 100 labels, 50 routine
    /// runners, 50 tweens and 100 idle behaviours that only count their frames.
    /// </summary>
    private void BuildTable()
    {
        var canvas = new SceneObject("canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        int card = 0;
        for (int row = 0; row < Rows; row++)
        {
            var rowObject = new SceneObject($"row {row}", rectTransform: true);
            rowObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            RectTransform rowRect = rowObject.RectTransform!;
            rowRect.SizeDelta = new Vector2(1800f, 90f);
            rowRect.AnchoredPosition = new Vector2(0f, -450f + (row * 100f));
            for (int column = 0; column < CardsPerRow; column++, card++)
            {
                var cardObject = new SceneObject($"card {card}", rectTransform: true);
                cardObject.Transform.SetParent(rowObject.Transform, worldPositionStays: false);
                RectTransform rect = cardObject.RectTransform!;
                rect.SizeDelta = new Vector2(160f, 80f);
                rect.AnchoredPosition = new Vector2(-810f + (column * 180f), 0f);
                cardObject.AddComponent<Image>();
                cardObject.AddComponent<Label>().Text = $"CARD {card}";
                cardObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0.3f);
                AddBehaviours(cardObject, card);
            }
        }
    }

    private static void AddBehaviours(SceneObject cardObject, int card)
    {
        // Half the cards carry a routine and a tween, the other half two idle behaviours instead.
        if (card % 2 == 0)
        {
            cardObject.AddComponent<RoutineRunner>().WaitsSeconds = card % 4 == 0;
            cardObject.AddComponent<TweenSimulation>().Duration = 0.25f + (card % 7 * 0.1f);
            cardObject.AddComponent<IdleBehaviour>();
        }
        else
        {
            cardObject.AddComponent<IdleBehaviour>();
            cardObject.AddComponent<IdleBehaviour>();
            cardObject.AddComponent<IdleBehaviour>();
        }
    }

    private sealed class NullRenderer : IRenderer
    {
        public Vector2 MeasureText(FontAsset? font, string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

        public void DrawQuad(Texture? texture, RectF source, ReadOnlySpan<Vector2> corners, Color color)
        {
        }

        public void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public void BeginClip(RectF rect)
        {
        }

        public void EndClip()
        {
        }
    }
}
