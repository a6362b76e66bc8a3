using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

public sealed class StaticLayerCacheTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float Scale = 2f / 3f;

    private static readonly DrawCommand Felt = Quad(0, 0, 1920, 1080);
    private static readonly DrawCommand Paytable = Quad(200, 20, 1400, 300);
    private static readonly DrawCommand Card = Quad(400, 500, 240, 336);

    private readonly StaticLayerCache _cache = new();
    private readonly List<RectF> _patches = [];
    private List<DrawCommand> _previous = [];

    [Fact]
    public void Layers_that_stay_the_same_are_cached_once_they_have_settled_and_not_drawn_again()
    {
        List<DrawCommand> frame = [Felt, Paytable, Card];
        var plans = new List<(int Cached, bool Redraw)>();
        for (int i = 0; i < StaticLayerCache.SettleFrames + 3; i++)
        {
            plans.Add(Plan(frame));
        }

        // The first frame has none before it to compare with; then it takes as many frames alike.
        Assert.All(plans.Take(StaticLayerCache.SettleFrames), plan => Assert.Equal((0, false), plan));
        Assert.Equal((3, true), plans[StaticLayerCache.SettleFrames]);
        Assert.All(plans.Skip(StaticLayerCache.SettleFrames + 1), plan => Assert.Equal((3, false), plan));
        Assert.Empty(_patches);
    }

    [Fact]
    public void A_small_change_inside_the_cached_layers_is_drawn_again_where_it_was_and_where_it_is()
    {
        Settle([Felt, Paytable, Card]);
        DrawCommand moved = Card with { Bounds = new RectF(420, 480, 240, 336), Color = new Color(1f, 1f, 1f, 0.5f) };

        (int cached, bool redraw) = Plan([Felt, Paytable, moved]);

        Assert.Equal((3, false), (cached, redraw));
        RectF patch = Assert.Single(_patches);
        Assert.Equal(new RectF(400, 480, 260, 356), patch);

        // The patched cache holds the new command: the same frame again changes nothing.
        Assert.Equal((3, false), Plan([Felt, Paytable, moved]));
        Assert.Empty(_patches);
    }

    [Fact]
    public void What_changes_every_frame_over_a_large_area_stays_out_of_the_cache()
    {
        var plans = new List<(int Cached, bool Redraw)>();
        for (int i = 0; i < StaticLayerCache.SettleFrames + 2; i++)
        {
            DrawCommand rays = Quad(400 + i, 0, 1150, 1080);
            plans.Add(Plan([Felt, Paytable, rays]));
        }

        Assert.Equal((2, true), plans[StaticLayerCache.SettleFrames]);
        Assert.Equal((2, false), plans[^1]);
    }

    [Theory]
    [InlineData(1)] // a popup's panel grows over the cached layers
    [InlineData(0)] // the felt itself changes
    public void A_change_too_large_to_patch_drops_the_cache_until_the_frames_settle_again(int changed)
    {
        List<DrawCommand> frame = [Felt, Paytable, Card];
        Settle(frame);
        frame[changed] = Quad(0, 0, 1900, 1000);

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
    public void Layers_covering_less_than_the_window_are_not_worth_a_cached_copy()
    {
        for (int i = 0; i < StaticLayerCache.SettleFrames * 2; i++)
        {
            Assert.Equal((0, false), Plan([Paytable, Card]));
        }
    }

    [Fact]
    public void A_resized_window_draws_the_cache_anew()
    {
        List<DrawCommand> frame = [Felt, Paytable];
        Settle(frame);

        Assert.Equal(0, _cache.Plan(frame, _previous, Width * 2, Height * 2, Scale * 2, out bool redraw, _patches));
        Assert.False(redraw);
    }

    [Fact]
    public void A_frame_shorter_than_the_cache_drops_it()
    {
        Settle([Felt, Paytable, Card]);

        Assert.Equal((0, false), Plan([Felt]));
    }

    private static DrawCommand Quad(float x, float y, float width, float height)
        => new(DrawCommandKind.Quad, new RectF(x, y, width, height), null, Color.White);

    private void Settle(List<DrawCommand> frame)
    {
        for (int i = 0; i <= StaticLayerCache.SettleFrames; i++)
        {
            Plan(frame);
        }

        Assert.Equal(frame.Count, _cache.CachedLength);
    }

    private (int Cached, bool Redraw) Plan(List<DrawCommand> frame)
    {
        List<DrawCommand> current = [.. frame];
        int cached = _cache.Plan(current, _previous, Width, Height, Scale, out bool redraw, _patches);
        _previous = current;
        return (cached, redraw);
    }
}
