/*
 * Plays the Facebook login through a SessionWorld and checks the login and logout buttons, the
 * name label, the picture, the info lines and the stored FacebookId. A test opens its world with
 * Open, sets the account that is to sign in, calls Login and plays on so that the login completes.
 * The profile requests then stay pending until the test answers them by path, which lets it look
 * at the state between two answers. The last test needs no session and builds a menu and a label
 * on a reset engine runtime.
 */
using Engine;
using Engine.UI;
using Game.Session;
using Game.Shell;

namespace Game.Tests.Session;

public sealed class SocialLoginTests : IDisposable
{
    /// <summary>
    /// Both paths serve as keys: a test answers a pending request by its exact text, so they must
    /// match what the login asks for to the character.
    /// </summary>
    private const string NamePath = "me?fields=first_name";
    private const string PicturePath = "me/picture?width=100&height=100";

    private readonly TempFolder _folder = new();
    private SessionWorld? _world;

    /// <summary>
    /// The world was opened on the folder's path, so it is closed before the folder goes. The menu
    /// test opens no world, hence the null check.
    /// </summary>
    public void Dispose()
    {
        _world?.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AFirstStartNeverLoggedInShowsTheLoginButtonAndAGuest()
    {
        SessionWorld world = Open(withLogin: false);

        Assert.True(world.LoginImage.Enabled);
        Assert.False(world.LogoutImage.Enabled);
        Assert.False(world.PictureImage.Enabled);
        Assert.Equal("Guest", world.NameLabel.Text);
        Assert.Contains("Init callback", world.InfoLines);
    }

    [Fact]
    public void LoggingInWithNoApplicationIdLogsWhyAndLeavesTheGuest()
    {
        SessionWorld world = Open(withLogin: false);

        world.Facebook.Login();
        world.Play(1);

        Assert.Contains("Error during login: " + UnconfiguredLoginClient.NotConfiguredError, world.InfoLines);
        Assert.False(world.Facebook.IsLoggedIn);
        Assert.Equal("Guest", world.NameLabel.Text);
    }

    [Fact]
    public void ALoginSwapsTheButtonsJoinsTheRecordAndFillsTheNameAndPictureAsTheyArrive()
    {
        SessionWorld world = Open(withLogin: true);
        world.Login.Account = ("token-of-ann", "10001", "Ann");

        world.Facebook.Login();
        world.Play(1);

        Assert.Equal(["email"], world.Login.Permissions);
        Assert.True(world.Facebook.IsLoggedIn);
        Assert.False(world.LoginImage.Enabled);
        Assert.True(world.LogoutImage.Enabled);
        Assert.Equal("10001", world.Record.Get("FacebookId"));
        // The login itself is through, but neither profile request has been answered, so the label
        // still shows the guest.
        Assert.Equal("Guest", world.NameLabel.Text);
        Assert.Equal([PicturePath, NamePath], world.Login.PendingRequests);

        world.Login.Answer(NamePath);
        Assert.Equal("Ann", world.NameLabel.Text);
        Assert.Equal(("Ann", "10001"), (world.Facebook.FacebookName(), world.Facebook.FacebookId()));
        // The two answers are independent: the name alone must not bring up an empty picture.
        Assert.False(world.PictureImage.Enabled);

        world.Login.Answer(PicturePath);
        Assert.True(world.PictureImage.Enabled);
        Assert.Same(world.Login.Picture, world.PictureImage.Sprite!.Texture);
        // The sprite spans the whole picture, at the 100 by 100 size that PicturePath asks for.
        Assert.Equal(new RectF(0f, 0f, 100f, 100f), world.PictureImage.Sprite.Rect);

        // The search covers every captured line, not the info lines alone, because the access
        // token may not appear at any log level.
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains("token-of-ann", StringComparison.Ordinal));
    }

    [Fact]
    public void LoggingOutClearsThePictureAndTheNameAtOnce()
    {
        SessionWorld world = Open(withLogin: true);
        world.Login.Account = ("token-of-ann", "10001", "Ann");
        world.Facebook.Login();
        world.Play(1);
        world.Login.Answer(NamePath);
        world.Login.Answer(PicturePath);

        world.Facebook.Logout();

        // Nothing is played between the logout and these checks, so the change has to happen
        // within the call itself.
        Assert.False(world.Facebook.IsLoggedIn);
        Assert.Equal("Guest", world.NameLabel.Text);
        Assert.False(world.PictureImage.Enabled);
        Assert.Null(world.PictureImage.Sprite);
        Assert.True(world.LoginImage.Enabled);
        Assert.False(world.LogoutImage.Enabled);
        // The record keeps its owner after a logout; only the display goes back to the guest.
        Assert.Equal("10001", world.Record.Get("FacebookId"));
    }

