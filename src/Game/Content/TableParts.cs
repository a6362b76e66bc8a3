using Engine;
using Foundation.Framework;
using Game.Rules;
using Game.Table;

namespace Game.Content;

/// <summary>The parts of a table scene that its round controller is wired to.</summary>
internal sealed record TableParts(
    PaytableController Paytable,
    ScaleTween DealerTween,
    CardRow HandRow,
    ToggleButton[] HoldButtons,
    MessageBox Message,
    HistoryHandController History,
    SceneObject GameOver,
    TableControls Controls);
