/*
 * Marks whether a tween plays; one set to Playing before Awake starts there.
 */
namespace Foundation.Framework;

public enum TweenPlaybackState
{
    Stopped = 0,
    Playing = 1,
}
