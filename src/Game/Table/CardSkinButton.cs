using Engine;
using Engine.Input;
using Foundation.Framework;

namespace Game.Table;

/// <summary>A touch area that steps to the next card skin. Each button keeps its own counter, which starts at the skin selected when the button is made.</summary>
internal sealed class CardSkinButton : Component, IPointerClickHandler
{
    private int _skinIndex;

    /// <summary>The button's own skin counter; its first touch selects the skin after this one.</summary>
    public int SkinIndex
    {
        get => _skinIndex;
        set => _skinIndex = value;
    }

    public void OnPointerClick(PointerEvent pointer) => NextSkin();

    protected override void Awake() => _skinIndex = Services.Get<CardSkinService>(Runtime)?.SelectedIndex ?? 0;

    /// <summary>Selects the next skin; the touch handler, also bound to the skin key.</summary>
    public void NextSkin()
    {
        CardSkinService skins = Services.Require<CardSkinService>(Runtime);
        _skinIndex++;
        int count = skins.NumSkins;

        // With no skins the change itself reports the missing configuration.
        skins.ChangeSkin(count == 0 ? 0 : ((_skinIndex % count) + count) % count);
    }
}
