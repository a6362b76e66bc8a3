using Engine;

namespace Game.Content;

/// <summary>The popup the meters show when a bet is larger than the balance; its button closes it.</summary>
internal static class NotEnoughCreditsPopupTemplate
{
    public const string Name = "Popup_NotEnoughCredits";

    public static ObjectTemplate Create() => new(Name, Build);

    public static SceneObject Build(EngineRuntime runtime)
        => NoticePopupBuilder.Build(runtime, Name, "NOT ENOUGH CREDITS", "Your bet is larger than your balance.\nLower the bet to keep playing.", "OK");
}
