using System.Runtime.CompilerServices;
using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Session;
using Game.Table;
using TestKit;

namespace Game.Tests.Table;

/// <summary>
/// A table scene as the game builds it, loaded headless on a fresh runtime with the given paytables and played on a
/// fixed frame time. Controls are pressed as a touch presses them; keys go through the input.
/// </summary>
internal class TableScene<TDealer> where TDealer : Dealer
{
    /// <summary>A frame time that divides every wait of the round (1 s, 0.75 s, 0.2 s, 0.1 s) exactly.</summary>
    public const float FrameTime = Stepping.FrameTime;

    /// <param name="dataFolder">The player's data folder; null keeps the record in memory.</param>
    /// <param name="settings">The stored settings the table starts with; null keeps the runtime's own.</param>
    /// <param name="time">The wall clock the free-credit timer goes by; null for the machine's.</param>
    public TableScene(string sceneName, string paytableJson, string? dataFolder = null, Engine.Platform.StoredSettings? settings = null, TimeProvider? time = null)
    {
        Runtime = EngineRuntime.Reset();
        if (settings is not null)
        {
            Runtime.Settings = settings;
        }

        if (dataFolder is not null || time is not null)
        {
            SessionSetup.Install(Runtime, new SessionSetup { DataFolder = dataFolder, Time = time ?? TimeProvider.System });
        }

        // The ways of the player's paytables are priced when the test runs the work, on few deals.
        Runtime.State.Set(new WayPricingWorker(WayPricing.Start, deals: WayPricingDeals));
        GameContent.Register(Runtime);
        Runtime.Resources.Register(PaytableConfig.Path, paytableJson);
        Runtime.Scenes.LoadScene(sceneName);
        Step();
        Dealer = SceneObject.FindComponent<TDealer>() ?? throw new InvalidOperationException($"The scene has no {typeof(TDealer).Name}.");
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Deals of best play a way when a test runs the pricing of the player's ways: few, for speed.</summary>
    public const int WayPricingDeals = 16;

    /// <summary>The background pricing of the player's ways, held until the test runs it.</summary>
    public HeldWayPricing WayPricing { get; } = new();

    public TDealer Dealer { get; }

    public Meters Meters => Dealer.DisplayMeters!;

    public MessageBox Message => Dealer.Message!;

    public PopupService Popups => Services.Get<PopupService>(Runtime)!;

    public SyncClient Session => Services.Get<SyncClient>(Runtime)!;

    public Button Deal => Dealer.DealButton!;

    public Button Draw => Dealer.DrawButton!;

    public Button BetUp => Dealer.IncrementButton!;

    public Button BetDown => Dealer.DecrementButton!;

    public Button MaxBet => Dealer.MaxButton!;

    public ToggleButton[] Holds => Dealer.HoldButtons!;

    public bool Shown(Component control) => control.SceneObject.ActiveInHierarchy;

    public bool HoldsShown => Holds.All(Shown);

    public bool HoldsHidden => !Holds.Any(Shown);

    public bool GameOverShown => Dealer.GameOverObj!.ActiveInHierarchy;

    /// <summary>Whether the table is idle and waiting for a bet.</summary>
    public bool Idle => Shown(Deal) && Deal.Interactable && !Shown(Draw) && Popups.GetActivePopup() is null;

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
    public void Click(Component target) => PointerInput.Click(Runtime, target, FrameTime);

    public void Key(Key key)
    {
        Runtime.Input.PressKey(key);
        Step();
    }

    public void Step() => Runtime.Step(FrameTime);

    public void Run(float seconds) => Stepping.Run(Runtime, seconds, FrameTime);

    /// <summary>Steps until the condition holds and returns the game seconds it took; fails past the limit naming what it awaited.</summary>
    public float RunUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string awaited = "", float limit = 60f)
        => Stepping.StepUntil(Runtime, condition, awaited, limit, FrameTime) * FrameTime;

    /// <summary>Whether the hand's result is out: its popup is open, or a pay below the bet (or a turbo loss, or a round for no credits) is told on the message line.</summary>
    public bool ResultShown => Popups.GetActivePopup() is not null || Message.Text.StartsWith("PAID ", StringComparison.Ordinal) || Message.Text == Game.Table.Dealer.TryAgainMessage
        || Message.Text.StartsWith("PRACTICE: ", StringComparison.Ordinal);

    /// <summary>Runs the hand to its result and on to the idle table, closing a result popup as Escape does.</summary>
    public void FinishRound()
    {
        RunUntil(() => ResultShown);
        if (Popups.GetActivePopup() is not null)
        {
            Key(Engine.Input.Key.Escape);
        }

        RunUntil(() => Idle);
    }

    /// <summary>Puts the cards on top of <paramref name="deck"/>, the first to be drawn first.</summary>
    public static void Stack(Deck deck, string cards)
    {
        CardID[] ids = TestCards.Ids(cards);
        for (int position = 0; position < ids.Length; position++)
        {
            deck.MoveCardToPosition(ids[position], position);
        }
    }

    /// <summary>Puts the cards on top of the table's deck, the first to be drawn first.</summary>
    public void Stack(string cards) => Stack(Dealer.CardDeck, cards);

    /// <summary>Stacks the table's deck (the five dealt cards, then the replacements in position order), bets, deals and waits until the hand can be held.</summary>
    public void DealHand(string cards = "")
    {
        Stack(cards);
        Press(Deal);
        RunUntil(() => HoldsShown);
    }

    /// <summary>Holds or releases hand positions (0 to 4) through their toggles.</summary>
    public void Hold(params int[] positions)
    {
        foreach (int position in positions)
        {
            Press(Holds[position].AttachedButton!);
        }
    }

    /// <summary>One of the table's switches ("AutoHold", "Sound").</summary>
    public ToggleButton Switch(string name) => SceneObject.Find(name)?.GetComponent<ToggleButton>()
        ?? throw new InvalidOperationException($"The table has no switch '{name}'.");

    public string HandRow => Names(Dealer.HandRow);

    public static string Names(CardRow row) => string.Join(' ', row.Cards.Select(card => Name(card!.ID)));

    private static string Name(CardID id)
    {
        string value = id.Value switch
        {
            CardValue.Ten => "T",
            CardValue.Jack => "J",
            CardValue.Queen => "Q",
            CardValue.King => "K",
            CardValue.Ace => "A",
            _ => ((int)id.Value).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        return value + id.Suit.ToString()[0];
    }
}
