using Engine;

namespace Game.Table;

/// <summary>A scene event carrying the player's balance.</summary>
public class CreditsEvent : SceneEvent<int>
{
}
