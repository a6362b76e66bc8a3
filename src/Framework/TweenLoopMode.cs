namespace Foundation.Framework;

/// <summary>What a tween does when it reaches an end of its pass.</summary>
public enum TweenLoopMode
{
    Once = 0,
    Looping = 1,
    Pingpong = 2,
}
