using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// A transition with four card-shaped panels: the left ones slide right and the right ones slide left by half
/// the canvas width as the transition covers the screen, and slide back as it uncovers.
/// </summary>
internal class CardsTransitionPopup : TransitionPopup
{
    private PositionTween? _leftBottomTween;
    private PositionTween? _leftTopTween;
    private PositionTween? _rightBottomTween;
    private PositionTween? _rightTopTween;
    private Canvas? _canvas;

    public PositionTween? LeftBottomTween
    {
        get => _leftBottomTween;
        set => _leftBottomTween = value;
    }

    public PositionTween? LeftTopTween
    {
        get => _leftTopTween;
        set => _leftTopTween = value;
    }

    public PositionTween? RightBottomTween
    {
        get => _rightBottomTween;
        set => _rightBottomTween = value;
    }

    public PositionTween? RightTopTween
    {
        get => _rightTopTween;
        set => _rightTopTween = value;
    }

    /// <summary>The canvas the panels' travel is measured on, found when the popup opens.</summary>
    public Canvas? Canvas => _canvas;

    private PositionTween?[] Panels => [_leftBottomTween, _leftTopTween, _rightBottomTween, _rightTopTween];

    protected override void Awake()
    {
        base.Awake();
        if (TransitionTween.Exists())
        {
            TransitionTween.TweenPlayed.AddListener(OnTransitionPlayed);
        }
    }

    protected override IEnumerator ProcessOpen()
    {
        for (Transform? ancestor = Transform.Parent; ancestor is not null && _canvas is null; ancestor = ancestor.Parent)
        {
            _canvas = ancestor.SceneObject.GetComponent<Canvas>();
        }

        if (_canvas is null)
        {
            throw new InvalidOperationException("No Canvas component attached to parent.");
        }

        float width = _canvas.Width;
        var toRight = new Vector3(width / 2f, 0f, 0f);
        SetEnd(_leftTopTween, toRight);
        SetEnd(_leftBottomTween, toRight);
        SetEnd(_rightTopTween, -toRight);
        SetEnd(_rightBottomTween, -toRight);

        return ProcessTransition();
    }

    private static void SetEnd(PositionTween? tween, Vector3 end)
    {
        if (tween.Exists())
        {
            tween.End = end;
        }
    }

    private void OnTransitionPlayed(Tween transition)
    {
        foreach (PositionTween? panel in Panels)
        {
            if (panel.Exists())
            {
                // The panels close exactly as the transition does, whatever duration the caller asked for,
                // so the screen is covered when the load begins and nothing of either scene shows through.
                panel.Duration = transition.Duration;
                panel.Play(transition.PlayingForward, false);
            }
        }
    }
}
