using Engine;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// Switches a toggle on when its scene starts, so what the toggle drives (the lobby's hint) begins with the
/// scene; switching it in the scene builder would reach components that are not awake yet.
/// </summary>
internal sealed class SwitchOnAtStart : Component
{
    public ToggleButton? Toggle { get; set; }

    protected override void Start()
    {
        if (Toggle.Exists())
        {
            Toggle.State = true;
        }
    }
}
