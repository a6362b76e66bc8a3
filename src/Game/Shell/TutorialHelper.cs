using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// An animated hint: flips through its sprite frames at one spot, fades out, and moves on to the next spot,
/// over and over, until it is stopped. Hidden from its creation until <see cref="Play"/>.
/// </summary>
internal sealed class TutorialHelper : Component
{
    private Sprite[] _sprites = [];
    private Transform[] _positions = [];
    private Image? _image;
    private AlphaTween? _alphaTween;
    private Routine? _animationRoutine;

    /// <summary>Seconds each sprite frame stays.</summary>
    public float Interval { get; set; } = 2f;

    /// <summary>Pause in seconds after the fade-out before the next spot.</summary>
    public float FinishDelay { get; set; } = 0.5f;

    public Sprite[] Sprites
    {
        get => _sprites;
        set => _sprites = value ?? [];
    }

    public Transform[] Positions
    {
        get => _positions;
        set => _positions = value ?? [];
    }

    public bool IsPlaying => _animationRoutine is { IsDone: false };

    public void Play()
    {
        SceneObject.SetActive(true);
        if (_alphaTween.Exists())
        {
            _alphaTween.ResetToBegin();
        }

        _animationRoutine = StartRoutine(ProcessAnimation());
    }

    /// <summary>Stops the hint and hides it; hiding also ends any other animation routine of the hint.</summary>
    public void Stop()
    {
        if (_animationRoutine is not null)
        {
            StopRoutine(_animationRoutine);
            _animationRoutine = null;
        }

        SceneObject.SetActive(false);
    }

    /// <summary>For a help toggle: plays while it is on.</summary>
    public void SetPlayState(bool play)
    {
        if (play)
        {
            Play();
        }
        else
        {
            Stop();
        }
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>() ?? throw new InvalidOperationException("No Image component attached to GameObject");
        _alphaTween = GetComponent<AlphaTween>();
        SceneObject.SetActive(false);
    }

    private IEnumerator ProcessAnimation()
    {
        int frame = 0;
        int spot = 0;
        if (_sprites.Length == 0 || _positions.Length == 0)
        {
            yield break;
        }

        MoveTo(spot);
        Show(frame);
        yield return new WaitForSeconds(Interval);
        while (true)
        {
            for (frame++; frame < _sprites.Length; frame++)
            {
                Show(frame);
                yield return new WaitForSeconds(Interval);
            }

            if (_alphaTween.Exists())
            {
                yield return _alphaTween.PlayForward(true);
            }

            yield return new WaitForSeconds(FinishDelay);

            spot = (spot + 1) % _positions.Length;
            MoveTo(spot);
            frame = 0;
            Show(frame);
            if (_alphaTween.Exists())
            {
                _alphaTween.ResetToBegin();
            }

            yield return new WaitForSeconds(Interval);
        }
    }

    private void MoveTo(int spot)
    {
        if (_positions[spot].Exists())
        {
            Transform.Position = _positions[spot].Position;
        }
    }

    private void Show(int frame)
    {
        _image!.OverrideSprite = _sprites[frame];
        _image.SetNativeSize();
    }
}
