using System.Numerics;
using Engine;

namespace Game.Table;

/// <summary>
/// The strip of the last hands beside the table, newest on the right. The round controller primes an entry as
/// soon as a hand's result is known and pushes it when the table resets, so an entry shows only once its hand is over.
/// </summary>
public sealed class HistoryHandController : Component
{
    /// <summary>The most entries the strip keeps.</summary>
    public const int MaxHands = 4;
    private readonly List<HistoryHandItem> _hands = [];

    /// <summary>Template of one entry; its root carries a <see cref="HistoryHandItem"/>.</summary>
    public ObjectTemplate? HistoryHandItemPrefab { get; set; }

    /// <summary>The shown entries, oldest first.</summary>
    public IReadOnlyList<HistoryHandItem> Hands => _hands;

    /// <summary>The entry primed for the hand in play, hidden until it is pushed.</summary>
    public HistoryHandItem? LastHandItem { get; private set; }

    /// <summary>Makes the hidden entry for a hand.</summary>
    public void PrimeLastHand(HandResult result)
    {
        SceneObject entry = HistoryHandItemPrefab?.Instantiate(Transform)
            ?? throw new InvalidOperationException("Unable to instantiate history hand item");
        entry.Transform.LocalPosition = Vector3.Zero;
        entry.Transform.LocalScale = Vector3.One;
        entry.SetActive(false);

        HistoryHandItem? item = entry.GetComponent<HistoryHandItem>();
        if (item is null)
        {
            SceneObject.Destroy(entry);
            throw new InvalidOperationException("No HistoryHandItem component attached to prefab.");
        }

        // An entry primed earlier and never pushed would stay hidden under the strip for good.
        if (LastHandItem.Exists())
        {
            SceneObject.Destroy(LastHandItem.SceneObject);
        }

        LastHandItem = item;
        item.Result = result;
    }

    /// <summary>
    /// Makes the hidden entry for a round of several hands (the multi-hand table's): the cards of its best-paying
    /// hand, the first of equal pays, and for a round that paid, the number of hands and what they paid together.
    /// </summary>
    public void PrimeLastRound(IReadOnlyList<HandResult> hands)
    {
        ArgumentNullException.ThrowIfNull(hands);
        if (hands.Count == 0)
        {
            throw new ArgumentException("A round has at least one hand.", nameof(hands));
        }

        HandResult best = hands.Aggregate((kept, next) => next.WinAmount > kept.WinAmount ? next : kept);
        PrimeLastHand(best);
        LastHandItem!.ShowRound(hands.Count, hands.Sum(hand => (long)hand.WinAmount));
    }

    /// <summary>Shows the primed entry, drops the oldest beyond four, and lays the strip out evenly.</summary>
    public void PushLastHand()
    {
        if (!LastHandItem.Exists())
        {
            LastHandItem = null;
            return;
        }

        if (_hands.Count >= MaxHands)
        {
            HistoryHandItem oldest = _hands[0];
            _hands.RemoveAt(0);
            SceneObject.Destroy(oldest.SceneObject);
        }

        _hands.Add(LastHandItem);
        LastHandItem.SceneObject.SetActive(true);
        LastHandItem = null;
        Layout();
    }

    /// <summary>Entry i of n (from 1, oldest first) sits at i ÷ (n + 1) of the strip's width.</summary>
    private void Layout()
    {
        int count = _hands.Count;
        for (int i = 1; i <= count; i++)
        {
            if (_hands[i - 1].SceneObject.RectTransform is not { } rect)
            {
                continue;
            }

            float x = i / (float)(count + 1);
            rect.AnchorMin = rect.AnchorMin with { X = x };
            rect.AnchorMax = rect.AnchorMax with { X = x };
            rect.AnchoredPosition = Vector2.Zero;
        }
    }
}
