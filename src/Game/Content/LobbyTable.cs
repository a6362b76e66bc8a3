namespace Game.Content;

/// <summary>One table of the lobby: its scene, what the lobby says about it, and its card picture.</summary>
internal sealed record LobbyTable(string SceneName, string DisplayName, string Description, string Art);
