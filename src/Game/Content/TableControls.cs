using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Content;

/// <summary>The controls every table shares: the meters, the bet steps, maximum bet, deal and draw, the speed control and the auto-hold switch.</summary>
internal sealed record TableControls(
    Meters Meters,
    Button BetDown,
    Button BetUp,
    Button MaxBet,
    Button Deal,
    Button Draw,
    SpeedControl Speed,
    ToggleButton AutoHold);
