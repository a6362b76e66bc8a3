namespace Game.Table;

/// <summary>
/// How fast a table plays, the player's choice. Normal deals and draws card by card at the table's rhythm; fast
/// shortens every card step to 0.2 s; turbo deals and draws without a wait between cards and shortens the
/// highlights, the popups and the count of the meters.
/// </summary>
public enum DealSpeed
{
    Normal,
    Fast,
    Turbo,
}
