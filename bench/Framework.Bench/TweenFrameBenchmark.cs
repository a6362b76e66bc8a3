/*
 * Measures one engine step while a thousand tweens play. Setup resets the runtime and builds a
 * canvas with one child object per tween; a helper for each kind attaches the component and its
 * end values, and the loop then sets timing and curve before starting playback. The benchmark
 * steps that same runtime, so tween state carries over between invocations and each call measures
 * a later moment of the animation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;

namespace Framework.Bench;

/// <summary>One frame of a busy table: a thousand tweens of the six kinds, all playing.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    public const int TweenCount = 1000;
    private const float FrameTime = 1f / 60f;

    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = EngineRuntime.Reset();
        _runtime.Step(FrameTime);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < TweenCount; i++)
        {
            var item = new SceneObject("Item" + i, rectTransform: true);
            item.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            // The remainder cycles through the kinds, so 1000 items give 167 each of the first
            // four and 166 each of rotation and scale.
            Tween tween = (i % 6) switch
            {
                0 => Alpha(item),
                1 => Colour(item),
                2 => Number(item),
                3 => Position(item),
                4 => Rotation(item),
                _ => Scale(item),
            };
            // Durations run from 0.5 to 1.1; 7 shares no factor with 6, so every kind meets every
            // duration.
            tween.Duration = 0.5f + (i % 7 * 0.1f);
            // Since 6 is divisible by 2 and 3, the kind fixes loop mode and curve: alpha, number
            // and rotation always ping-pong, alpha and position always ease.
            tween.LoopMode = i % 2 == 0 ? TweenLoopMode.Pingpong : TweenLoopMode.Looping;
            tween.Curve = i % 3 == 0 ? EasingCurve.EaseInOut() : EasingCurve.Linear();
            tween.PlayForward(true);
        }
    }

    /// <summary>Advances every tween by one frame (the whole engine frame, as the game runs it).</summary>
    [Benchmark]
    public void AdvanceOneFrame() => _runtime.Step(FrameTime);

    private static AlphaTween Alpha(SceneObject item)
    {
        item.AddComponent<Image>();
        AlphaTween tween = item.AddComponent<AlphaTween>();
        tween.Begin = 0f;
        tween.End = 1f;
        return tween;
    }

    private static ColorTween Colour(SceneObject item)
    {
        item.AddComponent<SpriteRenderer>();
        ColorTween tween = item.AddComponent<ColorTween>();
        tween.Begin = Color.White;
        tween.End = new Color(1f, 0.8f, 0.2f);
        return tween;
    }

    private static IntTween Number(SceneObject item)
    {
        // Begin keeps the component's own default here, as in the position and rotation helpers.
        IntTween tween = item.AddComponent<IntTween>();
        tween.End = 5000;
        return tween;
    }

    private static PositionTween Position(SceneObject item)
    {
        PositionTween tween = item.AddComponent<PositionTween>();
        tween.End = new Vector3(300f, 120f, 0f);
        return tween;
    }

    private static RotationTween Rotation(SceneObject item)
    {
        RotationTween tween = item.AddComponent<RotationTween>();
        tween.End = new Vector3(0f, 180f, 0f);
        return tween;
    }

    private static ScaleTween Scale(SceneObject item)
    {
        ScaleTween tween = item.AddComponent<ScaleTween>();
        tween.Begin = Vector3.One;
        tween.End = new Vector3(1.2f);
        return tween;
    }
}
