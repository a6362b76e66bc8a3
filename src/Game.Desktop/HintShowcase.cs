using Engine;
using Engine.UI;
using Game.Table;
using Game.Trainer;

namespace Game.Desktop;

/// <summary>
/// For a picture of the hint (--show-hint): at the first table it finds, bets one credit or the maximum,
/// deals one hand with fast dealing, and opens the hint panel as the hold phase starts.
/// </summary>
internal sealed class HintShowcase : Component
{
    private Dealer? _dealer;
    private bool _dealt;

    /// <summary>Bet the maximum before the deal.</summary>
    public bool MaxBet { get; set; }

    protected override void Awake() => SceneObject.SurviveSceneLoads();

    protected override void Update()
    {
        _dealer ??= Runtime.FindComponent<Dealer>();
        if (_dealer is null)
        {
            return;
        }

        if (!_dealt && Ready(_dealer.DealButton))
        {
            _dealer.FastDeal = true;
            if (MaxBet && Ready(_dealer.MaxButton))
            {
                _dealer.MaxButton.OnClick.Invoke();
            }

            _dealer.DealButton.OnClick.Invoke();
            _dealt = true;
        }

        if (_dealt && Ready(_dealer.DrawButton) && _dealer.SceneObject.GetComponent<HintPanel>() is { IsOpen: false } panel)
        {
            panel.SetOpen(true);
        }
    }

    private static bool Ready([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Button? button) => button.Exists() && button.SceneObject.ActiveInHierarchy && button.Interactable;
}
