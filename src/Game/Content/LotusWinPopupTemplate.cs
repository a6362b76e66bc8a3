using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Table;
using Game.Variants;

namespace Game.Content;

/// <summary>
/// The result popup of the multi-hand table: over the dimmed table the round's total win counts up in large gold
/// digits under a "TOTAL WIN" ribbon, with turning rays and a fountain of coins, and under it each hand with what it
/// paid; a tap (or Space) skips to the total and closes it, and it closes itself soon after the count.
/// </summary>
internal static class LotusWinPopupTemplate
{
    public const string Name = "Popup_LotusWin";

    public const string Title = "TOTAL WIN";

    /// <summary>How far below the single-hand popup's title the ribbon and its decoration stand: the digits need the room.</summary>
    public const float DecorationDrop = 150f;

    /// <summary>The ribbon's title, the total and the list of hands under it.</summary>
    public const float TitleSize = 88f;

    public const float AmountSize = 190f;

    public const float HandsSize = 36f;

    public static ObjectTemplate Create() => new(Name, Build);

    /// <summary>
    /// Has the popup's large type rasterised while the table is played: the total alone would otherwise make
    /// several glyph atlases of the display font in the frame that opens the popup.
    /// </summary>
    public static void WarmUp(EngineRuntime runtime)
    {
        WinPopupTemplate.WarmUpText(runtime, UiBuilder.DisplayFont(runtime), TitleSize);
        WinPopupTemplate.WarmUpText(runtime, UiBuilder.DisplayFont(runtime), AmountSize);
        WinPopupTemplate.WarmUpText(runtime, UiBuilder.TextFont(runtime), HandsSize);
    }

    public static SceneObject Build(EngineRuntime runtime)
    {
        PopupFrame.Parts<LotusWinPopup> frame = PopupFrame.Build<LotusWinPopup>(runtime, Name, 0.62f);
        LotusWinPopup popup = frame.Popup;

        // The coins fly behind the ribbon and the digits, so the count stays readable.
        SceneObject sparks = UiBuilder.Fill("Celebration", frame.Content);
        sparks.RectTransform!.AnchoredPosition = new Vector2(0f, -DecorationDrop);
        popup.ParticleSystem = WinPopupTemplate.BuildSparks(sparks.Transform);

        // The rays, the ribbon and its title come in once the popup has opened.
        SceneObject foreground = WinPopupTemplate.BuildWinDecor(frame.Content);
        foreground.RectTransform!.AnchoredPosition = new Vector2(0f, -DecorationDrop);
        UiBuilder.Label("Title", foreground.Transform, new Vector2(960f, 838f), new Vector2(1100f, 130f), Title, TitleSize, WinPopupTemplate.WinTitleColor, font: UiBuilder.DisplayFont(runtime), shadow: true);
        foreground.SetActive(false);
        popup.ForegroundObj = foreground;

        // Empty until the count starts: no figure stands over the cards while the popup opens.
        Label amount = UiBuilder.Label("Amount", frame.Content, new Vector2(960f, 470f), new Vector2(1500f, 220f), "", AmountSize, WinPopupTemplate.WinTitleColor, font: UiBuilder.DisplayFont(runtime), shadow: true);
        amount.ShadowOffset = new Vector2(4f, -6f);
        popup.RollupText = amount;

        // Under the total, each hand with what it paid, top hand first as the table shows them: three hands in one
        // column, more in two, so ten hands read at the same size as three.
        Engine.Rendering.Sprite? plate = UiBuilder.SlicedSprite(runtime, TableStyle.MessagePanelPath, 40f);
        Color plain = new(0.02f, 0.03f, 0.1f, 0.85f);
        Image onePlate = UiBuilder.Image("HandsPlate", frame.Content, new Vector2(960f, 250f), new Vector2(900f, 170f), plate is null ? plain : Color.White, plate);
        popup.HandsText = HandsLabel("Hands", onePlate.Transform, new Vector2(450f, 85f), new Vector2(820f, 150f));
        Image twoPlate = UiBuilder.Image("HandsColumnsPlate", frame.Content, new Vector2(960f, 235f), new Vector2(1440f, 250f), plate is null ? plain : Color.White, plate);
        popup.HandsColumns = (
            HandsLabel("HandsLeft", twoPlate.Transform, new Vector2(370f, 125f), new Vector2(680f, 226f)),
            HandsLabel("HandsRight", twoPlate.Transform, new Vector2(1070f, 125f), new Vector2(680f, 226f)));
        twoPlate.SceneObject.SetActive(false);

        // A tap anywhere skips the rest and closes the popup; its own pause then has nothing left to close.
        Image tapArea = UiBuilder.FillImage("TapToContinue", frame.Root.Transform, Color.Clear, raycastTarget: true);
        Button dismiss = tapArea.SceneObject.AddComponent<Button>();
        tapArea.SceneObject.AddComponent<SkipKey>();
        dismiss.OnClick.AddListener(() =>
        {
            popup.StopAllRoutines();
            popup.Dismiss();
        });
        popup.DismissButton = dismiss;

        popup.OpenClip = UiBuilder.Sound(runtime, "Audio/WinMedium");
        return frame.Root;
    }

    private static Label HandsLabel(string name, Transform plate, Vector2 center, Vector2 size)
    {
        Label label = UiBuilder.Label(name, plate, center, size, "", HandsSize, Color.White, font: UiBuilder.TextFont(plate.Runtime), shadow: true);
        label.LineSpacing = 0.1f;
        return label;
    }
}
