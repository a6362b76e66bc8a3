using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;

namespace Game.Table;

/// <summary>
/// Space or Enter presses the control it sits on while its popup is the one on top: a popup's OK, COLLECT or CLOSE,
/// or the tap area of a win, so the key skips what a tap skips (the rest of a win popup, its count). The table takes
/// no keys while a popup is open, so the press is not a deal too.
/// </summary>
internal sealed class SkipKey : Component
{
    private Button? _button;
    private Popup? _popup;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _popup = GetComponentInParent<Popup>();
    }

    protected override void Update()
    {
        if (!GameKeys.Confirm.IsDown(Runtime.Input) || !_button.Exists() || !_button.Interactable || !_popup.Exists())
        {
            return;
        }

        if (Services.Get<PopupService>(Runtime)?.GetActivePopup() == _popup)
        {
            _button.OnClick.Invoke();
        }
    }
}
