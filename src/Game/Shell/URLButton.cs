using Engine;
using Engine.UI;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// A button that opens a web address in the player's browser; where none can be opened (no browser, no opener
/// installed), its notice label says where the page is, so the click is never lost without a word.
/// </summary>
internal class URLButton : GameButton
{
    /// <summary>The address to open; only http and https addresses are opened.</summary>
    public string Url { get; set; } = "";

    /// <summary>Where the address is shown when the browser could not be opened; empty until then.</summary>
    public Label? Notice { get; set; }

    /// <summary>What the notice says when no browser opened the page.</summary>
    public static string NoBrowserText(string address) => "NO BROWSER COULD BE OPENED · THE PAGE IS AT\n" + address;

    protected override void OnClick()
    {
        base.OnClick();
        if (!Runtime.App.OpenUrl(Url) && Notice.Exists())
        {
            Notice.Text = NoBrowserText(Url);
        }
    }
}
