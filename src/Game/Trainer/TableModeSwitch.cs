using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// The table's mode control (and the T key): PLAY, PRACTICE and LESSON in turn, between hands only. The choice is kept
/// per table in the settings under <see cref="Key"/> and given to the round controller, which deals the next round in it.
/// </summary>
public sealed class TableModeSwitch : Component
{
    /// <summary>Said when the mode is asked to change while a hand is in play.</summary>
    public const string BetweenHandsMessage = "THE MODE CHANGES BETWEEN HANDS";

    public Dealer? Dealer { get; set; }

    public Label? Caption { get; set; }

    /// <summary>The setting that keeps the mode: the mode's number.</summary>
    public string Key { get; set; } = "";

    /// <summary>The control's words for a mode.</summary>
    public static string CaptionOf(TableMode mode) => mode switch
    {
        TableMode.Practice => "MODE: PRACTICE",
        TableMode.Lesson => "MODE: LESSON",
        _ => "MODE: PLAY",
    };

    /// <summary>The next mode: PLAY, PRACTICE, LESSON, then PLAY again. Refused, with a word, while a hand is in play.</summary>
    public void Next()
    {
        Dealer dealer = RoundController;
        if (!dealer.IsBetOpen)
        {
            dealer.Message.Notify(BetweenHandsMessage, Dealer.NoticeSeconds);
            return;
        }

        dealer.Mode = dealer.Mode switch
        {
            TableMode.Play => TableMode.Practice,
            TableMode.Practice => TableMode.Lesson,
            _ => TableMode.Play,
        };
        Runtime.Settings.SetInt(Key, (int)dealer.Mode);
        Runtime.Settings.Save();
    }

    protected override void Awake()
    {
        if (!Dealer.Exists())
        {
            throw new InvalidOperationException("The mode control has no round controller: set it in TrainerControls.");
        }

        Dealer.OnModeChanged.AddListener(Show);
    }

    protected override void Start()
    {
        int stored = Key.Length == 0 ? 0 : Runtime.Settings.GetInt(Key, 0);

        // Under a restored hand too: that round keeps the mode it was dealt in, the kept choice plays from the next.
        RoundController.Mode = Enum.IsDefined((TableMode)stored) ? (TableMode)stored : TableMode.Play;
        Show(RoundController.Mode);
    }

    protected override void Update()
    {
        if (GameKeys.Mode.IsDown(Runtime.Input) && Services.Get<PopupService>(Runtime)?.GetActivePopup() is null)
        {
            Next();
        }
    }

    protected override void OnDestroy()
    {
        if (Dealer.Exists())
        {
            Dealer.OnModeChanged.RemoveListener(Show);
        }
    }

    private void Show(TableMode mode)
    {
        if (Caption.Exists())
        {
            Caption.Text = CaptionOf(mode);
        }
    }

    private Dealer RoundController => Dealer!;
}
