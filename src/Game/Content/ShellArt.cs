/*
 * Keeps the asset paths and text colours that the shell's scenes and the statistics templates
 * share, so a moved picture or sound is changed in one place. Paths are relative and carry no file
 * extension; callers pass them to UiBuilder's loaders, as SplashScene does with Music.
 */
using Engine;

namespace Game.Content;

/// <summary>The shell's pictures and sounds in the asset folder, and the colours its texts use.</summary>
internal static class ShellArt
{
    public const string LobbyBackground = "Backgrounds/Lobby";
    public const string SplashBackground = "Backgrounds/Table_Green";
    public const string Title = "Logo/Title";
    public const string Emblem = "Logo/Emblem";
    public const string FocusGlow = "Lobby/FocusGlow";
    public const string ComingSoonRibbon = "Ui/ComingSoon";
    public const string Arrow = "Decor/Arrow";
    public const string PlayerPanel = "Ui/Panels/Player";
    public const string Avatar = "Player/Avatar";
    public const string AvatarFrame = "Player/AvatarFrame";
    public const string CoinIcon = "Player/CoinIcon";
    public const string TimerIcon = "Player/TimerIcon";
    public const string LoginButton = "Ui/Buttons/Login_Normal";
    public const string LogoutButton = "Ui/Buttons/Pill_Royal_Normal";
    public const string LinkButton = "Ui/Buttons/Pill_Amber_Normal";
    public const string Music = "Audio/Music";
    public const string Click = "Audio/Click";
    public const string PopupOpen = "Audio/PopupOpen";

    /// <summary>
    /// Readonly fixes only the array reference; the entries stay writable, so callers must leave
    /// them alone.
    /// </summary>
    public static readonly string[] Clouds = ["Decor/Cloud_1", "Decor/Cloud_2", "Decor/Cloud_3"];
    public static readonly string[] HandFrames = ["Decor/Hand_1", "Decor/Hand_2"];

    public static readonly Color Gold = Color.FromHex("#FFD24A");
    public static readonly Color Cream = Color.FromHex("#F4ECD8");
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// The state picks the suffix: "Sound" with on true gives "Ui/Toggles/Sound_On", with false
    /// "Ui/Toggles/Sound_Off".
    /// </summary>
    public static string Toggle(string name, bool on) => "Ui/Toggles/" + name + (on ? "_On" : "_Off");

    public static string Transition(string panel) => "Ui/Transition/" + panel;
}
