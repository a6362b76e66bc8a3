using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A text label drawn in its rectangle; lines split at "\n".</summary>
public sealed class Label : Graphic
{
    private string? _linesOf;
    private string[] _lines = [];

    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 36f;

    /// <summary>The font to draw with; null uses the backend's default font.</summary>
    public FontAsset? Font { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Shrinks the font so the widest line fits the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A drop shadow drawn under the text when its alpha is above zero.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(3f, -3f);

    /// <summary>Extra space between lines as a fraction of the font size.</summary>
    public float LineSpacing { get; set; } = 0.15f;

    public override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f)
        {
            return;
        }

        RectF rect = RectTransform.Rect;
        Vector3 scale = Transform.LossyScale;
        float uniform = MathF.Abs(scale.Y);
        if (uniform <= 0.001f || MathF.Abs(scale.X) <= 0.001f)
        {
            return;
        }

        string[] lines = Lines();
        float size = FontSize;
        IRenderer renderer = context.Renderer;
        if (ShrinkToFit)
        {
            // A loop, not a lambda: capturing the locals would allocate on every draw, shrinking or not.
            float widest = 0f;
            foreach (string line in lines)
            {
                widest = MathF.Max(widest, renderer.MeasureText(Font, line, size).X);
            }

            if (widest > rect.Width && widest > 0)
            {
                size *= rect.Width / widest;
            }
        }

        float lineHeight = size * (1f + LineSpacing);
        float blockHeight = (lineHeight * lines.Length) - (size * LineSpacing);
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;

        // Local y of the block's top edge (y up inside the rectangle).
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (blockHeight / 2f),
            _ => rect.Y + blockHeight,
        };

        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            float width = renderer.MeasureText(Font, line, size).X;
            float x = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - (width / 2f),
                _ => rect.XMax - width,
            };
            float y = top - (i * lineHeight);
            Vector2 canvas = context.ToCanvas(Transform.TransformPoint(new Vector3(x, y, 0)));
            float drawnSize = size * uniform;
            if (ShadowColor.A > 0f)
            {
                Vector2 shadow = canvas + (new Vector2(ShadowOffset.X, -ShadowOffset.Y) * uniform);
                renderer.DrawText(Font, line, shadow, drawnSize, ShadowColor with { A = ShadowColor.A * Color.A });
            }

            renderer.DrawText(Font, line, canvas, drawnSize, Color);
        }
    }

    /// <summary>The text's lines, split again only when the text changes, so drawing a frame allocates nothing.</summary>
    private string[] Lines()
    {
        string text = Text;
        if (!ReferenceEquals(text, _linesOf))
        {
            _lines = text.Split('\n');
            _linesOf = text;
        }

        return _lines;
    }
}
