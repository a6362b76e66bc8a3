/*
 * Pins down what SceneObject.Instantiate and ObjectTemplate do with a hierarchy: which references
 * are redirected into the copy, which are kept, and which lifecycle calls run. MakeContainer
 * builds one container that refers to its cards through fields, collections, events, delegates and
 * nested values, and most reference tests copy it and compare both sides. Components write to the
 * shared Journal, so the order and the names of calls can be compared as text. The later tests
 * cover templates, whose prototype can be inspected without taking part in the scene.
 */
using System.Collections;
using System.Numerics;
using Engine.Routines;

namespace Engine.Tests;

public sealed class CopyTests
{
    private readonly EngineRuntime _runtime;

    /// <summary>
    /// Both the runtime and the journal outlive a test instance, so each test starts by resetting
    /// them; entries left by an earlier test would break the exact comparisons.
    /// </summary>
    public CopyTests()
    {
        _runtime = EngineRuntime.Reset();
        Journal.Clear();
    }

    /// <summary>
    /// A reference type that is not a component: the copy needs an instance of its own with the
    /// card redirected, and two fields that shared one instance must still share one.
    /// </summary>
    [Serializable]
    public sealed record Slot(Card Card, string Label);

    /// <summary>
    /// A value type, so the card reference sits inside the container's own field and has to be
    /// redirected there.
    /// </summary>
    [Serializable]
    public struct Pair
    {
        public Card First;
        public int Count;
    }

    /// <summary>
    /// A derived event type, so that a copy which rebuilt it as the plain base event would be
    /// noticed.
    /// </summary>
    public sealed class NumberEvent : SceneEvent<int>
    {
    }

    /// <summary>A card of a container; clicking it reports its own name.</summary>
    public sealed class Card : Component
    {
        public int Value;

        /// <summary>
        /// The name is read when the call runs, so renaming a copied card shows in the journal
        /// which card a listener reached.
        /// </summary>
        public void Report() => Journal.Write($"{Name}.Report");

        public void Report(int number) => Journal.Write($"{Name}.Report {number}");
    }

    /// <summary>A container that refers to its cards in every way the scene configuration does.</summary>
    public sealed class Container : Component
    {
        public Card? First;
        public SceneObject? Row;
        public Transform? RowTransform;
        public Card[] Cards = [];
        public List<Card> CardList = [];
        public int[] Scores = [];
        public Dictionary<string, Card> ByName = [];
        public HashSet<Card> Held = [];
        public SceneEvent Clicked = new();
        public NumberEvent Numbered = new();
        public Action? Callback;
        public Slot? Slot;
        public Slot? SameSlot;
        public Pair Pair;
        public Card? Outside;
        /// <summary>
        /// Refers to work in progress rather than configuration, so it must be null in a copy.
        /// </summary>
        public Routine? Running;

        public void Run() => Running = StartRoutine(Forever());

        private static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    private sealed class Inspected : Probe
    {
        public int Setting { get; set; }

        protected internal override void Update()
        {
            base.Update();
            // Starts a routine on every update, so an object that wrongly took part in stepping
            // would leave traces in the routine count or the log.
            StartRoutine(Nothing());
        }

        private static IEnumerator Nothing()
        {
            yield return null;
        }
    }

