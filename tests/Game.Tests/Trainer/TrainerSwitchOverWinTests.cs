/*
 * Plays winning hands at the single-hand and multi-hand tables and clicks the trainer switch while
 * the win popup is up, then opens popups by key and watches the layer that carries the trainer.
 * The two win tests only bring their table to a shown win; the shared assertion does the touching
 * through delegates, so it needs to know neither the table nor the popup type.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Table;
using Game.Tests.Framework;
using Game.Tests.Table;
using Game.Trainer;
using Game.Variants;

namespace Game.Tests.Trainer;

/// <summary>
/// The TRAINER switch takes a real touch while a win is shown over the table, at the single-hand and the multi-hand table,
/// and steps back under every screen the player opens over the table.
/// </summary>
public sealed class TrainerSwitchOverWinTests
{
    [Fact]
    public void ATouchOnTrainerWhileTheWinPopupIsShownSwitchesItAndLeavesThePopupUp()
    {
        using var table = new CometTable();
        table.Dealer.Speed = DealSpeed.Fast;
        table.DealHand("AH AD AC AS 2C");
        // The four aces are held so that the round wins whatever the fifth card becomes, which
        // guarantees a win popup to touch over.
        table.Hold(0, 1, 2, 3);
        table.Press(table.Draw);
        table.RunUntil(() => table.WinPopup is not null);

        AssertTouchSwitchesTrainer(table.Switch("Trainer"), () => table.Click(table.Switch("Trainer").AttachedButton!), () => table.WinPopup is not null);
    }

    [Fact]
    public void ATouchOnTrainerWhileTheMultiHandTotalIsShownSwitchesIt()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())));
        table.Dealer.Speed = DealSpeed.Fast;
        table.DealHand("AH AD AC AS 2C");
        table.Hold(0, 1, 2, 3);
        table.Press(table.Draw);
        table.RunUntil(() => table.Popups.GetActivePopup<LotusWinPopup>() is not null);

        AssertTouchSwitchesTrainer(table.Switch("Trainer"), () => table.Click(table.Switch("Trainer").AttachedButton!), () => table.Popups.GetActivePopup<LotusWinPopup>() is not null);
    }

    [Fact]
    public void TheTrainerSwitchStepsBackUnderThePaytableListAndItsEditorAndComesBackWhenTheyClose()
    {
        using var table = new CometTable();
        SceneObject layer = table.Dealer.SceneObject.GetComponent<VerdictPanel>()!.Layer!;
        Assert.True(layer.ActiveSelf);

        table.Key(Key.P);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableChoicePopupTemplate.Name);
        // The popup becomes active before its transition is over, so the layer is checked only
        // after the whole transition has run.
        table.Run(PopupFrame.TransitionDuration);
        Assert.False(layer.ActiveSelf);

        table.Key(Key.E);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableEditPopupTemplate.Name);
        table.Run(PopupFrame.TransitionDuration);
        Assert.False(layer.ActiveSelf);

        // Escape is pressed once, and the wait ends only when no popup is active, so neither the
        // editor nor the list may remain.
        table.Key(Key.Escape);
        table.RunUntil(() => table.Popups.GetActivePopup() is null);
        table.Run(0.1f);
        // Comparing both values as one tuple makes a failure report the popup's name together with
        // the state of the layer.
        Assert.Equal((null, true), (table.Popups.GetActivePopup()?.Name, layer.ActiveSelf));
    }

    /// <summary>
    /// Touches the switch twice. The first touch must flip it and leave the win up; the second must
    /// bring back the state it started with, which shows that the switch still answers after a
    /// change.
    /// </summary>
    private static void AssertTouchSwitchesTrainer(ToggleButton trainer, Action touch, Func<bool> winShown)
    {
        bool before = trainer.State;
        touch();
        Assert.Equal(!before, trainer.State);

        // The touch went to the switch, not to the popup under it: the win is still shown.
        Assert.True(winShown());
        touch();
        Assert.Equal(before, trainer.State);
    }
}
