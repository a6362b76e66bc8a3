/*
 * Holds the colours and asset path constants the table builders read, with no changing state.
 * Where a picture lookup gives null, the builders fall back to a flat colour or text.
 */
using Engine;

namespace Game.Content;

/// <summary>The one palette of the tables and the paths of the pictures and sounds they are dressed with.</summary>
internal static class TableStyle
{
    public static readonly Color Felt = Color.FromHex("#0B5A3A");
    public static readonly Color FeltDark = Color.FromHex("#06331F");
    /// <summary>
    /// Also colours the type on a lit hold toggle and the pips on a lit speed control.
    /// </summary>
    public static readonly Color PaytableBlue = Color.FromHex("#0C1F6B");
    public static readonly Color PaytableEdge = Color.FromHex("#1C3AA8");
    public static readonly Color Gold = Color.FromHex("#FFD54A");
    public static readonly Color GoldDeep = Color.FromHex("#C8961E");
    public static readonly Color MeterRed = Color.FromHex("#FF4B3A");
    public static readonly Color MeterPanel = Color.FromHex("#101418");
    public static readonly Color ButtonGreen = Color.FromHex("#2E9E3E");
    public static readonly Color ButtonYellow = Color.FromHex("#F0B91C");
    public static readonly Color ButtonBlue = Color.FromHex("#2563C9");
    public static readonly Color ButtonRed = Color.FromHex("#C43131");
    public static readonly Color ButtonGrey = Color.FromHex("#3A4452");
    public static readonly Color Text = Color.White;
    public static readonly Color TextDim = new(1f, 1f, 1f, 0.7f);

    public const string FeltSpritePath = "Backgrounds/Table_Green";
    public const string PaytablePanelPath = "Ui/Panels/Paytable";
    public const string MeterPanelPath = "Ui/Panels/Meter";

    /// <summary>The meter window's 9-slice border, as the picture is drawn.</summary>
    public const float MeterPanelBorder = 32f;
    public const string MessagePanelPath = "Ui/Panels/Message";
    public const string GameOverPath = "Ui/GameOver";
    public const string GlowFramePath = "Ui/Panels/GlowFrame";
    /// <summary>
    /// Shared by the deal and draw controls, which stand on the same spot.
    /// </summary>
    public const string DealPictures = "Ui/Buttons/Deal";
    public const string MaxBetPictures = "Ui/Buttons/MaxBet";
    public const string LobbyPictures = "Ui/Buttons/Back";
    /// <summary>
    /// Finding this stem's _Normal picture removes the text from both bet steps, so the
    /// BetUpPictures set must be installed with it.
    /// </summary>
    public const string BetDownPictures = "Ui/Buttons/BetMinus";
    public const string BetUpPictures = "Ui/Buttons/BetPlus";
    /// <summary>
    /// A stem: HoldButtons appends _Off or _On, giving Ui/Hold/Hold_Off.
    /// </summary>
    public const string HoldPictures = "Ui/Hold/Hold";
    /// <summary>
    /// Joined directly to a picture name, so the closing slash must stay: Ui/Toggles/Skin_Off.
    /// </summary>
    public const string TogglePictures = "Ui/Toggles/";
}
