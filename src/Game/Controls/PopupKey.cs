using Engine;
using Engine.UI;
using Foundation.Framework;

namespace Game.Controls;

/// <summary>A key that presses a control of a popup, while that popup is the top one and the control can be pressed.</summary>
public sealed class PopupKey : Component
{
    public KeyBinding? Key { get; set; }

    public Button? Target { get; set; }

    protected override void Update()
    {
        if (Key is null || !Target.Exists() || !Target.Interactable || !Key.IsDown(Runtime.Input))
        {
            return;
        }

        if (Services.Get<PopupService>(Runtime)?.GetActivePopup() is { } top && top.SceneObject == SceneObject)
        {
            Target.OnClick.Invoke();
        }
    }
}
