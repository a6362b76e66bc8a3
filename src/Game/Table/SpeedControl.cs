using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Game.Table;

/// <summary>
/// The table's speed control: one round control that steps normal, fast, turbo and back to normal, shows the step
/// in its caption, its face (lit above normal) and its pips (one lit per step), and keeps the player's choice in the
/// settings, so that every table and the next launch start at it.
/// </summary>
public sealed class SpeedControl : Component
{
    /// <summary>The key of the stored settings that holds the chosen step by name ("Normal", "Fast", "Turbo").</summary>
    public const string SettingKey = "Speed";

    private Button? _button;

    /// <summary>The round controller the control sets.</summary>
    public Dealer? Dealer { get; set; }

    /// <summary>The control's face; shows <see cref="OnPicture"/> above normal speed.</summary>
    public Image? Face { get; set; }

    public Sprite? OffPicture { get; set; }

    public Sprite? OnPicture { get; set; }

    /// <summary>Names the step: "NORMAL", "FAST" or "TURBO".</summary>
    public Label? Caption { get; set; }

    /// <summary>One per step, lit up to the current one.</summary>
    public Image[] Pips { get; set; } = [];

    /// <summary>A lit pip on the dark face (normal speed).</summary>
    public Color PipLit { get; set; } = Color.White;

    /// <summary>An unlit pip on the dark face.</summary>
    public Color PipDim { get; set; } = Color.White;

    /// <summary>A lit pip on the lit face (fast and turbo), dark to stand out on it.</summary>
    public Color PipLitOnLitFace { get; set; } = Color.Black;

    /// <summary>An unlit pip on the lit face.</summary>
    public Color PipDimOnLitFace { get; set; } = Color.Black;

    /// <summary>The step stored in <paramref name="settings"/>; normal when none is, or the stored text is no step.</summary>
    public static DealSpeed Stored(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string text = settings.GetString(SettingKey);
        return Enum.GetValues<DealSpeed>().FirstOrDefault(
            speed => string.Equals(speed.ToString(), text, StringComparison.OrdinalIgnoreCase),
            DealSpeed.Normal);
    }

    /// <summary>The step after <paramref name="speed"/>; turbo goes back to normal.</summary>
    public static DealSpeed Next(DealSpeed speed) => speed == DealSpeed.Turbo ? DealSpeed.Normal : speed + 1;

    /// <summary>The caption of a step.</summary>
    public static string StepName(DealSpeed speed) => speed.ToString().ToUpperInvariant();

    /// <summary>Moves the table to the next step and keeps it as the player's choice.</summary>
    public void StepSpeed()
    {
        if (!Dealer.Exists())
        {
            return;
        }

        DealSpeed next = Next(Dealer.Speed);
        StoredSettings settings = Runtime.Settings;
        settings.SetString(SettingKey, next.ToString());
        settings.Save();
        Dealer.Speed = next;
        Log.Info($"Speed: {StepName(next)}.");
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(StepSpeed);
    }

    protected override void Start()
    {
        if (!Dealer.Exists())
        {
            throw new InvalidOperationException("The speed control has no round controller to set.");
        }

        Dealer.OnSpeedChanged.AddListener(Show);
        Dealer.Speed = Stored(Runtime.Settings);
    }

    private void Show(DealSpeed speed)
    {
        if (Caption.Exists())
        {
            Caption.Text = StepName(speed);
        }

        bool litFace = speed != DealSpeed.Normal && OnPicture is not null;
        if (Face.Exists() && OffPicture is not null)
        {
            Face.Sprite = litFace ? OnPicture : OffPicture;
        }

        for (int step = 0; step < Pips.Length; step++)
        {
            if (Pips[step].Exists())
            {
                bool lit = step <= (int)speed;
                Pips[step].Color = litFace ? (lit ? PipLitOnLitFace : PipDimOnLitFace) : lit ? PipLit : PipDim;
            }
        }
    }
}
