using Engine;

namespace Foundation.Framework;

/// <summary>Shows one named popup and forgets its template once it has closed; bound to a scene event.</summary>
internal sealed class OneOffPopup : Component
{
    /// <summary>Whether closing the popup also frees unreferenced resources.</summary>
    public bool AttemptGC { get; set; }

    public string PopupPrefabName { get; set; } = "";

    public void ShowPopup()
    {
        Popup popup = Services.Get<PopupService>(Runtime)?.PushPopup<Popup>(PopupPrefabName, false)
            ?? throw new InvalidOperationException("Couldn't push popup with prefab: " + PopupPrefabName);
        popup.PopupClosed += OnPopupClosed;
    }

    private void OnPopupClosed()
    {
        Services.Get<PopupService>(Runtime)?.ReleasePrefab(PopupPrefabName);
        if (AttemptGC)
        {
            Services.Release(Runtime);
        }
    }
}
