using System.Numerics;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// <summary>
/// Builds interface objects for scenes and templates. Every placement is given in the parent's own units
/// from its lower-left corner (y up), as a centre point and a size, which is how the table layouts are
/// drawn up; <see cref="Anchor"/> and <see cref="Fill"/> cover the cases that must follow the parent's size.
/// A root is made in the runtime it is given, everything else in its parent's, and pictures, sounds and fonts
/// come from the resources of the runtime they are asked of.
/// </summary>
public static class UiBuilder
{
    /// <summary>The display font for titles and numbers.</summary>
    public const string DisplayFontPath = "Fonts/NotoSerifDisplay-Bold";

    /// <summary>The text font for everything else.</summary>
    public const string TextFontPath = "Fonts/Lato-Bold";

    /// <summary>A root object covering the 1920 × 1080 canvas; roots with a higher sort order draw on top.</summary>
    public static SceneObject Canvas(EngineRuntime runtime, string name, int sortOrder = 0)
    {
        var root = new SceneObject(runtime, name, rectTransform: true);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        RectTransform rect = root.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);
        rect.LocalPosition = new Vector3(Engine.UI.Canvas.ReferenceWidth / 2f, Engine.UI.Canvas.ReferenceHeight / 2f, 0f);
        return root;
    }

    /// <summary>An empty rect object centred at <paramref name="center"/> of its parent, measured from the parent's lower left.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Rect(parent.Runtime, name, parent, center, size);
    }

    /// <summary>An empty rect object in <paramref name="runtime"/>, centred at <paramref name="center"/> of its parent (when it has one).</summary>
    public static SceneObject Rect(EngineRuntime runtime, string name, Transform? parent, Vector2 center, Vector2 size)
    {
        var sceneObject = new SceneObject(runtime, name, rectTransform: true);
        RectTransform rect = sceneObject.RectTransform!;
        if (parent is not null)
        {
            rect.SetParent(parent, worldPositionStays: false);
        }

        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = center;
        return sceneObject;
    }

    /// <summary>A rect object stretched over its whole parent.</summary>
    public static SceneObject Fill(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sceneObject = new SceneObject(parent.Runtime, name, rectTransform: true);
        sceneObject.RectTransform!.SetParent(parent, worldPositionStays: false);
        sceneObject.RectTransform!.Stretch();
        return sceneObject;
    }

    /// <summary>Places a rect object by anchors (fractions of the parent) and an offset from them.</summary>
    public static RectTransform Anchor(SceneObject sceneObject, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        RectTransform rect = sceneObject.RectTransform
            ?? throw new InvalidOperationException($"'{sceneObject.Name}' has no rect transform to anchor.");
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An image (a sprite, or a plain colour without one).</summary>
    public static Image Image(string name, Transform parent, Vector2 center, Vector2 size, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        Image image = Rect(name, parent, center, size).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycastTarget;
        if (sprite is not null && sprite.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>An image stretched over its whole parent.</summary>
    public static Image FillImage(string name, Transform parent, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        Image image = Fill(name, parent).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycastTarget;
        if (sprite is not null && sprite.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>A text label; the font defaults to the shipped text font when it is present.</summary>
    public static Label Label(
        string name,
        Transform parent,
        Vector2 center,
        Vector2 size,
        string text,
        float fontSize,
        Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter,
        FontAsset? font = null,
        bool shadow = false)
    {
        Label label = Rect(name, parent, center, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Font = font ?? TextFont(label.Runtime);
        label.ShrinkToFit = true;
        if (shadow)
        {
            label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
            label.ShadowOffset = new Vector2(2f, -3f);
        }

        return label;
    }

    /// <summary>
    /// A push button: a background image that receives the pointer and a centred caption. The caption is the
    /// first child, named "Label".
    /// </summary>
    public static Button Button(
        string name,
        Transform parent,
        Vector2 center,
        Vector2 size,
        string caption,
        Color color,
        Sprite? sprite = null,
        float fontSize = 34f,
        Color? captionColor = null)
    {
        Image background = Image(name, parent, center, size, color, sprite, raycastTarget: true);
        Button button = background.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Label label = Label("Label", background.Transform, size / 2f, size - new Vector2(24f, 12f), caption, fontSize, captionColor ?? Color.White, font: DisplayFont(button.Runtime), shadow: true);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// A push button dressed with the pictures "<paramref name="pictures"/>_Normal", "_Pressed" and "_Disabled"
    /// from the assets; without them it falls back to a plain button of <paramref name="color"/>.
    /// </summary>
    public static Button PictureButton(
        string name,
        Transform parent,
        Vector2 center,
        Vector2 size,
        string caption,
        string pictures,
        Color color,
        float fontSize = 34f,
        Color? captionColor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        EngineRuntime runtime = parent.Runtime;
        Sprite? normal = Sprite(runtime, pictures + "_Normal");
        Button button = Button(name, parent, center, size, caption, normal is null ? color : Color.White, normal, fontSize, captionColor);
        if (normal is not null)
        {
            ButtonSprites looks = button.SceneObject.AddComponent<ButtonSprites>();
            looks.Button = button;
            looks.Image = (Image)button.TargetGraphic!;
            looks.Normal = normal;
            looks.Pressed = Sprite(runtime, pictures + "_Pressed");
            looks.Disabled = Sprite(runtime, pictures + "_Disabled");
        }

        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label? CaptionOf(Component button) => button.Transform.Find("Label")?.SceneObject.GetComponent<Label>();

    /// <summary>The shipped display font, or null (the backend's default) when the assets are not installed.</summary>
    public static FontAsset? DisplayFont(EngineRuntime runtime) => Load<FontAsset>(runtime, DisplayFontPath);

    /// <summary>The shipped text font, or null when the assets are not installed.</summary>
    public static FontAsset? TextFont(EngineRuntime runtime) => Load<FontAsset>(runtime, TextFontPath);

    /// <summary>A picture from the assets, or null when it is not there.</summary>
    public static Sprite? Sprite(EngineRuntime runtime, string path) => Load<Sprite>(runtime, path);

    /// <summary>A picture from the assets with nine-slice borders (left, bottom, right, top) in pixels.</summary>
    public static Sprite? SlicedSprite(EngineRuntime runtime, string path, float border)
    {
        Texture? texture = Load<Texture>(runtime, path);
        return texture is null ? null : Engine.Rendering.Sprite.FromTexture(texture, new Vector4(border));
    }

    /// <summary>A sound from the assets, or null when it is not there.</summary>
    public static AudioClip? Sound(EngineRuntime runtime, string path) => Load<AudioClip>(runtime, path);

    private static T? Load<T>(EngineRuntime runtime, string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Resources.Load<T>(path);
    }

    /// <summary>Breaks a paragraph into lines of at most <paramref name="width"/> characters, at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            if (line.Length > 0)
            {
                line.Append(' ');
            }

            line.Append(word);
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        return string.Join('\n', lines);
    }
}
