using Engine;
using Engine.UI;

namespace Game.Shell;

/// <summary>
/// Shows a caption only while the image it belongs to is switched on: the login and logout buttons are
/// switched by their images, and a caption left showing would float over nothing.
/// </summary>
internal sealed class ShownWithImage : Component
{
    public Image? Image { get; set; }

    protected override void LateUpdate()
    {
        if (GetComponent<Label>() is { } label && Image.Exists())
        {
            label.Enabled = Image.Enabled;
        }
    }
}
