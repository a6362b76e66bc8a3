using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Session;
using Game.Shell;
using Game.Tests.Framework;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Session;

/// <summary>
/// A fresh engine runtime with the session installed on a registry object and the info panel's
/// objects in the scene. One second of play is one frame: the engine clock and the wall clock move
/// together.
/// </summary>
internal sealed class SessionWorld : IDisposable
{
    public const string PoolId = TestDevice.PoolId;

    /// <summary>The first moment of play: 17:05:09 on the player's clock, two hours ahead of UTC.</summary>
    public static readonly DateTimeOffset Start = new(2025, 3, 4, 15, 5, 9, TimeSpan.Zero);

    private static readonly TimeZoneInfo PlayersZone =
        TimeZoneInfo.CreateCustomTimeZone("Player's zone", TimeSpan.FromHours(2), "Player's zone", "Player's zone");

    private readonly SceneObject _registry;

    /// <param name="time">The clock of the session: by default a fake one at <paramref name="start"/>.</param>
    public SessionWorld(string dataFolder, FakeCloud? cloud = null, bool withLogin = false, DateTimeOffset? start = null, TimeProvider? exitClock = null, FakeTimeProvider? time = null)
    {
        Runtime = EngineRuntime.Reset();
        Time = time ?? new FakeTimeProvider(start ?? Start);
        Time.SetLocalTimeZone(PlayersZone);
        Login = new FakeLoginClient(Runtime.MainThread);
        SessionSetup.Install(Runtime, new SessionSetup
        {
            DataFolder = dataFolder,
            Time = Time,
            ExitClock = exitClock ?? TimeProvider.System,
            Remote = cloud,
            LoginClient = withLogin ? Login : null,
            Deployment = new DeploymentSettings
            {
                IdentityPoolId = cloud is null ? null : PoolId,
                IdentityRegion = cloud is null ? null : "eu-west-1",
                LoginAppId = withLogin ? "1111" : null,
            },
        });

        CreditsLabel = AddToScene<Label>("Credits_Player");
        TimerLabel = AddToScene<Label>("Game_Timer");
        CeilingLabel = AddToScene<Label>("Game_TimerCeiling");
        NameLabel = AddToScene<Label>("Name_Player");
        PictureImage = AddToScene<Image>("Image_Player");
        LoginImage = AddToScene<Image>("Login_Facebook");
        LogoutImage = AddToScene<Image>("Logout_Facebook");

        _registry = new SceneObject(Services.TagName) { Tag = Services.TagName };
        Services.AddTo(_registry);
        _registry.AddComponent<SyncClient>();
        _registry.AddComponent<FacebookClient>();
    }

    public EngineRuntime Runtime { get; }

    public FakeTimeProvider Time { get; }

    public FakeLoginClient Login { get; }

    public LogCapture Log { get; } = new();

    public Label CreditsLabel { get; }

    public Label TimerLabel { get; }

    /// <summary>Says in the timer's place that free credits stop at their ceiling.</summary>
    public Label CeilingLabel { get; }

    public Label NameLabel { get; }

    public Image PictureImage { get; }

    public Image LoginImage { get; }

    public Image LogoutImage { get; }

    public SyncClient Session
    {
        get
        {
            SyncClient session = Services.Get<SyncClient>(Runtime)!;
            ShowPanel();
            return session;
        }
    }

    public FacebookClient Facebook
    {
        get
        {
            FacebookClient facebook = Services.Get<FacebookClient>(Runtime)!;
            ShowPanel();
            return facebook;
        }
    }

    /// <summary>The info panel that shows the balance and the countdown in <see cref="CreditsLabel"/> and <see cref="TimerLabel"/>.</summary>
    public InfoUI? Panel { get; private set; }

    public Dataset Record => Session.PlayerInfo!;

    public DateTimeOffset Now => Time.GetLocalNow();

    /// <summary>Writes a record into a data folder before the game starts, as an earlier run left it.</summary>
    public static void Seed(string dataFolder, params (string Key, string Value)[] values)
    {
        using LocalStore store = LocalStore.Open(dataFolder, TimeProvider.System);
        using var manager = new CloudSyncManager(store, new CloudCredentials(store, null, null), null, new MainThreadQueue(), TimeProvider.System);
        Dataset dataset = manager.OpenOrCreateDataset("playerInfo");
        foreach ((string key, string value) in values)
        {
            dataset.Put(key, value);
        }
    }

    /// <summary>
    /// Gives the registry the popup layer of the game's own registry and registers the game's templates, so
    /// that popups pushed by name are the game's.
    /// </summary>
    public PopupService InstallPopups()
    {
        GameContent.Register(Runtime);
        PopupService popups = _registry.AddComponent<PopupService>();
        popups.PrefabDirectory = ServicesTemplate.PopupDirectory;
        popups.PopupSpawn = UiBuilder.Canvas(Runtime, "Popups", ServicesTemplate.SortOrder).Transform;
        popups.MainBlocker = AddToScene<Image>("MainBlocker").SceneObject.AddComponent<Blocker>();
        popups.PopupBlocker = AddToScene<Image>("PopupBlocker").SceneObject.AddComponent<Blocker>();
        return popups;
    }

    /// <summary>Plays whole seconds, one frame each.</summary>
    public void Play(int seconds)
    {
        ShowPanel();
        for (int i = 0; i < seconds; i++)
        {
            Time.Advance(TimeSpan.FromSeconds(1));
            Runtime.Step(1f);
        }
    }

    /// <summary>The lines logged at info level since the last clear.</summary>
    public IEnumerable<string> InfoLines => Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

    public void Dispose()
    {
        // Closes the record's file before the data folder goes.
        SceneObject.Destroy(_registry);
        Runtime.Step(0f);
        Log.Dispose();
    }

    /// <summary>
    /// Adds the info panel once the test first reaches the session, so that a test can set the scene up before the
    /// session starts (the panel's creation brings the session up, as in the lobby).
    /// </summary>
    private void ShowPanel()
    {
        if (Panel is not null)
        {
            return;
        }

        Panel = new SceneObject("PlayerPanel").AddComponent<InfoUI>();
        Panel.CreditsLabel = CreditsLabel;
        Panel.TimerLabel = TimerLabel;
        Panel.CeilingLabel = CeilingLabel;
    }

    private static T AddToScene<T>(string name) where T : Component, new()
    {
        var sceneObject = new SceneObject(name, rectTransform: true);
        return sceneObject.AddComponent<T>();
    }
}
