using Engine;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// A drifting background decoration: starts its movement at a random point and speed, so clouds on the same
/// path do not move in step.
/// </summary>
internal sealed class Cloud : Component
{
    /// <summary>Shortest time in seconds for one pass of the cloud's movement.</summary>
    public float MinDuration { get; set; } = 1f;

    /// <summary>Longest time in seconds for one pass.</summary>
    public float MaxDuration { get; set; } = 5f;

    public PositionTween? Tween { get; private set; }

    /// <summary>Puts the cloud somewhere between a quarter and three quarters of its path, at a new speed.</summary>
    public void Randomize()
    {
        if (!Tween.Exists())
        {
            return;
        }

        Engine.Platform.GameRandom random = Runtime.Random;
        Tween.Factor = random.Range(0.25f, 0.75f);
        Tween.Duration = random.Range(MinDuration, MaxDuration);
    }

    protected override void Awake()
    {
        Tween = GetComponent<PositionTween>();
        Randomize();
    }
}
