/*
 * Drives StaticLayerCache frame by frame and checks how much of the start of each frame it plans
 * to keep as a picture, and when it patches, grows, redraws or drops that picture. Frames go
 * through PlanOf, which hands the cache the current and the previous command list and remembers
 * the current one for the next call; Plan reduces the result to two values, and Settle repeats a
 * frame until all of it is cached. The order of calls within a test therefore matters, as each
 * plan depends on the frames before it. The last tests turn to DrawRecorder, which sets the Moving
 * mark that the cache reads.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

public sealed class StaticLayerCacheTests
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// The canvas of 1920 × 1080 at two thirds fills the window: 1920 × 2/3 = 1280 and 1080 × 2/3 =
    /// 720.
    /// </summary>
    private const float Scale = 2f / 3f;

    /// <summary>
    /// Felt covers the whole canvas, so a frame that starts with it meets the cache's demand that
    /// the layers cover the window; Paytable and Card alone do not.
    /// </summary>
    private static readonly DrawCommand Felt = Quad(0, 0, 1920, 1080);
    private static readonly DrawCommand Paytable = Quad(200, 20, 1400, 300);
    private static readonly DrawCommand Card = Quad(400, 500, 240, 336);

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty cache and no previous
    /// frame.
    /// </summary>
    private readonly StaticLayerCache _cache = new();
    /// <summary>
    /// Filled by the cache on each plan with the areas to draw again; a plan without changes leaves
    /// it empty, so it speaks only for the latest frame.
    /// </summary>
    private readonly List<RectF> _patches = [];
    private List<DrawCommand> _previous = [];

    [Fact]
    public void LayersThatStayTheSameAreCachedOnceTheyHaveSettledAndNotDrawnAgain()
    {
        List<DrawCommand> frame = [Felt, Paytable, Card];
        var plans = new List<(int Cached, bool Redraw)>();
        for (int i = 0; i < StaticLayerCache.SettleFrames + 3; i++)
        {
            plans.Add(Plan(frame));
        }

        // The first frame has none before it to compare with; then it takes as many frames alike.
        Assert.All(plans.Take(StaticLayerCache.SettleFrames), plan => Assert.Equal((0, false), plan));
        // Index SettleFrames is the first frame with that many equal pairs behind it: the picture
        // of all three commands is drawn here, and later frames only reuse it.
        Assert.Equal((3, true), plans[StaticLayerCache.SettleFrames]);
        Assert.All(plans.Skip(StaticLayerCache.SettleFrames + 1), plan => Assert.Equal((3, false), plan));
        Assert.Empty(_patches);
    }

    [Fact]
    public void ASmallChangeInsideTheCachedLayersIsDrawnAgainWhereItWasAndWhereItIs()
    {
        Settle([Felt, Paytable, Card]);
        // Position and opacity change together, yet one patch must do for both.
        DrawCommand moved = Card with { Bounds = new RectF(420, 480, 240, 336), Color = new Color(1f, 1f, 1f, 0.5f) };

        (int cached, bool redraw) = Plan([Felt, Paytable, moved]);

        Assert.Equal((3, false), (cached, redraw));
        RectF patch = Assert.Single(_patches);
        // The patch is the union of the old and new bounds: x from 400 to 420 + 240 = 660 gives a
        // width of 260, y from 480 to 500 + 336 = 836 gives a height of 356.
        Assert.Equal(new RectF(400, 480, 260, 356), patch);

        // The patched cache holds the new command: the same frame again changes nothing.
        Assert.Equal((3, false), Plan([Felt, Paytable, moved]));
        Assert.Empty(_patches);
    }

    [Fact]
    public void WhatChangesEveryFrameOverALargeAreaStaysOutOfTheCache()
    {
        var plans = new List<(int Cached, bool Redraw)>();
        for (int i = 0; i < StaticLayerCache.SettleFrames + 2; i++)
        {
            // Shifts by one unit a frame, so no two frames agree on this command, while the two
            // before it stay equal and can settle.
            DrawCommand rays = Quad(400 + i, 0, 1150, 1080);
            plans.Add(Plan([Felt, Paytable, rays]));
        }

        // The cached start ends before the rays: only the felt and the paytable are counted, and
        // the changing command does not hold up their settling.
        Assert.Equal((2, true), plans[StaticLayerCache.SettleFrames]);
        Assert.Equal((2, false), plans[^1]);
    }

    [Fact]
    public void AChangeTooLargeToPatchDrawsAnewWhatStillMatchesAndKeepsItAsTheBase()
    {
        List<DrawCommand> frame = [Felt, Paytable, Card];
        Settle(frame);

        // A popup's panel grows over the paytable: the felt before it is drawn anew at once and kept as the base.
        frame[1] = Quad(0, 0, 1900, 1000);
        LayerCachePlan redrawn = PlanOf(frame);
        // Only the felt before the changed index 1 still matches, so both the picture and the base
        // kept from it are one command long.
        Assert.Equal(new LayerCachePlan(1, 0, false, 1, Snapshot: true), redrawn);
        Assert.Equal(1, _cache.BaseLength);

        // What follows grows the picture again once it has stayed the same for a few frames.
        var lengths = new List<int>();
        for (int i = 0; i < StaticLayerCache.GrowFrames; i++)
        {
            lengths.Add(PlanOf(frame).Length);
        }

        // The frame of the change has a different one before it, so the equal pairs start with
        // this loop. Its last pass completes GrowFrames of them and takes in the panel and the
        // card at once.
        Assert.All(lengths.Take(StaticLayerCache.GrowFrames - 1), length => Assert.Equal(1, length));
        Assert.Equal(3, lengths[^1]);
    }

    [Fact]
    public void ALargeChangePastTheBaseStartsThePictureFromACopyOfTheBase()
    {
        List<DrawCommand> frame = [Felt, Paytable, Card];
        // Three steps set the state up: settle all three commands, change index 1 so that the base
        // becomes the felt alone, then repeat the frame until the picture is three long again.
        Settle(frame);
        frame[1] = Quad(0, 0, 1900, 1000);
        PlanOf(frame);
        for (int i = 0; i < StaticLayerCache.GrowFrames; i++)
        {
            PlanOf(frame);
        }

        // The card (after the base's felt) becomes a large panel: the felt comes from the base picture, the panel
        // before it is drawn over the copy, and the new panel is left to settle.
        frame[2] = Quad(10, 10, 1800, 900);
        LayerCachePlan plan = PlanOf(frame);

        // The picture is to hold two commands, felt and panel; the base supplies the first, so
        // only the second has to be drawn. That is why the plan does not count as drawn anew.
        Assert.Equal(new LayerCachePlan(2, 0, FromBase: true, 1, false), plan);
        Assert.False(plan.DrawnAnew);
    }

    [Fact]
    public void TheBaseTakenAtALargeChangeEndsWhereTheFirstDifferenceWas()
    {
        DrawCommand badge = Quad(1500, 500, 100, 40);
        DrawCommand row = Quad(400, 500, 1200, 300);
        List<DrawCommand> frame = [Felt, Paytable, Card, badge, row];
        Settle(frame);

        // The card changes a little and the row a lot: the start still matches up to the row, but only the felt
        // and paytable before the card are kept as the base, the card being the first thing that changed.
        frame[2] = Card with { Color = new Color(1f, 1f, 1f, 0.5f) };
        frame[4] = Quad(0, 0, 1900, 1000);
        LayerCachePlan plan = PlanOf(frame);

        // Length and base length part here: the large change is at index 4, so four commands stay
        // in the picture, but the first change of any size is at index 2, so the base takes two.
        Assert.Equal(new LayerCachePlan(4, 0, false, 2, Snapshot: true), plan);
    }

    [Fact]
    public void TheFeltChangingDropsTheCacheUntilTheFramesSettleAgain()
    {
        List<DrawCommand> frame = [Felt, Paytable, Card];
        Settle(frame);
        frame[0] = Quad(0, 0, 1900, 1000);

        // A large change at index 0 leaves no matching start to keep, so nothing is cached and
        // nothing is redrawn into the cache.
        Assert.Equal((0, false), Plan(frame));
        var cachedLengths = new List<int>();
        for (int i = 0; i < 2 * StaticLayerCache.SettleFrames; i++)
        {
            cachedLengths.Add(Plan(frame).Cached);
        }

        // The changed frame and those after it count towards settling again.
        Assert.All(cachedLengths.Take(StaticLayerCache.SettleFrames - 2), length => Assert.Equal(0, length));
        Assert.Equal(3, cachedLengths[^1]);
    }

    [Fact]
    public void ALineOfTextAppearingInsideTheCachedLayersIsPatchedInWhereItAppears()
    {
        Settle([Felt, Paytable, Card]);
        DrawCommand message = new(DrawCommandKind.Text, new RectF(700, 900, 500, 60), null, Color.White, Text: "TOUCH CARD TO HOLD", FontSize: 50f);

        // The text goes in at index 1 and pushes the paytable and the card one place on. They must
        // still be recognised as the same commands, or their areas would be patched as well.
        LayerCachePlan plan = PlanOf([Felt, message, Paytable, Card]);

        Assert.Equal(new LayerCachePlan(4, 4, false, 0, false), plan);
        Assert.Equal(message.Bounds, Assert.Single(_patches));

        // Gone again: patched out where it was.
        Assert.Equal(new LayerCachePlan(3, 3, false, 0, false), PlanOf([Felt, Paytable, Card]));
        Assert.Equal(message.Bounds, Assert.Single(_patches));
    }

    [Fact]
    public void ThePictureGrowsOverWhatSettlesAfterItWithoutBeingDrawnAnew()
    {
        Settle([Felt, Paytable]);
        var plans = new List<LayerCachePlan>();
        for (int i = 0; i < StaticLayerCache.GrowFrames + 2; i++)
        {
            plans.Add(PlanOf([Felt, Paytable, Card]));
        }

        // The card's first frame has a frame without it before it; then it takes as many frames alike.
        Assert.All(plans.Take(StaticLayerCache.GrowFrames), plan => Assert.Equal(new LayerCachePlan(2, 2, false, 0, false), plan));
        // The plan goes from two commands to three with the first two already in the picture, so
        // only the card is added; a frame later all three are in it.
        Assert.Equal(new LayerCachePlan(3, 2, false, 0, false), plans[StaticLayerCache.GrowFrames]);
        Assert.Equal(new LayerCachePlan(3, 3, false, 0, false), plans[^1]);
    }

    [Fact]
    public void LayersCoveringLessThanTheWindowAreNotWorthACachedCopy()
    {
        // Runs for twice the settling time, so the zero comes from the uncovered window and not
        // from too few equal frames.
        for (int i = 0; i < StaticLayerCache.SettleFrames * 2; i++)
        {
            Assert.Equal((0, false), Plan([Paytable, Card]));
        }
    }

    [Fact]
    public void AResizedWindowDrawsTheCacheAnew()
    {
        List<DrawCommand> frame = [Felt, Paytable];
        Settle(frame);

        // Calls the cache directly because PlanOf fixes the window size. The frame equals the
        // previous one, so the doubled size alone makes the plan None.
        Assert.Equal(LayerCachePlan.None, _cache.Plan(frame, _previous, Width * 2, Height * 2, Scale * 2, _patches));
    }

    [Fact]
    public void AFrameMuchShorterThanTheCacheKeepsOnlyWhatStillMatches()
    {
        Settle([Felt, Paytable, Card]);

        // The commands that vanished are too large an area to patch out, so the one that still
        // matches is drawn into a new picture.
        Assert.Equal((1, true), Plan([Felt]));
    }

    [Fact]
    public void WhatMovesAmongTheCachedLayersKeepsThemCachedWithoutPatches()
    {
        var plans = new List<(int Cached, bool Redraw)>();
        for (int i = 0; i < StaticLayerCache.SettleFrames + 3; i++)
        {
            // A cloud drifting over the whole canvas behind the paytable: far too large to patch every frame.
            DrawCommand cloud = Quad(i * 40f, 300, 1500, 700) with { Moving = true };
            plans.Add(Plan([Felt, cloud, Paytable, Card]));
            Assert.Empty(_patches);
        }

        // The moving cloud counts in the length of four, so it does not cut the cached start short
        // at the felt, as the unmarked rays do in the test above.
        Assert.Equal((4, true), plans[StaticLayerCache.SettleFrames]);
        Assert.All(plans.Skip(StaticLayerCache.SettleFrames + 1), plan => Assert.Equal((4, false), plan));
    }

    [Fact]
    public void ACommandThatStopsMovingIsPatchedIntoTheCachedLayers()
    {
        DrawCommand cloud = Quad(100, 300, 500, 200);
        for (int i = 0; i <= StaticLayerCache.SettleFrames; i++)
        {
            Plan([Felt, cloud with { Bounds = new RectF(100 + i, 300, 500, 200), Moving = true }, Paytable]);
        }

        // The cloud comes without its mark and at x 100, not at the last drifting place, 100 +
        // SettleFrames; the length stays three and only a patch is needed.
        Assert.Equal((3, false), Plan([Felt, cloud, Paytable]));
        RectF patch = Assert.Single(_patches);
        // The patch has to hold at least x 100 to 600 and y 300 to 500; it may be larger.
        Assert.True(patch.X <= 100 && patch.Y <= 300 && patch.XMax >= 600 && patch.YMax >= 500, $"The patch {patch} covers the cloud where it stopped.");
    }

    /// <summary>
    /// The rows are a shift of half a unit, a growth in width, a fade, no change, and a shift of a
    /// command 1900 high, which is not marked although it moved.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false, 400f, true)]
    [InlineData(0f, 20f, false, 400f, true)]
    [InlineData(0f, 0f, true, 400f, true)]
    [InlineData(0f, 0f, false, 400f, false)]
    [InlineData(10f, 0f, false, 1900f, false)]
    public void TheRecorderMarksACommandMovingWhenTheLastFrameDrewItOtherwise(float right, float wider, bool faded, float height, bool moving)
    {
        DrawCommand earlier = Corners(10, 20, 500, height);
        DrawCommand now = Corners(10 + right, 20, 500 + wider, height) with { Color = faded ? new Color(1f, 1f, 1f, 0.5f) : Color.White };
        var recorder = new DrawRecorder();
        recorder.BeginFrame();
        recorder.Record(Felt);
        recorder.Record(earlier);
        recorder.BeginFrame();
        recorder.Record(Felt);
        recorder.Record(now);
        // Has no counterpart in the first frame, and its own texture sets it apart from the other
        // commands; a command that is merely new is not marked as moving.
        recorder.Record(Card with { Texture = Engine.Rendering.Texture.FromPixels("other", 1, 1, [255, 255, 255, 255]) });

        Assert.False(recorder.Commands[0].Moving);
        Assert.Equal(moving, recorder.Commands[1].Moving);
        Assert.False(recorder.Commands[2].Moving);
    }

    [Fact]
    public void ALineDrawnUnchangedBesideItsShadowIsNotMarkedMoving()
    {
        // Line and shadow share text and size and lie 3 units apart. Compared with the other's
        // earlier command, either would seem to have moved, so each must be matched with its own.
        var line = new DrawCommand(DrawCommandKind.Text, new RectF(100, 100, 400, 60), null, Color.White, TopLeft: new(100, 100), Text: "PLAY", FontSize: 40);
        DrawCommand shadow = line with { Bounds = new RectF(103, 103, 400, 60), TopLeft = new(103, 103), Color = new Color(0f, 0f, 0f, 0.6f) };
        var recorder = new DrawRecorder();
        for (int frame = 0; frame < 2; frame++)
        {
            recorder.BeginFrame();
            recorder.Record(shadow);
            recorder.Record(line);
        }

        Assert.All(recorder.Commands, command => Assert.False(command.Moving));
    }

    /// <summary>
    /// Adds the four corners, which Quad does not give, in step with the bounds, so that a shift or
    /// growth shows in both; y grows downwards.
    /// </summary>
    private static DrawCommand Corners(float x, float y, float width, float height)
        => Quad(x, y, width, height) with
        {
            TopLeft = new(x, y),
            TopRight = new(x + width, y),
            BottomRight = new(x + width, y + height),
            BottomLeft = new(x, y + height),
        };

    private static DrawCommand Quad(float x, float y, float width, float height)
        => new(DrawCommandKind.Quad, new RectF(x, y, width, height), null, Color.White);

    private void Settle(List<DrawCommand> frame)
    {
        // One frame more than SettleFrames, because the first has a different frame before it, or
        // none. The check at the end makes sure that a test starts from a fully cached frame,
        // which needs one that covers the window.
        for (int i = 0; i <= StaticLayerCache.SettleFrames; i++)
        {
            Plan(frame);
        }

        Assert.Equal(frame.Count, _cache.CachedLength);
    }

    private (int Cached, bool Redraw) Plan(List<DrawCommand> frame)
    {
        LayerCachePlan plan = PlanOf(frame);
        return (plan.Length, plan.DrawnAnew);
    }

    private LayerCachePlan PlanOf(List<DrawCommand> frame)
    {
        // The copy is needed because tests change their list in place between calls; if the
        // previous frame were that same list, the cache would compare it with itself and see no
        // change.
        List<DrawCommand> current = [.. frame];
        LayerCachePlan plan = _cache.Plan(current, _previous, Width, Height, Scale, _patches);
        _previous = current;
        return plan;
    }
}