    [Fact]
    public void ReferencesInsideACopyPointIntoTheCopyAndReferencesOutsideStay()
    {
        Card outsider = new SceneObject("outsider").AddComponent<Card>();
        (Container original, Card[] cards) = MakeContainer(outsider);

        SceneObject copyRoot = SceneObject.Instantiate(original.SceneObject);
        Container copy = copyRoot.GetComponent<Container>()!;
        // Follows the order of the hierarchy, so index 0, 1 and 2 are the copies of first, second
        // and third.
        Card[] copiedCards = copyRoot.GetComponentsInChildren<Card>();

        Assert.NotSame(original, copy);
        Assert.Equal(3, copiedCards.Length);
        Assert.All(copiedCards, card => Assert.DoesNotContain(card, cards));
        Assert.Same(copiedCards[0], copy.First);
        Assert.Same(copyRoot.Transform.GetChild(0).SceneObject, copy.Row);
        Assert.Same(copyRoot.Transform.GetChild(0), copy.RowTransform);
        Assert.Equal(copiedCards, copy.Cards);
        Assert.Equal(copiedCards, copy.CardList);
        Assert.Same(copiedCards[1], copy.ByName["second"]);
        Assert.Equal([copiedCards[2]], copy.Held);
        Assert.Same(copiedCards[0], copy.Slot!.Card);
        Assert.Equal("slot", copy.Slot.Label);
        // Both fields held one Slot in the original; copying each field by itself would give two
        // equal but separate objects.
        Assert.Same(copy.Slot, copy.SameSlot);
        Assert.Same(copiedCards[1], copy.Pair.First);
        Assert.Equal(7, copy.Pair.Count);
        // The outsider is not below the copied root, so there is no copy of it to point to and the
        // reference stays as it was.
        Assert.Same(outsider, copy.Outside);
        Assert.Equal([1, 2, 3], copy.Scores);

        // The original is left as it was.
        Assert.Same(cards[0], original.First);
        Assert.Equal(cards, original.Cards);
        Assert.Same(cards[0], original.Slot!.Card);
    }

    [Fact]
    public void ACopyOwnsItsCollectionsSoChangingThemLeavesTheOriginalAlone()
    {
        (Container original, _) = MakeContainer(outside: null);
        Container copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Container>()!;

        // The array is written to and the other collections are emptied, so any one of them still
        // shared with the original would change its contents below.
        copy.Scores[0] = 99;
        copy.CardList.Clear();
        copy.ByName.Clear();
        copy.Held.Clear();

        Assert.Equal([1, 2, 3], original.Scores);
        Assert.Equal(3, original.CardList.Count);
        Assert.Equal(3, original.ByName.Count);
        Assert.Single(original.Held);
    }

    [Fact]
    public void ListenersBoundInsideTheHierarchyAreRecalledOnTheCopy()
    {
        (Container original, _) = MakeContainer(outside: null);
        SceneObject copyRoot = SceneObject.Instantiate(original.SceneObject);
        foreach (Card card in copyRoot.GetComponentsInChildren<Card>())
        {
            // Copies keep their originals' names, so without this the journal could not tell a
            // copied card from its original.
            card.SceneObject.Name = "copied " + card.Name;
        }

        Container copy = copyRoot.GetComponent<Container>()!;

        copy.Clicked.Invoke();
        copy.Numbered.Invoke(5);
        copy.Callback!.Invoke();
        // Invoked last to show that copying and renaming left the original's listeners on its own
        // cards.
        original.Clicked.Invoke();

        Assert.IsType<NumberEvent>(copy.Numbered);
        Assert.NotSame(original.Clicked, copy.Clicked);
        // The first two entries are the copy's click, the third its numbered event with 5, the
        // next two its callback, and the last two the original's click. The helper lies outside
        // the container, so both clicks reach the same one.
        Assert.Equal(
            ["copied first.Report", "helper.Report", "copied first.Report 5", "copied first.Report", "copied third.Report", "first.Report", "helper.Report"],
            Journal.Take());
    }

    [Fact]
    public void ACopyRunsNoneOfItsOriginalsRoutines()
    {
        (Container original, _) = MakeContainer(outside: null);
        original.Run();

        Container copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Container>()!;
        Assert.Null(copy.Running);

        // The copy has no routines of its own; if it shared the original's, this call would end
        // the one still expected to run.
        copy.StopAllRoutines();
        Assert.False(original.Running!.IsDone);
        Assert.Equal(1, _runtime.RoutineCount);
    }

