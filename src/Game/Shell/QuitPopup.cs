using Engine;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>The lobby's "QUIT?" question: YES asks the host to close the game (credits and settings are kept by the close), NO closes the question.</summary>
internal sealed class QuitPopup : Popup
{
    public void Confirm()
    {
        Log.Info("The player quits from the lobby.");
        Runtime.App.RequestQuit();
    }
}
