using Foundation.Framework;

namespace Game.Table;

/// <summary>
/// Holds the card skins configured on the registry object, knows the default (the first) and the selected skin,
/// and tells every card and history entry when the selection changes. The choice is kept in the settings under
/// <see cref="SettingKey"/> by the skin's name, so the game starts with the skin the player left it on.
/// </summary>
internal sealed class CardSkinService : Service
{
    public const string SettingKey = "CardSkin";

    private const string NoSkinsMessage = "No card skins setup.";

    /// <summary>The listeners called after the selected skin changed; cards and history entries add and remove themselves.</summary>
    public SkinChanged? OnSkinChanged;

    public delegate void SkinChanged();

    /// <summary>The configured skins; at least one is required.</summary>
    public CardSkin[]? Skins { get; set; }

    public int NumSkins => Skins?.Length ?? 0;

    public CardSkin? DefaultSkin { get; private set; }

    public CardSkin? SelectedSkin { get; private set; }

    /// <summary>The position of the selected skin among <see cref="Skins"/>; 0 before the skins are set up.</summary>
    public int SelectedIndex => Skins is null || SelectedSkin is null ? 0 : Math.Max(0, Array.IndexOf(Skins, SelectedSkin));

    /// <summary>Selects a skin and tells the listeners, also when it was already selected.</summary>
    public void ChangeSkin(int index)
    {
        if (Skins is null || Skins.Length == 0)
        {
            throw new InvalidOperationException(NoSkinsMessage);
        }

        if (index < 0 || index >= Skins.Length)
        {
            throw new ArgumentException("Index out of range: " + index);
        }

        SelectedSkin = Skins[index];
        WarmUp(SelectedSkin);
        Engine.Platform.StoredSettings settings = Runtime.Settings;
        settings.SetString(SettingKey, SelectedSkin.Name);
        settings.Save();
        OnSkinChanged?.Invoke();
    }

    protected override void OnInitialize()
    {
        if (Skins is null || Skins.Length == 0)
        {
            throw new InvalidOperationException(NoSkinsMessage);
        }

        DefaultSkin = Skins[0];

        // A stored name that no skin has any more (a skin renamed or removed) falls back to the default.
        string stored = Runtime.Settings.GetString(SettingKey);
        SelectedSkin = Array.Find(Skins, skin => skin.Name == stored) ?? Skins[0];
        WarmUp(SelectedSkin);
    }

    /// <summary>
    /// Every card of a skin is shown sooner or later: its pictures are made ready at once, so the first hands
    /// neither wait for a card's picture nor grow the game's memory card by card.
    /// </summary>
    private void WarmUp(CardSkin skin)
    {
        foreach (Engine.Rendering.Sprite? sprite in (skin.Faces ?? []).Append(skin.Back).Append(skin.Front))
        {
            if (sprite is not null)
            {
                Runtime.Resources.WarmUp(sprite.Texture);
            }
        }
    }
}
