/*
 * Checks drifting clouds and an animated tutorial hint by stepping the fixture's clock and reading
 * tween, image and transform values. MakeCloud and MakeHint build their objects inactive, fill in
 * the fields and then activate them, so the component under test wakes with its settings in place.
 * A test then calls Play or SetPlayState where needed, moves time with Step or Run, and compares
 * the state. The expected times rest on the fixture's frame length and on the fade set in
 * MakeHint, so changing either shifts the numbers.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Shell;

namespace Game.Tests.Shell;

/// <summary>Frames of 0.1 s.</summary>
public sealed class DecorationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a random source or log line
    /// from one case does not reach the next through this field.
    /// </summary>
    private readonly ShellFixture _shell = new();

    public void Dispose() => _shell.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void CloudsOnOnePathStartAtRandomPointsAndSpeedsWithinTheirBounds(int seed)
    {
        // The seeded source has to be in place before MakeCloud runs, because a cloud draws its
        // start and duration as it wakes.
        _shell.Runtime.Random = new Engine.Platform.GameRandom(seed);
        Cloud[] clouds = [.. Enumerable.Range(0, 6).Select(_ => MakeCloud(20f, 40f))];

        Assert.All(clouds, cloud => Assert.InRange(cloud.Tween!.Factor, 0.25f, 0.75f));
        Assert.All(clouds, cloud => Assert.InRange(cloud.Tween!.Duration, 20f, 40f));
        // The path runs from -500 to 2000, 2500 units long, so X must agree with the factor: 0.25
        // gives 125 and 0.75 gives 1375. This shows that the cloud was really moved and not just
        // given a factor.
        Assert.All(clouds, cloud => Assert.Equal(
            -500f + (2500f * cloud.Tween!.Factor),
            cloud.Transform.LocalPosition.X,
            2));
        Assert.True(clouds.Select(cloud => cloud.Tween!.Factor).Distinct().Count() > 1, "Clouds on one path start in step.");
        Assert.True(clouds.Select(cloud => cloud.Tween!.Duration).Distinct().Count() > 1, "Clouds on one path move in step.");

        // The factor is kept when the duration changes: the cloud goes on from where it was put.
        Cloud first = clouds[0];
        float factor = first.Tween!.Factor;
        first.Tween.Play(true, false);
        _shell.Step();
        // One Step is expected to advance two frames, since a tween also counts the frame in which
        // it starts. With a duration of 20 s that is 0.2 / 20 = 0.01 of the path.
        Assert.Equal(factor + (2 * ShellFixture.Frame / first.Tween.Duration), first.Tween.Factor, 4);
    }

    [Fact]
    public void TutorialHintFlipsItsFramesFadesAndMovesToTheNextSpotOverAndOver()
    {
        TutorialHelper hint = MakeHint(sprites: 3, spots: 2, out Image image, out Sprite[] sprites, out Transform[] spots);
        // MakeHint ends by activating the object, so the hint must have hidden itself on waking.
        Assert.False(hint.SceneObject.ActiveSelf);

        hint.Play();
        Assert.True(hint.SceneObject.ActiveSelf);

        var seen = new List<(double Time, string Sprite, float X, float Alpha)>();
        // These 200 samples span 0 s to 19.9 s. One spot takes 6.9 s, so the third visit is still
        // on its last frame at the end, and the change due at 20.7 s stays out of the list.
        for (int i = 0; i < 200; i++)
        {
            (double, string, float, float) now = (_shell.Runtime.Clock.Time, image.OverrideSprite!.Name, hint.Transform.Position.X, image.Color.A);
            // A sample is kept when the sprite or the X position differs from the last one kept.
            // Alpha is left out of the comparison, or each step of a fade would add an entry.
            if (seen.Count == 0 || (seen[^1].Sprite, seen[^1].X) != (now.Item2, now.Item3))
            {
                seen.Add(now);
            }

            _shell.Step();
        }

        double start = seen[0].Time;
        // Times are taken relative to the first sample and rounded to a tenth, one frame, which
        // removes the error of summed frame times.
        var changes = seen.Select(s => (Math.Round(s.Time - start, 1), s.Sprite, s.X)).ToArray();

        // Frames every 2 s at spot 0; after the last one the 0.5 s fade (whose first frame is the one it starts
        // in, so it ends 0.4 s later), a 0.5 s pause, then spot 1 from frame 0, then spot 0 again.
        Assert.Equal(
            [
                (0.0, "Frame0", 100f), (2.0, "Frame1", 100f), (4.0, "Frame2", 100f),
                (6.9, "Frame0", 700f), (8.9, "Frame1", 700f), (10.9, "Frame2", 700f),
                (13.8, "Frame0", 100f), (15.8, "Frame1", 100f), (17.8, "Frame2", 100f),
            ],
            changes);
        // MakeHint gives the image no size, so 64 by 96 must come from the sprite's rectangle.
        Assert.Equal(new Vector2(64f, 96f), image.RectTransform.Size);
    }

    [Fact]
    public void TutorialHintFadesAfterItsLastFrameAndComesBackFullyVisible()
    {
        TutorialHelper hint = MakeHint(sprites: 3, spots: 2, out Image image, out _, out _);
        hint.Play();

        // The three frames last 6 s, and the fade has by then counted one of its five 0.1 s
        // frames: 1 - 0.1 / 0.5 = 0.8.
        _shell.Run(6.0f);
        Assert.Equal(0.8f, image.Color.A, 3);

        _shell.Run(0.4f);
        Assert.Equal(0f, image.Color.A, 3);
        Assert.Equal("Frame2", image.OverrideSprite!.Name);

        // The pause after the fade ends here, at 6.9 s, where the next spot begins and alpha must
        // be back at 1.
        _shell.Run(0.5f);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal("Frame0", image.OverrideSprite!.Name);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 0)]
    public void TutorialHintWithoutFramesOrSpotsShowsButNeverAnimates(int sprites, int spots)
    {
        TutorialHelper hint = MakeHint(sprites, spots, out Image image, out _, out _);
        Vector3 where = hint.Transform.Position;

        hint.Play();
        // Ten seconds is longer than a full 6.9 s cycle, so any flip, fade or move would have
        // shown by now.
        _shell.Run(10f);

        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Null(image.OverrideSprite);
        Assert.Equal(where, hint.Transform.Position);
        Assert.False(hint.IsPlaying);
    }

    [Fact]
    public void StoppingTheHintHidesItAndEndsItsAnimation()
    {
        TutorialHelper hint = MakeHint(sprites: 3, spots: 2, out Image image, out _, out _);
        hint.SetPlayState(true);
        hint.Play();
        _shell.Run(2.5f);

        hint.SetPlayState(false);

        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.False(hint.IsPlaying);
        // Had the sequence gone on, Frame2 would have replaced Frame1 1.5 s into this run.
        _shell.Run(5f);
        Assert.Equal("Frame1", image.OverrideSprite!.Name);
        Assert.Equal(0, hint.SceneObject.Components.OfType<Component>().Count(c => c is AlphaTween { State: TweenPlaybackState.Playing }));
    }

    [Fact]
    public void TutorialHintWithoutAnImageFails()
    {
        var hint = new SceneObject("Hint", rectTransform: true);

        // The object is active and no frame is stepped, so the error must be logged while the
        // component is being added, and AddComponent must still return.
        hint.AddComponent<TutorialHelper>();

        Assert.Contains(_shell.Log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains("No Image component attached to GameObject", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cloud finds the PositionTween on its own object, so the tween is added first. Both
    /// duration bounds are set before activation, when the cloud picks a value between them.
    /// </summary>
    private static Cloud MakeCloud(float min, float max)
    {
        var built = new SceneObject("Cloud");
        built.SetActive(false);
        PositionTween tween = built.AddComponent<PositionTween>();
        tween.Begin = new Vector3(-500f, 0f, 0f);
        tween.End = new Vector3(2000f, 0f, 0f);
        tween.LoopMode = TweenLoopMode.Looping;
        Cloud cloud = built.AddComponent<Cloud>();
        cloud.MinDuration = min;
        cloud.MaxDuration = max;
        built.SetActive(true);
        return cloud;
    }

    private static TutorialHelper MakeHint(int sprites, int spots, out Image image, out Sprite[] frames, out Transform[] places)
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        places = [.. Enumerable.Range(0, spots).Select(i =>
        {
            var spot = new SceneObject("Spot" + i, rectTransform: true);
            spot.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            // The world position is set after parenting, because the tests compare the hint's
            // world X with it: 100 for spot 0 and 700 for spot 1.
            spot.Transform.Position = new Vector3(100f + (600f * i), 300f, 0f);
            return spot.Transform;
        })];
        Texture texture = Texture.FromPixels("Hand", 1, 1, [255, 255, 255, 255]);
        frames = [.. Enumerable.Range(0, sprites).Select(i => new Sprite(texture, new RectF(0, 0, 64, 96), new Vector2(0.5f, 0.5f), name: "Frame" + i))];

        var hintObject = new SceneObject("Hint", rectTransform: true);
        hintObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        hintObject.SetActive(false);
        image = hintObject.AddComponent<Image>();
        AlphaTween fade = hintObject.AddComponent<AlphaTween>();
        fade.Begin = 1f;
        fade.End = 0f;
        fade.Duration = 0.5f;
        fade.TargetGraphic = image;
        TutorialHelper hint = hintObject.AddComponent<TutorialHelper>();
        hint.Sprites = frames;
        hint.Positions = places;
        hintObject.SetActive(true);
        return hint;
    }
}
