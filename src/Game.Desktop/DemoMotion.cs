using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Desktop;

/// <summary>Moves the demo scene every frame: a card spins, another turns over, a banner scrolls, a counter counts frames.</summary>
internal sealed class DemoMotion : Component
{
    private const float SpinDegreesPerSecond = 40f;
    private const float TurnsPerSecond = 0.35f;
    private const float BannerUnitsPerSecond = 220f;

    public Transform? Spinning { get; set; }

    public Transform? Turning { get; set; }

    public RectTransform? Banner { get; set; }

    public float BannerTravel { get; set; }

    public Label? FrameLabel { get; set; }

    protected override void Update()
    {
        float time = (float)Runtime.Clock.Time;
        if (Spinning.Exists())
        {
            Spinning.LocalEulerAngles = new Vector3(0f, 0f, -10f + (time * SpinDegreesPerSecond));
        }

        if (Turning.Exists())
        {
            // A negative x scale shows the card mirrored, as a flip animation does half-way through.
            Turning.LocalScale = new Vector3(MathF.Cos(time * TurnsPerSecond * 2f * MathF.PI), 1f, 1f);
        }

        if (Banner.Exists() && BannerTravel > 0f)
        {
            float x = (BannerTravel / 2f) - ((time * BannerUnitsPerSecond) % BannerTravel);
            Banner.AnchoredPosition = new Vector2(x, Banner.AnchoredPosition.Y);
        }

        if (FrameLabel.Exists())
        {
            FrameLabel.Text = $"Frame {Runtime.Clock.FrameCount}";
        }
    }
}
