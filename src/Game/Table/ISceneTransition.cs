namespace Game.Table;

/// <summary>
/// A popup that covers the screen, loads another scene behind it and uncovers it: what a table pushes to take
/// the player back to the lobby.
/// </summary>
internal interface ISceneTransition
{
    /// <summary>The scene to load; set right after the push.</summary>
    string SceneName { set; }
}
