using Engine;
using Engine.UI;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// Owns a table's paytables, the selected paytable and way and the current wager; shows the pay of every
/// winning hand as reward lines in two columns, and prices finished hands.
/// </summary>
public sealed class PaytableController : Component
{
    /// <summary>Folder of the paytable configuration files.</summary>
    public const string DirectoryPath = "Assets/App/Config/";

    private int _wager = 1;
    private Paytable? _selectedPaytable;
    private readonly Dictionary<WinningHandType, RewardItem> _rewardedHandObjs = [];

    /// <summary>The height of a reward line as its template makes it.</summary>
    public const float RewardLineHeight = 34f;

    /// <summary>The height the lines of one column may fill together.</summary>
    public const float MaxLinesHeight = 178f;

    /// <summary>Template of one reward line; carries a <see cref="RewardItem"/>.</summary>
    public ObjectTemplate? RewardItemPrefab { get; set; }

    /// <summary>The columns that receive the reward lines: two, or three for a long list where the scene arranges them.</summary>
    public GridContainer[]? RewardContainers { get; set; }

    /// <summary>The most lines a column holds at the template's height; a longer list opens a third column where there is one.</summary>
    public const int LinesPerColumn = 5;

    /// <summary>
    /// Lays the panel out for two or three columns of lines and returns the width of a line in them; set by the scene.
    /// Without it the lines keep two columns at the template's width, closing up when there are more than five a column.
    /// </summary>
    public Func<int, float>? ArrangeColumns { get; set; }

    public Paytable[]? Paytables { get; private set; }

    /// <summary>The selected paytable; the first one when none is selected yet.</summary>
    public Paytable SelectedPaytable
    {
        get
        {
            if (Paytables is null || Paytables.Length == 0)
            {
                throw new InvalidOperationException("No paytables loaded.");
            }

            return _selectedPaytable ??= Paytables[0];
        }
    }

    public Way? SelectedWay { get; private set; }

    /// <summary>The reward line shown for each paying hand type.</summary>
    public IReadOnlyDictionary<WinningHandType, RewardItem> RewardItems => _rewardedHandObjs;

    /// <summary>The wager pays are multiplied by (for wagers of 1 to 5); a change redraws the lines.</summary>
    public int Wager
    {
        get => _wager;
        set
        {
            if (value == _wager)
            {
                return;
            }

            _wager = value;
            RefreshPaytable();
        }
    }

    /// <summary>Reads the paytables from their JSON text and selects the first; the display is not redrawn.</summary>
    public void ImportJSON(string json)
    {
        Paytables = [.. PaytableJson.Read(json)];
        if (Paytables.Length == 0)
        {
            throw new InvalidOperationException("No valid paytables found in imported JSON.");
        }

        ShippedCount = Paytables.Length;

        _selectedPaytable = Paytables[0];
    }

    public void SelectPaytable(int index)
    {
        if (Paytables is null || Paytables.Length == 0)
        {
            throw new InvalidOperationException("No paytables found.");
        }

        SelectedPaytableIndex = Math.Clamp(index, 0, Paytables.Length - 1);
        _selectedPaytable = Paytables[SelectedPaytableIndex];

        // The exact hold of the other games classifies every hand once; done aside, the first deal does not wait for it.
        PokerGame game = _selectedPaytable.Game;
        if (game != PokerGame.JacksOrBetter)
        {
            _ = Task.Run(() => BestHoldSearch.Prepare(game));
        }

        // The table keeps its number of ways; the way is the new paytable's own.
        if (SelectedWay is { } way)
        {
            SelectWay(way.Id);
            return;
        }

        RefreshPaytable();
    }

    /// <summary>How many of <see cref="Paytables"/>, from the first, are the shipped ones; the player's own follow.</summary>
    public int ShippedCount { get; private set; }

    /// <summary>Whether paytable <paramref name="index"/> is one of the player's own.</summary>
    public bool IsPlayers(int index) => index >= ShippedCount && index < (Paytables?.Length ?? 0);

    /// <summary>
    /// Puts <paramref name="own"/>, the player's own paytables, after the shipped ones. The selection stays on the
    /// paytable of the same name, taking its new pays; one that is gone gives way to the first paytable.
    /// </summary>
    public void SetPlayerPaytables(IEnumerable<Paytable> own)
    {
        ArgumentNullException.ThrowIfNull(own);
        if (Paytables is null)
        {
            throw new InvalidOperationException("No paytables loaded.");
        }

        string? selected = _selectedPaytable?.Id;
        bool wasPlayers = IsPlayers(SelectedPaytableIndex);
        Paytables = [.. Paytables.Take(ShippedCount), .. own];
        int index = selected is null ? -1 : Array.FindIndex(Paytables, p => p.Id == selected);
        if (index >= 0 && (wasPlayers || index != SelectedPaytableIndex))
        {
            SelectPaytable(index);
        }
        else if (index < 0)
        {
            _selectedPaytable = null;
            SelectPaytable(0);
        }
    }

