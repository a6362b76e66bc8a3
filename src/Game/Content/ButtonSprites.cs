using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// <summary>
/// Shows a button's own picture for each of its looks: the normal one, the pressed one while it is held down,
/// the disabled one while it cannot be pressed. The button's colour tints stay neutral so the pictures show as
/// drawn.
/// </summary>
internal sealed class ButtonSprites : Component
{
    public Button? Button { get; set; }

    public Image? Image { get; set; }

    public Sprite? Normal { get; set; }

    public Sprite? Pressed { get; set; }

    public Sprite? Disabled { get; set; }

    protected override void Awake()
    {
        if (Button.Exists())
        {
            Button.PressedTint = Color.White;
            Button.DisabledTint = Color.White;
        }
    }

    protected override void LateUpdate()
    {
        if (!Button.Exists() || !Image.Exists())
        {
            return;
        }

        bool held = Runtime.Input.PointerHeld
            && Image.HitTest(Runtime.Input.PointerPosition);
        Sprite? look = !Button.Interactable ? Disabled : held ? Pressed : Normal;
        Image.Sprite = look ?? Normal ?? Image.Sprite;
    }
}
