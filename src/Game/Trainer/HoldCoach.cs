using System.Collections;
using Engine;
using Engine.Routines;
using Foundation.Framework;
using Game.Rules;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// Values every hold of the dealt hand for the table it sits at, listening to the round controller: at the
/// deal it prices the 32 holds at the bet in play (exactly on a single way and on each hand of the
/// multi-hand table, whose hands all keep the same cards; by sampling on a worker thread on a bet of several
/// ways, first for <see cref="FirstEstimateBudget"/>, then refined while the player thinks), and as the draw
/// starts it judges the held cards (<see cref="Decided"/>). On a bet of several ways the values kept for the ledger
/// come from a second sample of fresh draws, not those that ranked the holds: the best of 32 noisy means is biased
/// upward, the same hold valued on other draws is not. It never holds a card itself, except as the
/// optimal automatic hold (<see cref="HoldBest"/>) when the round controller asks for it.
/// </summary>
public sealed class HoldCoach : Component
{
    /// <summary>The sampling time of the first estimate on a bet of several ways.</summary>
    public static readonly TimeSpan FirstEstimateBudget = TimeSpan.FromMilliseconds(50);

    /// <summary>The sampling time of each refinement after the first estimate.</summary>
    public static readonly TimeSpan RefineBudget = TimeSpan.FromMilliseconds(100);

    /// <summary>Refinement stops after this many draws; the estimates are then as good as the player will need.</summary>
    public const long MaxSamples = 4_000_000;

    private Dealer? _dealer;
    private CardID[]? _deal;
    private Payouts? _payouts;
    private PokerGame _game = PokerGame.JacksOrBetter;
    private int _scale = 1;
    private HoldEstimator? _estimator;

    /// <summary>On a bet of several ways, the sample of fresh draws that values the holds for the ledger.</summary>
    private HoldEstimator? _valuer;
    private CancellationTokenSource? _cancel;
    private long _publishedSamples;

    /// <summary>Frames that updated the coach while it estimates; the worker refines only while they keep coming.</summary>
    private int _frames;
    private bool _estimating;
    private TaskCompletionSource? _firstEstimate;

    /// <summary>The table's round controller; set before the scene starts.</summary>
    public Dealer? Dealer
    {
        get => _dealer;
        set
        {
            if (_dealer is not null)
            {
                throw new InvalidOperationException("The coach listens to one round controller.");
            }

            _dealer = value;
            if (value is not null)
            {
                value.OnHandShown.AddListener(Deal);
                value.OnDrawStart.AddListener(Draw);
                value.OnReset.AddListener(StopEstimating);
                value.BestHold = HoldBest;
            }
        }
    }

    /// <summary>The values of the dealt hand's holds; null between hands and until the first values are known.</summary>
    public HoldAdvice? Advice { get; private set; }

    /// <summary>From the deal until the draw starts.</summary>
    public bool IsHandDealt => _deal is not null;

    /// <summary>The judgement of the last draw; null before the first.</summary>
    public HoldDecision? LastDecision { get; private set; }

    /// <summary>The best hold's value of the last draw, in credits (the ledger's best value).</summary>
    public double? LastBestValue => LastDecision?.BestValue;

    /// <summary>The held cards' value of the last draw, in credits (the ledger's held value).</summary>
    public double? LastHeldValue => LastDecision?.HeldValue;

    /// <summary>The worker that samples the holds of a bet of several ways; null when none was started.</summary>
    internal Task? Worker { get; private set; }

    /// <summary>Raised as each draw starts, with the judgement of the held cards; not raised when no values were known yet.</summary>
    public event Action<HoldDecision>? Decided;

    /// <summary>The cards the player holds now: bit i for hand card i.</summary>
    public int CurrentHold
    {
        get
        {
            int hold = 0;
            Card?[] cards = RoundController.HandRow.Cards;
            for (int slot = 0; slot < cards.Length; slot++)
            {
                if (cards[slot] is { Held: true })
                {
                    hold |= 1 << slot;
                }
            }

            return hold;
        }
    }

