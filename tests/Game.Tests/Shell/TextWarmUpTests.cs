/*
 * Loads a scene, drains the queue of text warm-ups it asked for, and checks that one of them
 * covers the font and sizes that a popup or the timer draws later. The popups themselves are not
 * opened, so a request made only on opening would not be found. The last test calls WarmUpText
 * directly to check the order of a request's two sizes.
 */
using Engine;
using Engine.Rendering;
using Engine.Resources;
using Game.Content;
using TestKit;

namespace Game.Tests.Shell;

/// <summary>
/// The large type of the win popups and the free-credit timer is asked for ahead, as the scenes are built, so the
/// backend rasterises its glyph atlases before the frame that first shows it.
/// </summary>
public sealed class TextWarmUpTests : IDisposable
{
    private const float Frame = 0.05f;

    /// <summary>The opening transition's first scale and the title's pulse over the transition's overshoot.</summary>
    private const float OpeningScale = 0.7f;

    /// <summary>
    /// The two scales multiply to about 1.215, so type of size 100 must be warmed up to at least
    /// 121.54.
    /// </summary>
    private const float PulsedScale = 1.18f * 1.03f;

    private readonly EngineRuntime _runtime;
    private readonly LogCapture _log = new();

    public TextWarmUpTests()
    {
        _runtime = EngineRuntime.Reset();
        GameContent.Register(_runtime);
    }

    public void Dispose() => _log.Dispose();

    public static TheoryData<string, string, float> PopupType => new()
    {
        { CometPokerScene.Name, UiBuilder.DisplayFontPath, WinPopupTemplate.TitleSize },
        { OtterPokerScene.Name, UiBuilder.DisplayFontPath, WinPopupTemplate.TitleSize },
        { LotusPokerScene.Name, UiBuilder.DisplayFontPath, LotusWinPopupTemplate.TitleSize },
        { LotusPokerScene.Name, UiBuilder.DisplayFontPath, LotusWinPopupTemplate.AmountSize },
        { LotusPokerScene.Name, UiBuilder.TextFontPath, LotusWinPopupTemplate.HandsSize },
    };

    [Theory]
    [MemberData(nameof(PopupType))]
    public void ATableAsksForItsWinPopupsTypeAtEveryScaleThePopupDrawsIt(string scene, string fontPath, float size)
    {
        List<TextWarmUp> asked = LoadAndTake(scene);

        // A single request has to span the whole range; two requests that each cover a part of it
        // do not pass.
        Assert.Contains(asked, warmUp => Is(warmUp.Font, fontPath) && warmUp.SmallestSize <= size * OpeningScale && warmUp.LargestSize >= size * PulsedScale);
    }

    [Fact]
    public void TheLobbyAsksForTheFreeCreditTimersTypeBeforeTheTimerShows()
    {
        List<TextWarmUp> asked = LoadAndTake(LobbyScene.Name);

        Assert.Contains(asked, warmUp => warmUp.Font is null && warmUp.SmallestSize <= LobbyScene.TimerSize && warmUp.LargestSize >= LobbyScene.TimerSize);
    }

    [Theory]
    [InlineData(10f, 40f)]
    [InlineData(40f, 10f)]
    public void SizesAskedForInEitherOrderComeOutSmallestFirst(float first, float second)
    {
        _runtime.Resources.WarmUpText(null, first, second);

        Assert.True(_runtime.Resources.TryTakeTextWarmUp(out TextWarmUp warmUp));
        Assert.Equal((10f, 40f), (warmUp.SmallestSize, warmUp.LargestSize));
        // One call queues one request, and taking it removes it, so a second take finds nothing.
        Assert.False(_runtime.Resources.TryTakeTextWarmUp(out _));
    }

    /// <summary>
    /// Backslashes are turned round first, so the match does not depend on the platform's path
    /// separator. A request without a font does not match.
    /// </summary>
    private static bool Is(FontAsset? font, string path) => font is not null && font.Path.Replace('\\', '/').Contains(path, StringComparison.Ordinal);

    private List<TextWarmUp> LoadAndTake(string scene)
    {
        // The requests are collected only after half a second of frames, so those made during the
        // first frames count as well as those made while building.
        _runtime.Scenes.LoadScene(scene);
        Stepping.Run(_runtime, 0.5f, Frame);
        var asked = new List<TextWarmUp>();
        while (_runtime.Resources.TryTakeTextWarmUp(out TextWarmUp warmUp))
        {
            asked.Add(warmUp);
        }

        return asked;
    }
}