    /// <summary>The position of the selected paytable in <see cref="Paytables"/>.</summary>
    public int SelectedPaytableIndex { get; private set; }

    public void SelectWay(int value)
    {
        Way? way = null;
        foreach (Way candidate in SelectedPaytable.Ways ?? [])
        {
            if (candidate.Id == value)
            {
                way = candidate;
                break;
            }
        }

        SelectedWay = way ?? throw new InvalidOperationException($"Unable to find way for matching value: {value}");
        RefreshPaytable();
    }

    /// <summary>Rebuilds the reward lines for the selected way and the wager; this also undoes a win's emphasis.</summary>
    public void RefreshPaytable()
    {
        if (RewardItemPrefab is null || RewardContainers is null)
        {
            throw new InvalidOperationException("Missing reference.");
        }

        foreach (GridContainer container in RewardContainers)
        {
            if (!container.Exists())
            {
                continue;
            }

            foreach (Transform child in container.Transform.Children.ToArray())
            {
                SceneObject.Destroy(child.SceneObject);
            }
        }

        _rewardedHandObjs.Clear();
        if (SelectedWay is null)
        {
            return;
        }

        int available = SelectedWay.Payouts.NumAvailableHands;

        // Up to five lines a column at the template's height, in a third column where the panel has one so a long
        // list reads at the size of a short one; past that the lines close up to fit the panel.
        int columns = available > 2 * LinesPerColumn && ArrangeColumns is not null && RewardContainers.Length >= 3 ? 3 : 2;
        float? lineWidth = ArrangeColumns?.Invoke(columns);
        int perContainer = Math.Max(1, (available + columns - 1) / columns);
        float lineHeight = MathF.Min(RewardLineHeight, MaxLinesHeight / perContainer);
        foreach (GridContainer container in RewardContainers)
        {
            if (container.Exists())
            {
                container.CellSize = new System.Numerics.Vector2(container.CellSize.X, lineHeight);
                if (container.Transform is RectTransform column)
                {
                    column.SizeDelta = new System.Numerics.Vector2(column.SizeDelta.X, perContainer * lineHeight);
                }
            }
        }

        PokerGame game = SelectedPaytable.Game;

        // A progressive royal shows its meter at the maximum bet, as it pays it.
        Way shown = ProgressiveRoyal.InForce(SelectedPaytable, SelectedWay, _wager);
        int line = 0;
        foreach (WinningHandType type in WinningHandTypeMethods.StrongestFirst)
        {
            int pay = shown.GetValue(type);
            if (pay == 0)
            {
                continue;
            }

            GridContainer container = RewardContainers[line / perContainer];
            line++;
            SceneObject instance = RewardItemPrefab.Instantiate(Runtime);
            RewardItem? item = instance.GetComponent<RewardItem>();
            if (item is null)
            {
                SceneObject.Destroy(instance);
                continue;
            }

            item.Name = type.GetString(game);
            item.FitHeight(lineHeight);
            if (lineWidth is { } width)
            {
                item.FitWidth(width);
            }

            item.Amount = pay;
            if (_wager <= 5)
            {
                item.Amount = _wager * pay;
            }

            instance.Transform.SetParent(container.Transform, worldPositionStays: false);
            instance.Transform.LocalScale = System.Numerics.Vector3.One;
            _rewardedHandObjs[type] = item;
        }
    }

    /// <summary>Evaluates and prices a hand, and emphasises the line of its type (fading every other line).</summary>
    public HandResult CheckForWin(HandInput input)
    {
        HandResult result = Score(input);
        ShowResult(result);
        return result;
    }

    /// <summary>Evaluates and prices a hand on the selected way at the current wager, showing nothing (the pay rule is <see cref="RoundTerms.Score(HandInput, PokerGame, Way, int)"/>).</summary>
    public HandResult Score(HandInput input)
    {
        Way way = SelectedWay ?? throw new InvalidOperationException("Selected way is invalid.");
        return RoundTerms.Score(input, SelectedPaytable.Game, ProgressiveRoyal.InForce(SelectedPaytable, way, _wager), _wager);
    }

    /// <summary>Emphasises the line of the result's type and fades every other line.</summary>
    public void ShowResult(HandResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        foreach ((WinningHandType type, RewardItem item) in _rewardedHandObjs)
        {
            if (type == result.WinType)
            {
                item.ScaleTween.Play(true, false);
            }
            else
            {
                item.AlphaTween.Play(true, false);
            }
        }
    }

    /// <summary>Forgets the paytables and removes the lines; the selected way and index stay.</summary>
    public void Reset()
    {
        Paytables = null;
        _selectedPaytable = null;
        if (RewardContainers is not null)
        {
            foreach (GridContainer container in RewardContainers)
            {
                if (container.Exists())
                {
                    foreach (Transform child in container.Transform.Children.ToArray())
                    {
                        SceneObject.Destroy(child.SceneObject);
                    }
                }
            }
        }

        _rewardedHandObjs.Clear();
    }

    protected override void Awake()
    {
        SelectPaytable(SelectedPaytableIndex);
        SelectWay(1);
    }
}