    /// <summary>The optimal automatic hold: waits for the values, then holds the best hold's cards through their toggles.</summary>
    public IEnumerator HoldBest()
    {
        // The values come from a worker, within the first estimate's budget (or the tables' build at start-up). The
        // routine waits for that work as work the game awaits, so a host stepping its own clock (a headless autoplay)
        // holds the clock meanwhile instead of racing ahead; the frame loop itself never blocks.
        if (ValuesDue is { IsCompleted: false } due)
        {
            yield return new WaitForWork(due);
        }

        TakeReadyValues();
        while (Advice is null && IsHandDealt)
        {
            yield return null;
        }

        if (Advice is not { } advice)
        {
            yield break;
        }

        Dealer dealer = RoundController;
        int best = advice.Best.Hold;
        for (int slot = 0; slot < CardRow.HandSize; slot++)
        {
            if ((best & (1 << slot)) == 0)
            {
                continue;
            }

            if (dealer.HoldButtons is { } toggles && slot < toggles.Length && toggles[slot].Exists())
            {
                toggles[slot].State = true;
            }
            else
            {
                dealer.HandRow.Cards[slot]!.Held = true;
            }
        }
    }

    protected override void Awake()
    {
        if (!_dealer.Exists())
        {
            throw new InvalidOperationException("The hold coach has no round controller: set it in TrainerControls.");
        }

        AdvisorTables.Start();
    }

    /// <summary>
    /// The work whose end brings the dealt hand's first values: the first estimate's sampling (or the worker's end,
    /// should it fail), or the advisor's tables. Done when there are values already or no hand is dealt.
    /// </summary>
    internal Task ValuesDue
    {
        get
        {
            if (Advice is not null || !IsHandDealt)
            {
                return Task.CompletedTask;
            }

            if (_estimating)
            {
                return _firstEstimate is { } first && Worker is { } worker ? Task.WhenAny(first.Task, worker) : Task.CompletedTask;
            }

            return AdvisorTables.Start(_game);
        }
    }

    /// <summary>Takes values that are ready now, as the next frame would; waits for nothing.</summary>
    internal void TakeReadyValues() => Update();

    protected override void Update()
    {
        if (_deal is null)
        {
            return;
        }

        if (Worker is { IsFaulted: true } failed)
        {
            Log.Error("The hold estimate failed: " + failed.Exception!.GetBaseException().Message);
            Worker = null;
        }

        if (_estimating)
        {
            Interlocked.Increment(ref _frames);
            ResumeRefining();
            if (Volatile.Read(ref _estimator)?.Latest is { } latest && latest.Samples != _publishedSamples)
            {
                _publishedSamples = latest.Samples;
                Advice = FromEstimates(_deal, latest, _scale);
            }
        }
        else if (Advice is null && AdvisorTables.ReadyFor(_game) is { } advisor)
        {
            Advice = FromRanking(advisor.Rank(_deal, _payouts!), _scale);
        }
    }

    protected override void OnDestroy() => StopEstimating();

    private void Deal()
    {
        StopEstimating();
        Dealer dealer = RoundController;
        PaytableController paytable = dealer.PaytableController;
        Way way = paytable.SelectedWay ?? throw new InvalidOperationException("The coach needs a selected way.");
        _deal = dealer.HandRow.CardIDs;
        // The royal is valued at the progressive meter where the meter pays it, so the best hold follows the meter.
        _payouts = ProgressiveRoyal.InForce(paytable.SelectedPaytable, way, paytable.Wager).Payouts;
        _game = paytable.SelectedPaytable.Game;

        // As the paytable prices a hand: the bet multiplies the pays of a single hand bet (up to five credits),
        // the way's multiplier all of them; each hand of a multi-hand bet is paid for on its own.
        int hands = dealer.DisplayMeters is { } meters ? Math.Max(1, meters.Multiplier) : 1;
        _scale = way.Multiplier * (paytable.Wager <= 5 ? paytable.Wager : 1) * hands;
        Advice = null;
        _publishedSamples = 0;

        int[] extras = ExtrasPerColumn(dealer);
        if (extras.All(e => e == 0))
        {
            if (AdvisorTables.ReadyFor(_game) is { } advisor)
            {
                Advice = FromRanking(advisor.Rank(_deal, _payouts), _scale);
            }

            return;
        }

        StartEstimating(_deal, _payouts, extras, _game);
    }

