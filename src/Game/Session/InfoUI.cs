/*
 * Drives two services through one startup sequence and holds no player data itself. Start reaches
 * each service through a property that looks it up on first use and keeps the reference for later
 * calls.
 */
using Engine;
using Foundation.Framework;

namespace Game.Session;

/// <summary>
/// The player info panel: when its scene starts it brings the session and the social login up and
/// fills "Name_Player", "Image_Player", "Credits_Player" and "Game_Timer".
/// </summary>
internal sealed class InfoUI : Component
{
    private FacebookClient? _sessionFacebookClientService;
    private SyncClient? _sessionSyncClientService;

    private FacebookClient FacebookClientSession
    {
        get
        {
            // Tested on each access, so a kept reference that stops existing is looked up again
            // instead of being returned stale.
            if (!_sessionFacebookClientService.Exists())
            {
                _sessionFacebookClientService = Services.Get<FacebookClient>(Runtime)
                                                ?? throw new InvalidOperationException("No FacebookClient service found.");
            }

            return _sessionFacebookClientService;
        }
    }

    private SyncClient SyncClientSession
    {
        get
        {
            if (!_sessionSyncClientService.Exists())
            {
                _sessionSyncClientService = Services.Get<SyncClient>(Runtime)
                                            ?? throw new InvalidOperationException("No SyncClient service found.");
            }

            return _sessionSyncClientService;
        }
    }

    protected override void Start()
    {
        // Both services are initialized before either is asked to update. A missing FacebookClient
        // throws at the next line, with SyncClient already initialized and no update run.
        SyncClientSession.Initialize();
        FacebookClientSession.Initialize();
        FacebookClientSession.UpdateFacebookInfo();
        SyncClientSession.UpdateInformation();
        SyncClientSession.CheckTime();
    }
}
