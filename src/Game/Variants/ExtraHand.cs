using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Table;

namespace Game.Variants;

/// <summary>
/// One extra hand of the multi-hand table on screen: a row of five cards that shows the hand's held cards in their
/// columns and, at the draw, reveals what the round decided for it (its other cards, from a deck of its own that never
/// hands out a held card, and its result), marks the result and counts its pay into the table's win meter.
/// </summary>
internal sealed class ExtraHand : Component
{
    /// <summary>Seconds between the cards the row reveals.</summary>
    public const float RevealInterval = 0.1f;
    private CardRow _row = new();
    private readonly List<CardID> _heldIDs = [];
    private CardID[]? _decided;

    /// <summary>Played when the row wins.</summary>
    public AudioClip? WinClip { get; set; }

    /// <summary>Played when the row wins nothing.</summary>
    public AudioClip? LoseClip { get; set; }

    /// <summary>Played for every card the row reveals.</summary>
    public AudioClip? FlipClip { get; set; }

    /// <summary>Its object is shown while the row is marked as a winner.</summary>
    public Image? Highlight { get; set; }

    /// <summary>The row's five cards.</summary>
    public CardRow Row
    {
        get => _row;
        set => _row = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The table's meters; every win of the row goes to its win meter.</summary>
    public Meters? Meters { get; set; }

    /// <summary>The table's speed: in turbo the row reveals its cards together.</summary>
    public DealSpeed Speed { get; set; }

    /// <summary>Fired when the row has been completed and scored.</summary>
    public SceneEvent OnFinish { get; } = new();

    /// <summary>The row's own deck, which the round's draw reads.</summary>
    public Deck CardDeck { get; } = new();

    /// <summary>The identities copied into the row by the hold toggles this round.</summary>
    public IReadOnlyList<CardID> HeldIDs => _heldIDs;

    /// <summary>The row's score in the current round, as credited; absent until the round has decided.</summary>
    public HandResult? Result { get; private set; }

    protected override void Awake()
    {
        // Checked once, right after the table's builder has wired the hand: the reveal and the scoring use them freely.
        if (!Meters.Exists())
        {
            throw Missing("meters");
        }

        for (int column = 0; column < CardRow.HandSize; column++)
        {
            if (column >= _row.Cards.Length || !_row.Cards[column].Exists())
            {
                throw Missing($"card of column {column}");
            }
        }
    }

    /// <summary>
    /// Turns the card of column <paramref name="index"/> over (up when it was down, down when it was up) showing
    /// <paramref name="cardID"/>, which the row will not draw this round. <paramref name="hold"/> is the toggle's
    /// new state; the card turns either way, so pressing a toggle twice shows and hides the copy.
    /// </summary>
    public void HoldCard(int index, bool hold, CardID cardID)
    {
        if (index < 0 || index >= CardRow.HandSize)
        {
            // The fixed message alone: with a parameter name and value the runtime appends both to it.
            throw new ArgumentOutOfRangeException("Index out of range.", innerException: null);
        }

        Card card = CardAt(index);
        card.ID = cardID;
        card.Shown = !card.Shown;
        _heldIDs.Add(cardID);
    }

    /// <summary>
    /// Takes what the round decided for the row: its five cards (the held columns as the hand holds them) and its
    /// result. Nothing turns yet; <see cref="DrawRemainingCards"/> shows it.
    /// </summary>
    public void Prepare(IReadOnlyList<CardID> cards, HandResult result)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (cards.Count != CardRow.HandSize)
        {
            throw new ArgumentException("An extra hand holds five cards.", nameof(cards));
        }

        _decided = [.. cards];
        Result = result ?? throw new ArgumentNullException(nameof(result));
    }

    /// <summary>Reveals the row's face-down cards as decided, marks the result, counts its pay into the meters and fires <see cref="OnFinish"/>.</summary>
    public void DrawRemainingCards() => StartRoutine(ProcessDrawRemainingCards());

    /// <summary>Dims every card of the row and hides the highlight.</summary>
    public void DimHand()
    {
        foreach (Card? card in _row.Cards)
        {
            card!.Highlighted = false;
        }

        ShowHighlight(false);
    }

    /// <summary>
    /// Back to an empty round: a full shuffled deck, nothing held, nothing decided. The row's cards stay as the round
    /// ended (face up, the win marked or the row dimmed) until <see cref="ClearFaces"/> at the next deal.
    /// </summary>
    public void Reset()
    {
        foreach (Card? card in _row.Cards)
        {
            card!.KeepFace();
        }

        CardDeck.Shuffle();
        _heldIDs.Clear();
        _decided = null;
        Result = null;
    }

    /// <summary>Every card lit and face down, no highlight: the row as a new deal finds it.</summary>
    public void ClearFaces()
    {
        foreach (Card? card in _row.Cards)
        {
            card!.Reset();
            card.Highlighted = true;
        }

        ShowHighlight(false);
    }

    private IEnumerator ProcessDrawRemainingCards()
    {
        HandResult result = Result ?? throw new InvalidOperationException("The extra hand is revealed before it was decided.");
        CardID[] decided = _decided ?? throw new InvalidOperationException("The extra hand is revealed before it was decided.");
        var revealWait = new WaitForSeconds(RevealInterval);
        bool turbo = Speed == DealSpeed.Turbo;
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            Card card = CardAt(column);
            if (card.Shown)
            {
                continue;
            }

            card.ID = decided[column];
            card.Shown = true;
            AudioService.PlayOnce(Runtime, FlipClip);
            if (!turbo)
            {
                yield return revealWait;
            }
        }

        if (result.WinType != WinningHandType.None)
        {
            AudioService.PlayOnce(Runtime, WinClip);
            ShowHighlight(true);
        }
        else
        {
            AudioService.PlayOnce(Runtime, LoseClip);
            DimHand();
        }

        Meters!.RollupWin(result.WinAmount);
        OnFinish.Invoke();
    }

    // The row and the meters were checked as the hand woke.
    private Card CardAt(int column) => _row.Cards[column]!;

    private void ShowHighlight(bool shown)
    {
        if (Highlight.Exists())
        {
            Highlight.SceneObject.SetActive(shown);
        }
    }

    private static InvalidOperationException Missing(string what)
        => new($"The extra hand has no {what}: set it in LotusPokerScene.");
}
