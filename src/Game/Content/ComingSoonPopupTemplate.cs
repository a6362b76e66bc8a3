using Engine;

namespace Game.Content;

/// <summary>"Popup_ComingSoon": the notice the lobby shows for a table that is not open yet.</summary>
internal static class ComingSoonPopupTemplate
{
    public const string Name = "Popup_ComingSoon";

    public static ObjectTemplate Create() => new(Name, Build);

    private static SceneObject Build(EngineRuntime runtime)
        => NoticePopupBuilder.Build(runtime, Name, "COMING SOON", "This table is still being built.\nCheck back after the next update!", "OK");
}