    private void StartEstimating(CardID[] deal, Payouts payouts, int[] extras, PokerGame game)
    {
        var cancel = new CancellationTokenSource();
        CancellationToken token = cancel.Token;
        int seed = Random.Shared.Next();
        var first = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _firstEstimate = first;
        _cancel = cancel;
        _estimating = true;

        // The tables are built at start-up; should a deal come first, the worker waits for them, not the frame loop.
        Worker = Task.Run(async () =>
        {
            HoldAdvisor advisor = await AdvisorTables.Start(game).ConfigureAwait(false);
            HoldEstimator estimator = advisor.Estimate(deal, payouts, extras, seed);
            HoldEstimator valuer = advisor.Estimate(deal, payouts, extras, unchecked(seed + 1));
            Volatile.Write(ref _estimator, estimator);
            Volatile.Write(ref _valuer, valuer);
            int frames = Volatile.Read(ref _frames);
            // The valuer first: whenever the hint has figures, the ledger's have some too.
            valuer.Refine(TimeSpan.Zero, token);
            estimator.Refine(FirstEstimateBudget, token);
            first.TrySetResult();
            Refine(estimator, valuer, frames, token);
        }, token);
    }

    /// <summary>
    /// Refines the estimates while frames come: a refinement during which no frame updated the coach stops the
    /// worker (a scene that is no longer run, a game whose loop has ended), and the next frame starts it again.
    /// </summary>
    private void Refine(HoldEstimator estimator, HoldEstimator valuer, int framesBefore, CancellationToken token)
    {
        int frames = framesBefore;
        while (!token.IsCancellationRequested && estimator.Latest!.Samples < MaxSamples)
        {
            int now = Volatile.Read(ref _frames);
            if (now == frames)
            {
                return;
            }

            frames = now;
            estimator.Refine(RefineBudget, token);
            valuer.Refine(RefineBudget / 2, token);
        }
    }

    /// <summary>Starts the refinement again after it stopped for want of frames, unless it is finished or cancelled.</summary>
    private void ResumeRefining()
    {
        if (Worker is not { IsCompletedSuccessfully: true } || _cancel is not { IsCancellationRequested: false } cancel
            || Volatile.Read(ref _estimator) is not { Latest.Samples: < MaxSamples } estimator
            || Volatile.Read(ref _valuer) is not { } valuer)
        {
            return;
        }

        CancellationToken token = cancel.Token;
        int frames = Volatile.Read(ref _frames) - 1;
        Worker = Task.Run(() => Refine(estimator, valuer, frames, token), token);
    }

