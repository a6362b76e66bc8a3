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
    public PositionTween? LeftBottomTween { get; set; }

    public PositionTween? LeftTopTween { get; set; }

    public PositionTween? RightBottomTween { get; set; }

    public PositionTween? RightTopTween { get; set; }

    /// <summary>The canvas the panels' travel is measured on, found when the popup opens.</summary>
    public Canvas? Canvas { get; private set; }

    private PositionTween?[] Panels => [LeftBottomTween, LeftTopTween, RightBottomTween, RightTopTween];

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
        for (Transform? ancestor = Transform.Parent; ancestor is not null && Canvas is null; ancestor = ancestor.Parent)
        {
            Canvas = ancestor.SceneObject.GetComponent<Canvas>();
        }

        if (Canvas is null)
        {
            throw new InvalidOperationException("No Canvas component attached to parent.");
        }

        float width = Canvas.Width;
        var toRight = new Vector3(width / 2f, 0f, 0f);
        SetEnd(LeftTopTween, toRight);
        SetEnd(LeftBottomTween, toRight);
        SetEnd(RightTopTween, -toRight);
        SetEnd(RightBottomTween, -toRight);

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
