// Each case makes a fresh runtime current in its own flow (EngineRuntime.Reset) and hears only its own log
// lines, so the test classes run side by side; the cases of one class run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer(typeof(Game.Tests.NamedCollectionsFirst))]