    private void StopEstimating()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        Worker = null;
        _firstEstimate = null;
        _estimating = false;
        Volatile.Write(ref _estimator, null);
        Volatile.Write(ref _valuer, null);
        if (Dealer is { IsHandInProgress: false })
        {
            _deal = null;
            Advice = null;
        }
    }

    private void Draw()
    {
        // The latest estimate counts; a refinement that lands after this is no part of the decision.
        Update();
        HoldAdvice? advice = Advice;
        HoldEstimates? fresh = _estimating ? Volatile.Read(ref _valuer)?.Latest : null;
        _cancel?.Cancel();
        _deal = null;
        if (advice is null)
        {
            RoundController.DecisionValues = null;
            RoundController.DecisionBestHold = null;
            Log.Info("The draw started before the holds were valued; it is not judged.");
            return;
        }

        HoldDecision decision = advice.Judge(CurrentHold);
        decision = decision with { Chart = JudgeByChart(advice, CurrentHold) };
        LastDecision = decision;
        RoundController.DecisionBestHold = decision.BestHold;
        RoundController.DecisionValues = fresh is null
            ? (decision.BestValue, decision.HeldValue)
            : (fresh.Of(decision.BestHold).Mean * _scale, fresh.Of(decision.HeldHold).Mean * _scale);
        Decided?.Invoke(decision);
    }

    /// <summary>
    /// The hold judged by the chart of the table's paytable at the tier the player chose (the single hand's chart,
    /// which every hand of a multi-hand bet shares): null when no chart ships for the paytable.
    /// </summary>
    internal ChartJudgement? JudgeByChart(HoldAdvice advice, int held)
    {
        PaytableController? paytable = RoundController.PaytableController;
        if (paytable is null || !Game.Rules.Strategy.StrategyGame.HasCharts(paytable.SelectedPaytable.Game))
        {
            return null;
        }

        Game.Rules.Strategy.StrategyTier tier = StrategyTierSetting.Of(Runtime);
        if (ShippedCharts.Of(Runtime, paytable.SelectedPaytable, tier) is not { } chart)
        {
            return null;
        }

        Game.Rules.Strategy.HoldStrategy strategy = chart.StrategyFor(Game.Rules.Strategy.StrategyGame.Of(paytable.SelectedPaytable.Game));
        CardID[] deal = [.. advice.Deal];
        Game.Rules.Strategy.StrategyDecision decision = strategy.Decide(deal, null);
        int chartHold = decision.Hold;
        AdviceLine chartLine = advice.Of(chartHold), mine = advice.Of(held);
        bool tied = decision.Holds.Contains(held)
            || (advice.IsExact ? chartLine.Exact is { } c && mine.Exact is { } m && HoldValue.Compare(c, m) == 0 : chartLine.Credits == mine.Credits);
        int heldRule = strategy.RuleOfHold(deal, held);
        return new ChartJudgement(tier, decision.RuleIndex, decision.Rule, chartHold, chartLine.Credits, heldRule, heldRule < 0 ? null : strategy.Rules[heldRule], !tied);
    }

    /// <summary>
    /// The rule of the chart the player chose that <paramref name="hold"/> of the dealt hand fits first; null when no
    /// chart ships for the paytable or no rule of it takes that hold.
    /// </summary>
    internal Game.Rules.Strategy.HoldRule? ChartRuleOf(IReadOnlyList<CardID> deal, int hold)
    {
        PaytableController? paytable = RoundController.PaytableController;
        if (paytable is null || !Game.Rules.Strategy.StrategyGame.HasCharts(paytable.SelectedPaytable.Game)
            || ShippedCharts.Of(Runtime, paytable.SelectedPaytable, StrategyTierSetting.Of(Runtime)) is not { } chart)
        {
            return null;
        }

        Game.Rules.Strategy.HoldStrategy strategy = chart.StrategyFor(Game.Rules.Strategy.StrategyGame.Of(paytable.SelectedPaytable.Game));
        CardID[] cards = [.. deal];
        int rule = strategy.RuleOfHold(cards, hold);
        return rule < 0 ? null : strategy.Rules[rule];
    }

    /// <summary>Betting extra cards per column: each combines with the hand card of its column.</summary>
    private static int[] ExtrasPerColumn(Dealer dealer)
    {
        int[] extras = new int[CardRow.HandSize];
        CardRow[] rows = dealer.CardRows;
        for (int row = 1; row < rows.Length; row++)
        {
            for (int column = 0; column < CardRow.HandSize; column++)
            {
                if (rows[row].Cards[column] is { Betting: true })
                {
                    extras[column]++;
                }
            }
        }

        return extras;
    }

    private static HoldAdvice FromRanking(HoldRanking ranking, int scale)
    {
        AdviceLine[] lines = [.. ranking.Ranked.Select(v => new AdviceLine(v.Hold, v.Credits(scale), 0, v))];
        return new HoldAdvice(ranking.Deal, lines, isExact: true, samples: 0);
    }

    private static HoldAdvice FromEstimates(CardID[] deal, HoldEstimates estimates, int scale)
    {
        AdviceLine[] lines = [.. estimates.Ranked.Select(e => new AdviceLine(e.Hold, e.Mean * scale, e.StandardError * scale, null))];
        return new HoldAdvice(deal, lines, isExact: false, samples: estimates.Samples);
    }

    /// <summary>The round controller, checked once as the coach wakes; every use after that runs on a table's event.</summary>
    private Dealer RoundController => _dealer!;
}