    [Fact]
    public void ALoginBeforeTheClientHasInitialisedInitialisesItAndThenLogsIn()
    {
        // Neither the session nor a first frame has been touched, so the login finds a client that
        // is not initialised.
        SessionWorld world = Open(withLogin: true, playFirstFrame: false);
        world.Login.Account = ("token-of-ann", "10001", "Ann");

        world.Facebook.Login();
        world.Play(1);

        Assert.Contains("starting thread", world.InfoLines);
        Assert.True(world.Facebook.IsLoggedIn);
    }

    [Fact]
    public void AProfileResponseWithoutANameAndIdLeavesThemAsTheyWere()
    {
        SessionWorld world = Open(withLogin: true);
        world.Login.Account = ("token-of-ann", "10001", "Ann");
        world.Facebook.Login();
        world.Play(1);
        world.Login.Answer(NamePath);
        // The new name carries quotation marks of its own. ShowUI asks for the profile again, and
        // the label must keep the earlier name when that answer arrives.
        world.Login.Account = ("token-of-ann", "10001", "Ann\", \"broken");

        world.Facebook.ShowUI();
        world.Login.Answer(NamePath);

        Assert.Equal("Ann", world.NameLabel.Text);
    }

    [Fact]
    public void TheInfoPanelFillsItselfAndRestartsNoRunningCountdown()
    {
        SessionWorld world = Open(withLogin: false);
        world.Play(10);
        int routines = world.Runtime.RoutineCount;
        // Both labels are emptied so that the texts checked below can only have come from the
        // panel.
        world.CreditsLabel.Text = "";
        world.NameLabel.Text = "";

        InfoUI panel = new SceneObject("Info panel").AddComponent<InfoUI>();
        panel.CreditsLabel = world.CreditsLabel;
        world.Play(1);

        Assert.Equal("2,000", world.CreditsLabel.Text);
        Assert.Equal("Guest", world.NameLabel.Text);
        Assert.Equal(routines, world.Runtime.RoutineCount);
        // 10 + 1 + 49 makes the 60 after which the free 100 arrives. A countdown restarted by the
        // panel would have run for only 50 and the balance would still be 2000.
        world.Play(49);
        Assert.Equal(2100, world.Session.NumCredits);
    }

    [Fact]
    public void ASceneLoginComponentBringsTheLoginUpAndServesItsButtons()
    {
        SessionWorld world = Open(withLogin: true, playFirstFrame: false);
        world.Login.Account = ("token-of-ann", "10001", "Ann");
        // The world has not read its session yet, so the component has to bring the login up by
        // itself.
        FacebookLogin buttons = new SceneObject("Login buttons").AddComponent<FacebookLogin>();
        world.Play(1);
        Assert.True(world.LoginImage.Enabled);

        buttons.Login();
        world.Play(1);
        Assert.True(world.LogoutImage.Enabled);

        buttons.Logout();
        Assert.True(world.LoginImage.Enabled);
    }

    [Fact]
    public void TheMenuShowsACreditCountAndReadsItBack()
    {
        EngineRuntime.Reset();
        Label label = new SceneObject("Credits", rectTransform: true).AddComponent<Label>();
        Menu menu = new SceneObject("Menu").AddComponent<Menu>();
        menu.CreditsText = label;

        menu.NumCredits = 2000;

        // The menu writes plain digits without a thousands separator and reads the number back
        // from the label's text, so a text that is no number makes the getter throw.
        Assert.Equal("2000", label.Text);
        Assert.Equal(2000, menu.NumCredits);

        label.Text = "CREDITS";
        var error = Assert.Throws<FormatException>(() => menu.NumCredits);
        Assert.Contains("\"CREDITS\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keeps the world in the field for Dispose, which holds one world, so a test calls this once.
    /// Session is read for its effect alone, before the first frame is played.
    /// </summary>
    private SessionWorld Open(bool withLogin, bool playFirstFrame = true)
    {
        _world = new SessionWorld(_folder.Path, withLogin: withLogin);
        if (playFirstFrame)
        {
            _ = _world.Session;
            _world.Play(1);
        }

        return _world;
    }
}
