using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Table;
using Game.Variants;

namespace Game.Tests.Table;

/// <summary>
/// The extra-bet table as the game builds it, loaded headless on a fresh runtime with a test paytable, played
/// on a fixed frame time. Controls are pressed as a touch would press them; keys go through the input.
/// </summary>
internal sealed class CometTable : IDisposable
{
    /// <summary>A frame time that divides every wait of the round (1 s, 0.2 s) exactly.</summary>
    public const float FrameTime = 0.05f;

    private readonly List<(LogLevel Level, string Line)> _log = [];

    public CometTable()
    {
        Runtime = EngineRuntime.Reset();
        Log.AddSink(Capture);
        GameContent.Register(Runtime);
        Runtime.Resources.Register(PaytableConfig.Path, TestPaytables.CometJson());
        Runtime.Scenes.LoadScene(CometPokerScene.Name);
        Step();
        Dealer = SceneObject.FindComponent<CometDealer>() ?? throw new InvalidOperationException("The table has no round controller.");
    }

    public EngineRuntime Runtime { get; }

    public CometDealer Dealer { get; }

    public Meters Meters => Dealer.DisplayMeters!;

    public MessageBox Message => Dealer.Message!;

    public PopupService Popups => Services.Get<PopupService>()!;

    public Button Deal => Dealer.DealButton!;

    public Button Draw => Dealer.DrawButton!;

    public Button MaxBet => Dealer.MaxButton!;

    public Button BetUp => Dealer.IncrementButton!;

    public Button BetDown => Dealer.DecrementButton!;

    public ToggleButton[] Holds => Dealer.HoldButtons!;

    public IReadOnlyList<(LogLevel Level, string Line)> LogLines => _log;

    public bool Shown(Component control) => control.SceneObject.ActiveInHierarchy;

    public bool HoldsShown => Holds.All(Shown);

    public bool HoldsHidden => !Holds.Any(Shown);

    public bool GameOverShown => Dealer.GameOverObj!.ActiveInHierarchy;

    /// <summary>Presses a control between frames, as a touch does: only when it is shown and interactive.</summary>
    public void Press(Button button)
    {
        if (button.IsActiveAndEnabled && button.Interactable)
        {
            button.OnClick.Invoke();
        }
    }

    public void Touch(Card card) => card.OnPointerClick(new PointerEvent());

    /// <summary>A real touch: the pointer goes down and up over the object, one frame each.</summary>
    public void Click(Component target)
    {
        var at = new System.Numerics.Vector2(target.Transform.Position.X, target.Transform.Position.Y);
        Runtime.Input.PressPointer(at);
        Step();
        Runtime.Input.ReleasePointer(at);
        Step();
    }

    public void Key(Key key)
    {
        Runtime.Input.PressKey(key);
        Step();
    }

    public void Step() => Runtime.Step(FrameTime);

    public void Run(float seconds)
    {
        for (int frame = 0; frame < Frames(seconds); frame++)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds and returns the seconds it took; fails past the limit.</summary>
    public float RunUntil(Func<bool> condition, float limit = 60f)
    {
        int frames = 0;
        while (!condition())
        {
            if (frames++ > Frames(limit))
            {
                throw new Xunit.Sdk.XunitException($"Still waiting after {limit} s of game time.");
            }

            Step();
        }

        return frames * FrameTime;
    }

    /// <summary>Puts the cards on top of the deck, the first to be drawn first.</summary>
    public void Stack(string cards)
    {
        CardID[] ids = TestCards.Ids(cards);
        for (int position = 0; position < ids.Length; position++)
        {
            Dealer.CardDeck.MoveCardToPosition(ids[position], position);
        }
    }

    public string HandRow => string.Join(' ', Dealer.HandRow.cards.Select(card => Name(card!.ID)));

    /// <summary>Stacks the deck (the five dealt cards, then the replacements in position order), bets and deals, and waits until the hand can be held.</summary>
    public void DealHand(string cards = "")
    {
        Stack(cards);
        Press(Deal);
        RunUntil(() => HoldsShown);
    }

    /// <summary>One of the table's switches ("FastDeal", "AutoHold", "Sound").</summary>
    public ToggleButton Switch(string name) => SceneObject.Find(name)?.GetComponent<ToggleButton>()
        ?? throw new InvalidOperationException($"The table has no switch '{name}'.");

    /// <summary>The player's balance as the table shows it.</summary>
    public int Balance => Meters.NumCredits;

    /// <summary>The player's balance in the session, which outlives the table.</summary>
    public int SessionBalance => Services.Get<Game.Session.SyncClient>()!.NumCredits;

    /// <summary>The win of the current hand as the meters count it.</summary>
    public int WinMeter => Meters.Win;

    /// <summary>Holds the given hand positions (0 to 4) through their toggles.</summary>
    public void Hold(params int[] positions)
    {
        foreach (int position in positions)
        {
            Press(Holds[position].AttachedButton!);
        }
    }

    /// <summary>Whether the result of the hand has been scored: the paytable's lines have started their emphasis.</summary>
    public bool Scored => Dealer.PaytableController!.RewardItems.Values.Any(item =>
        item.AlphaTween.State == TweenPlaybackState.Playing || item.ScaleTween.State == TweenPlaybackState.Playing);

    public WinPopup? WinPopup => Popups.GetActivePopup<WinPopup>();

    /// <summary>Whether the table is idle and waiting for a bet.</summary>
    public bool Idle => Shown(Deal) && Deal.Interactable && !Shown(Draw) && Popups.GetActivePopup() is null;

    public void Dispose() => Log.RemoveSink(Capture);

    private static int Frames(float seconds) => (int)MathF.Ceiling((seconds / FrameTime) - 1e-3f);

    private static string Name(CardID id)
    {
        string value = id.value switch
        {
            CardValue.Ten => "T",
            CardValue.Jack => "J",
            CardValue.Queen => "Q",
            CardValue.King => "K",
            CardValue.Ace => "A",
            _ => ((int)id.value).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        return value + id.suit.ToString()[0];
    }

    private void Capture(LogLevel level, string line) => _log.Add((level, line));
}
