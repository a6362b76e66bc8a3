using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Shell;

namespace Game.Session;

/// <summary>
/// The social login: swaps the login and logout buttons, hands the account's token to the cloud
/// session as a federated login, and shows the account's first name and picture in the info panel.
/// Without a login the panel reads "Guest".
/// </summary>
internal sealed class FacebookClient : Service
{
    public const string GuestName = "Guest";

    private const string PicturePath = "me/picture?width=100&height=100";
    private const string NamePath = "me?fields=first_name";
    private const float PictureSize = 100f;
    private const string LoginImageName = "Login_Facebook";
    private const string LogoutImageName = "Logout_Facebook";
    private const string PictureImageName = "Image_Player";
    private const string NameLabelName = "Name_Player";

    private static readonly string[] ReadPermissions = ["email"];

    /// <summary>The login's state as <see cref="ShowUI"/> last read it.</summary>
    public bool IsLoggedIn { get; set; }

    private string _fbFirstName = "";
    private string _fbId = "";
    private Sprite? _fbPicture;
    private SyncClient? _sessionService;

    private ISocialLoginClient? _client;
    private LoginCodePopup? _loginCodePopup;
    private string _providerKey = DeploymentSettings.FacebookProviderKey;

    private SyncClient Session
    {
        get
        {
            if (!_sessionService.Exists())
            {
                _sessionService = Services.Require<SyncClient>(Runtime, "No SyncClient service found.");
            }

            return _sessionService;
        }
    }

    private ISocialLoginClient Client => _client ??= CreateClient();

    /// <summary>Whether this copy of the game has an online login configured; without one LOG IN can only say so.</summary>
    public bool LoginAvailable => Client is not UnconfiguredLoginClient;

    public void Login()
    {
        if (Client.IsInitialized)
        {
            LogIn();
            return;
        }

        Client.Init(() =>
        {
            Log.Info("starting thread");
            LogIn();
        });
    }

    public void Logout()
    {
        Client.LogOut();
        ShowUI();
    }

    /// <summary>Brings the buttons, the cloud login and the profile in line with the login's state.</summary>
    public void ShowUI()
    {
        IsLoggedIn = Client.IsLoggedIn;
        if (IsLoggedIn)
        {
            SetImageEnabled(LoginImageName, false);
            SetImageEnabled(LogoutImageName, true);
            Session.FBHasLoggedIn(ProviderToken(), ProviderUserId(), ProviderName());
            Client.GraphRequest(PicturePath, PictureCallBack);
            Client.GraphRequest(NamePath, NameCallBack);
        }
        else
        {
            SetImageEnabled(LoginImageName, true);
            SetImageEnabled(LogoutImageName, false);
            _fbFirstName = "";
            _fbId = "";
            _fbPicture = null;
        }

        UpdateFacebookInfo();
    }

    /// <summary>Writes the picture and the name (or "Guest") into the info panel.</summary>
    public void UpdateFacebookInfo()
    {
        if (FindOnObject<Image>(PictureImageName) is { } image)
        {
            image.Sprite = _fbPicture;
            image.Enabled = _fbPicture is not null;
        }

        if (FindOnObject<Label>(NameLabelName) is { } label)
        {
            label.Text = string.IsNullOrEmpty(_fbFirstName) ? GuestName : _fbFirstName;
        }
    }

    public string FacebookName() => _fbFirstName;

    public string FacebookId() => _fbId;

    public string ProviderName() => _providerKey;

    public string ProviderToken() => Client.CurrentAccessToken?.TokenString ?? "";

    public string ProviderUserId() => Client.CurrentAccessToken?.UserId ?? "";

    protected override void OnInitialize()
    {
        Client.Init(InitCallBack);

        // After the call that may throw: a failed initialisation is retried, and must not subscribe twice.
        Client.LoginPromptIssued += ShowLoginCode;
    }

    protected override void OnDestroy()
    {
        if (_client is not null)
        {
            _client.LoginPromptIssued -= ShowLoginCode;
        }
    }

    private ISocialLoginClient CreateClient()
    {
        EngineRuntime runtime = Runtime;
        SessionSetup setup = SessionSetup.For(runtime);
        _providerKey = setup.Deployment.LoginProviderKey;
        if (setup.Deployment.LoginAppId is null)
        {
            return new UnconfiguredLoginClient(runtime.MainThread);
        }

        return setup.LoginClient ?? new UnconfiguredLoginClient(
            runtime.MainThread,
            "Facebook login is not available in this build: it has no login client for the configured application id.");
    }

    private void InitCallBack()
    {
        Session.Initialize();
        Log.Info("Init callback");
        ShowUI();
    }

    private void LogIn() => Client.LogInWithReadPermissions(ReadPermissions, LoginCallBack);

    private void LoginCallBack(LoginResult result)
    {
        CloseLoginCode();
        if (string.IsNullOrEmpty(result.Error))
        {
            ShowUI();
        }
        else
        {
            Log.Info("Error during login: " + result.Error);
        }
    }

    /// <summary>Shows the code and the address of a login that waits for the player; a newer prompt replaces an older one.</summary>
    private void ShowLoginCode(LoginPrompt prompt)
    {
        CloseLoginCode();
        _loginCodePopup = Services.Get<PopupService>(Runtime)?.PushPopup<LoginCodePopup>(LoginCodePopup.TemplateName, true);
        _loginCodePopup?.Show(prompt, Client.CancelLogin);
    }

    private void CloseLoginCode()
    {
        if (_loginCodePopup.Exists())
        {
            _loginCodePopup.Close();
        }

        _loginCodePopup = null;
    }

    private void PictureCallBack(GraphResult result)
    {
        if (result.Texture is not { } texture)
        {
            return;
        }

        // A picture smaller than asked for is shown whole rather than read past its edge.
        var rect = new RectF(0f, 0f, MathF.Min(PictureSize, texture.Width), MathF.Min(PictureSize, texture.Height));
        _fbPicture = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f));
        if (FindOnObject<Image>(PictureImageName) is { } image)
        {
            image.Sprite = _fbPicture;
        }

        UpdateFacebookInfo();
    }

    private void NameCallBack(GraphResult result)
    {
        if (ReadProfile(result.RawResult) is not var (firstName, id))
        {
            Log.Warning("The profile response had no \"first_name\" and \"id\"; the name is left as it was.");
            return;
        }

        _fbFirstName = firstName;
        _fbId = id;
        UpdateFacebookInfo();
    }

    private static (string FirstName, string Id)? ReadProfile(string? raw)
    {
        if (string.IsNullOrEmpty(raw))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(raw);
            JsonElement root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("first_name", out JsonElement firstName) && firstName.ValueKind == JsonValueKind.String
                && root.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.String)
            {
                return (firstName.GetString()!, id.GetString()!);
            }
        }
        catch (JsonException)
        {
            // Not JSON: treated like a response without the two members.
        }

        return null;
    }

    private void SetImageEnabled(string name, bool enabled)
    {
        if (FindOnObject<Image>(name) is { } image)
        {
            image.Enabled = enabled;
        }
    }

    private T? FindOnObject<T>(string name) where T : Component
    {
        T? found = Runtime.FindObject(name)?.GetComponent<T>();
        return found.Exists() ? found : null;
    }
}
