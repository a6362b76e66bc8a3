using Engine;
using Game.Controls;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;

namespace Game.Table;

/// <summary>
/// Keyboard play at a table: 1 to 5 hold or release the hand cards, Space or Enter deals or draws (and while the cards are dealt or drawn, lands them at once), M bets the
/// maximum, Up and Down step the bet, P opens the list of paytables, N steps the number of hands where a table offers several. Every key presses the control it stands for, so a key does exactly what
/// a touch would and nothing a touch could not: hidden or inactive controls ignore their keys, and while a
/// popup is open the table takes no keys (Escape is the round controller's own).
/// </summary>
internal sealed class TableKeyboard : Component
{
    public Button? DealButton { get; set; }

    /// <summary>The table's script: Space or Enter while it deals or draws finishes the showing at once.</summary>
    public Dealer? Dealer { get; set; }

    public Button? DrawButton { get; set; }

    public Button? MaxBetButton { get; set; }

    public Button? IncrementButton { get; set; }

    public Button? DecrementButton { get; set; }

    /// <summary>The control that opens the list of paytables.</summary>
    public Button? PaytableButton { get; set; }

    /// <summary>The control that steps the number of hands, at the multi-hand table.</summary>
    public Button? HandsButton { get; set; }

    /// <summary>The hold toggles, one per hand card in the same order.</summary>
    public ToggleButton[]? HoldButtons { get; set; }

    protected override void Update()
    {
        if (Services.Get<PopupService>(Runtime)?.GetActivePopup() is not null)
        {
            return;
        }

        if (GameKeys.DealOrDraw.IsDown(Runtime.Input))
        {
            // The deal and the draw control share one place; only one of them is shown at a time.
            if (!Press(DealButton) && !Press(DrawButton) && Dealer.Exists())
            {
                Dealer.SkipShowing();
            }
        }

        if (GameKeys.MaximumBet.IsDown(Runtime.Input))
        {
            Press(MaxBetButton);
        }

        if (GameKeys.BetUp.IsDown(Runtime.Input))
        {
            Press(IncrementButton);
        }

        if (GameKeys.BetDown.IsDown(Runtime.Input))
        {
            Press(DecrementButton);
        }

        if (GameKeys.Paytables.IsDown(Runtime.Input))
        {
            Press(PaytableButton);
        }

        if (GameKeys.Hands.IsDown(Runtime.Input))
        {
            Press(HandsButton);
        }

        if (HoldButtons is null)
        {
            return;
        }

        for (int index = 0; index < GameKeys.Hold.Keys.Count && index < HoldButtons.Length; index++)
        {
            ToggleButton toggle = HoldButtons[index];
            if (Runtime.Input.GetKeyDown(GameKeys.Hold.Keys[index]) && toggle.Exists())
            {
                Press(toggle.AttachedButton);
            }
        }
    }

    private static bool Press(Button? button)
    {
        if (!Usable(button))
        {
            return false;
        }

        button!.OnClick.Invoke();
        return true;
    }

    private static bool Usable(Button? button) => button.Exists() && button.IsActiveAndEnabled && button.Interactable;
}
