using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Session;

namespace Game.Shell;

/// <summary>
/// The popup of a login that waits for the player to confirm it on another device: the address to go to and
/// the code to enter there, in large type, a button that opens the address in the browser and one that cancels
/// the login. The login service closes it when the login ends, whichever way it ends.
/// </summary>
internal sealed class LoginCodePopup : Popup
{
    /// <summary>The popup's template name in the popup service's directory.</summary>
    public const string TemplateName = "Popup_LoginCode";
    private Action? _cancelLogin;
    private bool _closeRequested;
    private bool _closing;

    /// <summary>Tells the player where to go; the address is written into it.</summary>
    public Label? InstructionLabel { get; set; }

    /// <summary>The code to enter, in large type.</summary>
    public Label? CodeLabel { get; set; }

    /// <summary>The prompt shown; null until <see cref="Show"/>.</summary>
    public LoginPrompt? Prompt { get; private set; }

    /// <summary>Fills in the prompt's address and code; <paramref name="cancelLogin"/> is what CANCEL calls before closing.</summary>
    public void Show(LoginPrompt prompt, Action cancelLogin)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        ArgumentNullException.ThrowIfNull(cancelLogin);
        Prompt = prompt;
        _cancelLogin = cancelLogin;
        if (InstructionLabel.Exists())
        {
            InstructionLabel.Text = $"Go to {DisplayAddress(prompt.VerificationUri)}\nand enter the code";
        }

        if (CodeLabel.Exists())
        {
            CodeLabel.Text = prompt.UserCode;
        }
    }

    /// <summary>Opens the prompt's address in the browser; the popup stays, as the login is not over.</summary>
    public void OpenAddress()
    {
        if (Prompt is not null)
        {
            Runtime.App.OpenUrl(Prompt.VerificationUri.AbsoluteUri);
        }
    }

    /// <summary>Stops the login and closes the popup.</summary>
    public void Cancel()
    {
        // A second click during the closing transition must not cancel a login started since.
        if (_closing)
        {
            return;
        }

        _cancelLogin?.Invoke();
        Close();
    }

    /// <summary>
    /// Closes this popup, and only it: <see cref="Popup.Dismiss"/> closes whichever popup is on top, and another
    /// may have been stacked over this one while the login ran. Such a popup is left alone, and this one closes
    /// as soon as it is back on top.
    /// </summary>
    public void Close()
    {
        if (_closing || IsDestroyed)
        {
            return;
        }

        _closeRequested = true;
        PopIfOnTop();
    }

    /// <summary>The address as a player types it: no scheme, no "www.", no trailing slash.</summary>
    internal static string DisplayAddress(Uri address)
    {
        string host = address.IsDefaultPort ? address.Host : address.Authority;
        if (host.StartsWith("www.", StringComparison.OrdinalIgnoreCase))
        {
            host = host[4..];
        }

        return (host + address.PathAndQuery).TrimEnd('/');
    }

    protected override void Update()
    {
        if (_closeRequested && !_closing)
        {
            PopIfOnTop();
        }
    }

    protected override void OnDisable()
    {
        // A push during the closing transition abandons the pop and hides this popup beneath the new one; it
        // closes again once it is back on top.
        _closing = false;
    }

    private void PopIfOnTop()
    {
        PopupService? popups = Services.Get<PopupService>(Runtime);
        if (popups is null || popups.LastPopup != this)
        {
            return;
        }

        _closing = true;
        popups.PopPopup();
    }
}