    [Fact]
    public void ACopyKeepsActiveStatesEnabledFlagsNamesTagsAndPlacementAndIsCreatedDuringTheCall()
    {
        var root = new SceneObject("root", rectTransform: true) { Tag = "Cards" };
        root.RectTransform!.SizeDelta = new Vector2(300f, 200f);
        var child = new SceneObject("child", rectTransform: true);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        RectTransform childRect = child.RectTransform!;
        childRect.AnchorMin = new Vector2(0f, 0f);
        childRect.AnchorMax = new Vector2(1f, 0f);
        childRect.Pivot = new Vector2(0.5f, 0f);
        childRect.AnchoredPosition = new Vector2(4f, 5f);
        childRect.SizeDelta = new Vector2(-10f, 30f);
        childRect.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        childRect.LocalScale = new Vector3(2f, 2f, 1f);
        // A disabled component on an active object is still woken but not enabled, while the probe
        // under the inactive object is not woken at all. That is why the copy journals child.Awake
        // alone.
        child.AddComponent<Probe>().Enabled = false;
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var parent = new SceneObject("parent", rectTransform: true);
        // Building the original journals its own calls, which must be gone before the copy is
        // made.
        Journal.Clear();

        SceneObject copy = SceneObject.Instantiate(root, parent.Transform);

        // No frame has been stepped, so the entry shows that waking happens inside Instantiate.
        Assert.Equal(["child.Awake"], Journal.Take());
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("Cards", copy.Tag);
        RectTransform copiedChild = copy.Transform.GetChild(0).SceneObject.RectTransform!;
        Assert.Equal("child", copiedChild.SceneObject.Name);
        Assert.Equal(childRect.AnchorMin, copiedChild.AnchorMin);
        Assert.Equal(childRect.AnchorMax, copiedChild.AnchorMax);
        Assert.Equal(childRect.Pivot, copiedChild.Pivot);
        Assert.Equal(childRect.AnchoredPosition, copiedChild.AnchoredPosition);
        Assert.Equal(childRect.SizeDelta, copiedChild.SizeDelta);
        Assert.Equal(childRect.LocalRotation, copiedChild.LocalRotation);
        Assert.Equal(childRect.LocalScale, copiedChild.LocalScale);
        Assert.False(copiedChild.SceneObject.GetComponent<Probe>()!.Enabled);
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void InstantiatingATemplateMakesAFreshHierarchyEachTimeUnderTheGivenParent()
    {
        int built = 0;
        var template = new ObjectTemplate("Popup_Title", () =>
        {
            // Counts the builder's runs and stores the number in the card, so values 1 and 2 prove
            // that each Instantiate built afresh.
            built++;
            var root = new SceneObject("title");
            root.AddComponent<Card>().Value = built;
            return root;
        });
        var spawn = new SceneObject("spawn");

        SceneObject first = template.Instantiate(spawn.Transform);
        SceneObject second = template.Instantiate(spawn.Transform);

        Assert.NotSame(first, second);
        Assert.Equal(1, first.GetComponent<Card>()!.Value);
        Assert.Equal(2, second.GetComponent<Card>()!.Value);
        Assert.Equal([first.Transform, second.Transform], spawn.Transform.Children);
    }

    [Fact]
    public void ATemplatesPrototypeCanBeAskedForItsComponentsButNeverTakesPartInTheScene()
    {
        // Capturing starts before the prototype exists, so the single warning expected at the end
        // covers the whole test, including the three frames.
        using var log = new LogCapture();
        var template = new ObjectTemplate("Popup_Title", () =>
        {
            var root = new SceneObject("prototype-root");
            root.AddComponent<Inspected>().Setting = 3;
            var child = new SceneObject("prototype-child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Inspected>();
            return root;
        });

        SceneObject prototype = template.Prototype;
        Inspected inspected = prototype.GetComponent<Inspected>()!;
        // Three frames give Awake, Start and Update every chance to run; the empty journal below
        // shows that none of them did.
        for (int i = 0; i < 3; i++)
        {
            _runtime.Step(0.25f);
        }

        Assert.Same(prototype, template.Prototype);
        Assert.True(prototype.IsPrototype);
        Assert.Equal(3, inspected.Setting);
        // The search includes the root itself, so the two are the root's and the child's.
        Assert.Equal(2, prototype.GetComponentsInChildren<Inspected>().Length);
        Assert.Empty(Journal.Take());
        Assert.DoesNotContain(prototype, _runtime.Roots);
        Assert.Null(SceneObject.Find("prototype-root"));
        Assert.Null(SceneObject.Find("prototype-child"));
        Assert.Null(SceneObject.FindComponent<Inspected>());

        // A routine started on a prototype comes back already finished, adds nothing to the
        // runtime's count and logs a warning.
        Routine routine = inspected.StartRoutine(Never());
        Assert.True(routine.IsDone);
        Assert.Equal(0, _runtime.RoutineCount);
        Assert.Single(log.Warnings);

        static IEnumerator Never()
        {
            Journal.Write("routine ran");
            yield break;
        }
    }

    [Fact]
    public void CopyingAPrototypeMakesALiveObjectInTheCurrentRuntimeEvenAfterAReset()
    {
        var template = new ObjectTemplate("Popup_Title", () =>
        {
            var root = new SceneObject("root");
            root.AddComponent<Probe>();
            return root;
        });
        // Asked for once before the reset, so that the template already has a prototype from the
        // old runtime when the new one takes over.
        _ = template.Prototype;
        EngineRuntime fresh = EngineRuntime.Reset();

        SceneObject prototype = template.Prototype;
        SceneObject copy = SceneObject.Instantiate(prototype);
        fresh.Step(0.25f);

        Assert.Same(fresh, prototype.Runtime);
        Assert.False(copy.IsPrototype);
        Assert.Contains(copy, fresh.Roots);
        // One set of lifecycle calls, all from the copy: making the prototype journals nothing,
        // and the single step adds Start and Update.
        Assert.Equal(["root.Awake", "root.OnEnable", "root.Start", "root.Update"], Journal.Take());
    }

    /// <summary>A container with a row of three cards, and every kind of reference to them.</summary>
    private static (Container Container, Card[] Cards) MakeContainer(Card? outside)
    {
        var root = new SceneObject("container");
        Container container = root.AddComponent<Container>();
        var row = new SceneObject("row");
        row.Transform.SetParent(root.Transform);
        Card[] cards = [.. new[] { "first", "second", "third" }.Select(name =>
        {
            var card = new SceneObject(name);
            card.Transform.SetParent(row.Transform);
            return card.AddComponent<Card>();
        })];

        // Left without a parent, so it is outside the container's hierarchy and a listener on it
        // must keep its target.
        var helper = new SceneObject("helper").AddComponent<Card>();
        // The lambda below captures this local, so a copy has to redirect a reference held inside
        // a closure as well as a delegate's direct target.
        Card third = cards[2];
        container.First = cards[0];
        container.Row = row;
        container.RowTransform = row.Transform;
        container.Cards = [.. cards];
        container.CardList = [.. cards];
        container.Scores = [1, 2, 3];
        // The names serve as keys and must differ, since ToDictionary throws on a repeated key.
        container.ByName = cards.ToDictionary(card => card.Name);
        container.Held = [cards[2]];
        container.Clicked.AddListener(cards[0].Report);
        container.Clicked.AddListener(helper.Report);
        container.Numbered.AddListener(cards[0].Report);
        container.Callback = cards[0].Report;
        container.Callback += () => third.Report();
        container.Slot = new Slot(cards[0], "slot");
        // The same instance on purpose, not an equal one, so that the copy's sharing can be
        // checked.
        container.SameSlot = container.Slot;
        container.Pair = new Pair { First = cards[1], Count = 7 };
        container.Outside = outside;
        return (container, cards);
    }
}
