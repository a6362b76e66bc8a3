using Engine;

namespace Game.Content;

/// <summary>"Popup_LoginUnavailable": what LOG IN says when this copy of the game has no online login configured.</summary>
internal static class LoginUnavailablePopupTemplate
{
    public const string Name = "Popup_LoginUnavailable";

    public const string Message = "Online login is not set up in this copy of the game.\nYou play as a guest; your credits are kept on this computer.";

    public static ObjectTemplate Create() => new(Name, Build);

    private static SceneObject Build(EngineRuntime runtime) => NoticePopupBuilder.Build(runtime, Name, "LOG IN", Message, "OK");
}
