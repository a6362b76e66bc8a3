using Engine;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>An on/off switch on a button, with a label text for each state; a click flips it without a sound.</summary>
public class ToggleButton : GameButton
{
    private bool _state;

    public string DefaultLabelText { get; set; } = "";

    public string ToggledLabelText { get; set; } = "";

    public Label? ButtonLabel { get; set; }

    /// <summary>Raised with the new state on every assignment, changed or not.</summary>
    public ToggleButtonEvent OnToggle { get; } = new();

    public bool State
    {
        get => _state;
        set
        {
            _state = value;
            OnToggle.Invoke(value);
            if (ButtonLabel.Exists())
            {
                ButtonLabel.Text = value ? ToggledLabelText : DefaultLabelText;
            }
        }
    }

    public void Toggle() => State = !State;

    public void Reset()
    {
        State = false;
        if (ButtonLabel.Exists())
        {
            ButtonLabel.Text = DefaultLabelText;
        }
    }

    protected override void OnClick() => State = !State;
}
