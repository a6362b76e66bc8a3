using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Session;

namespace Game.Shell;

/// <summary>
/// Shows the login button to a guest and the logout button to a logged-in player when the panel's scene
/// opens. The social login switches the two itself when its state changes, but the state it found earlier,
/// in another scene, must be shown here too.
/// </summary>
internal sealed class LoginButtons : Component
{
    public Image? Login { get; set; }

    public Image? Logout { get; set; }

    protected override void Start()
    {
        bool loggedIn = Services.Get<FacebookClient>(Runtime)?.IsLoggedIn ?? false;
        if (Login.Exists())
        {
            Login.Enabled = !loggedIn;
        }

        if (Logout.Exists())
        {
            Logout.Enabled = loggedIn;
        }
    }
}
