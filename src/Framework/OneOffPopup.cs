using Engine;

namespace Foundation.Framework;

/// <summary>Shows one named popup and forgets its template once it has closed; bound to a scene event.</summary>
internal sealed class OneOffPopup : Component
{
    private bool _attemptGC;
    private string _popupPrefabName = "";

    /// <summary>Whether closing the popup also frees unreferenced resources.</summary>
    public bool AttemptGC
    {
        get => _attemptGC;
        set => _attemptGC = value;
    }

    public string PopupPrefabName
    {
        get => _popupPrefabName;
        set => _popupPrefabName = value;
    }

    public void ShowPopup()
    {
        Popup popup = Services.Get<PopupService>(Runtime)?.PushPopup<Popup>(_popupPrefabName, false)
            ?? throw new InvalidOperationException("Couldn't push popup with prefab: " + _popupPrefabName);
        popup.PopupClosed += OnPopupClosed;
    }

    private void OnPopupClosed()
    {
        Services.Get<PopupService>(Runtime)?.ReleasePrefab(_popupPrefabName);
        if (_attemptGC)
        {
            Services.Release(Runtime);
        }
    }
}
