using Engine;
using Foundation.Framework;

namespace Game.Session;

/// <summary>Placed in scenes that offer the social login: brings the login up and serves the scene's two buttons.</summary>
internal sealed class FacebookLogin : Component
{
    private FacebookClient? _sessionService;

    private FacebookClient Session
    {
        get
        {
            if (!_sessionService.Exists())
            {
                _sessionService = Services.Require<FacebookClient>(Runtime, "No FacebookClient service found.");
            }

            return _sessionService;
        }
    }

    public void Login() => Session.Login();

    public void Logout() => Session.Logout();

    protected override void Start()
    {
        Session.Initialize();
        Session.ShowUI();
    }
}
