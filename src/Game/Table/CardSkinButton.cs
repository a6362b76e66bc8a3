using Engine;
using Engine.Input;
using Foundation.Framework;

namespace Game.Table;

/// <summary>A touch area that steps to the next card skin. Each button keeps its own counter, which starts at the skin selected when the button is made.</summary>
internal sealed class CardSkinButton : Component, IPointerClickHandler
{
    /// <summary>The button's own skin counter; its first touch selects the skin after this one.</summary>
    public int SkinIndex { get; set; }

    public void OnPointerClick(PointerEvent pointer) => NextSkin();

    protected override void Awake() => SkinIndex = Services.Get<CardSkinService>(Runtime)?.SelectedIndex ?? 0;

    /// <summary>Selects the next skin; the touch handler, also bound to the skin key.</summary>
    public void NextSkin()
    {
        CardSkinService skins = Services.Require<CardSkinService>(Runtime);
        SkinIndex++;
        int count = skins.NumSkins;

        // With no skins the change itself reports the missing configuration.
        skins.ChangeSkin(count == 0 ? 0 : ((SkinIndex % count) + count) % count);
    }
}
