using Engine;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>An on/off switch on a button, with a label text for each state; a click flips it without a sound.</summary>
public class ToggleButton : GameButton
{
    private string _defaultLabelText = "";
    private string _toggledLabelText = "";
    private Label? _buttonLabel;
    private readonly ToggleButtonEvent _onToggle = new();
    private bool _state;

    public string DefaultLabelText
    {
        get => _defaultLabelText;
        set => _defaultLabelText = value;
    }

    public string ToggledLabelText
    {
        get => _toggledLabelText;
        set => _toggledLabelText = value;
    }

    public Label? ButtonLabel
    {
        get => _buttonLabel;
        set => _buttonLabel = value;
    }

    /// <summary>Raised with the new state on every assignment, changed or not.</summary>
    public ToggleButtonEvent OnToggle => _onToggle;

    public bool State
    {
        get => _state;
        set
        {
            _state = value;
            _onToggle.Invoke(value);
            if (_buttonLabel.Exists())
            {
                _buttonLabel.Text = value ? _toggledLabelText : _defaultLabelText;
            }
        }
    }

    public void Toggle() => State = !State;

    public void Reset()
    {
        State = false;
        if (_buttonLabel.Exists())
        {
            _buttonLabel.Text = _defaultLabelText;
        }
    }

    protected override void OnClick() => State = !State;
}
