using Engine;
using Foundation.Framework;

namespace Game.Table;

/// <summary>
/// Keeps a switch as the player left it: at the start the switch takes its stored state (so its listeners follow),
/// and every change is written back to the settings under <see cref="Key"/> at once.
/// </summary>
internal sealed class StoredSwitch : Component
{
    public string Key { get; set; } = "";

    /// <summary>An older setting the switch was kept under; read while <see cref="Key"/> has no value of its own.</summary>
    public string FormerKey { get; set; } = "";

    public ToggleButton? Toggle { get; set; }

    protected override void Start()
    {
        if (!Toggle.Exists() || Key.Length == 0)
        {
            return;
        }

        string read = Runtime.Settings.HasKey(Key) || FormerKey.Length == 0 ? Key : FormerKey;
        Toggle.State = Runtime.Settings.GetInt(read, 0) != 0;
        Toggle.OnToggle.AddListener(Store);
    }

    protected override void OnDestroy()
    {
        if (Toggle.Exists())
        {
            Toggle.OnToggle.RemoveListener(Store);
        }
    }

    private void Store(bool state)
    {
        if (Runtime.Settings.GetInt(Key, 0) == (state ? 1 : 0) && Runtime.Settings.HasKey(Key))
        {
            return;
        }

        Runtime.Settings.SetInt(Key, state ? 1 : 0);
        Runtime.Settings.Save();
    }
}
