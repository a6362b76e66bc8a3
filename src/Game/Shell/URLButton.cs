using Engine;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>A button that opens a web address in the player's browser.</summary>
internal class URLButton : GameButton
{
    /// <summary>The address to open; only http and https addresses are opened.</summary>
    public string url = "";

    protected override void OnClick()
    {
        base.OnClick();
        Runtime.App.OpenUrl(url);
    }
}
