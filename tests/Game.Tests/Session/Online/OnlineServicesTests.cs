/*
 * Checks how deployment settings become the online peers of a session, the sync remote and the
 * login client. A test puts its variables in a Hashtable and passes it to DeploymentSettings.Load.
 * The first two tests hand the loaded settings to OnlineServices.Create and look at which peers
 * come out; the last two stop at Load and check the values it gives or the error it throws.
 */
using System.Collections;
using Engine;
using Game.Session;
using Game.Online;

namespace Game.Tests.Session.Online;

public sealed class OnlineServicesTests
{
    private const string PoolId = "eu-west-1:0f4c8a52-3a1e-4d7b-9a60-2d4c1e8b7f10";

    [Fact]
    public void WithNothingConfiguredTheGamePlaysOfflineAsAGuest()
    {
        // One queue serves the services and the manager, so the single Pump below delivers
        // whatever either of them has posted.
        var mainThread = new MainThreadQueue();
        using OnlineServices services = OnlineServices.Create(DeploymentSettings.Load(null, new Hashtable()), mainThread);
        // Using declarations are disposed in reverse order, so the manager and the store close
        // before the folder they write to goes.
        using var folder = new TempFolder();
        using LocalStore store = LocalStore.Open(folder.Path, TimeProvider.System);
        var credentials = new CloudCredentials(store, null, null);
        using var manager = new CloudSyncManager(store, credentials, services.Remote, mainThread, TimeProvider.System);
        Dataset dataset = manager.OpenOrCreateDataset("playerInfo");
        // Stays null until the login callback has run, so the check of its error also fails if no
        // answer came by the end of the pump.
        LoginResult? login = null;

        dataset.Put("credits", "2000");
        dataset.SynchronizeOnConnectivity();
        services.LoginClient.LogInWithReadPermissions(["email"], r => login = r);
        mainThread.Pump();

        Assert.Null(services.Remote);
        Assert.False(manager.IsOnline);
        Assert.IsType<UnconfiguredLoginClient>(services.LoginClient);
        Assert.Equal(UnconfiguredLoginClient.NotConfiguredError, login!.Error);
        Assert.Equal("2000", dataset.Get("credits"));
    }

    /// <summary>
    /// The remote needs both the pool and the table, and the login client needs both the app id and
    /// the client token. The pairs are independent: in the second row the missing table turns the
    /// remote off while login still works.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(true, false, true, true, false, true)]
    [InlineData(false, true, true, true, false, true)]
    [InlineData(true, true, true, false, true, false)]
    [InlineData(true, true, false, false, true, false)]
    public void TheRealPeersAreMadeOnlyWhereTheSettingsNameThem(
        bool pool, bool table, bool appId, bool clientToken, bool online, bool canLogIn)
    {
        var environment = new Hashtable();
        if (pool)
        {
            environment[DeploymentSettings.IdentityPoolIdVariable] = PoolId;
        }

        if (table)
        {
            environment[DeploymentSettings.RecordsTableVariable] = "videopoker-records";
        }

        if (appId)
        {
            environment[DeploymentSettings.LoginAppIdVariable] = "123456789";
        }

        if (clientToken)
        {
            environment[DeploymentSettings.LoginClientTokenVariable] = "0f1e2d3c";
        }

        using OnlineServices services = OnlineServices.Create(DeploymentSettings.Load(null, environment), new MainThreadQueue());

        Assert.Equal(online, services.Remote is DynamoDbSyncRemote);
        // With the line before, this shows that an offline session has a null remote, not one of
        // another type.
        Assert.Equal(online, services.Remote is not null);
        Assert.Equal(canLogIn, services.LoginClient is FacebookDeviceLoginClient);
        Assert.Equal(!canLogIn, services.LoginClient is UnconfiguredLoginClient);
    }

    [Fact]
    public void TheSettingsGiveTheTableAndTheAddressesAndTheEnvironmentOverridesThem()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "settings.json");
        File.WriteAllText(file, """
            {
              "recordsTable": "from-file",
              "identityEndpoint": "https://identity.example.com",
              "recordsEndpoint": "http://127.0.0.1:4566/",
              "loginEndpoint": "https://graph.facebook.com/v21.0"
            }
            """);
        // Only the table is named in both sources, so it shows which one wins; the addresses show
        // that the file still counts where the environment is silent.
        var environment = new Hashtable { [DeploymentSettings.RecordsTableVariable] = "videopoker-records" };

        DeploymentSettings settings = DeploymentSettings.Load(file, environment);

        Assert.Equal("videopoker-records", settings.RecordsTable);
        Assert.Equal(new Uri("https://identity.example.com/"), settings.IdentityEndpoint);
        Assert.Equal(new Uri("http://127.0.0.1:4566/"), settings.RecordsEndpoint);
        // The file's address has no closing slash and the loaded one does. Without it, a relative
        // path resolved against the address would replace "v21.0" instead of following it.
        Assert.Equal(new Uri("https://graph.facebook.com/v21.0/"), settings.LoginEndpoint);
    }

    /// <summary>
    /// Plain http is refused here for a named host, while the test above accepts it for 127.0.0.1.
    /// Being on loopback does not help ftp, and an address without a scheme or with a query is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData(DeploymentSettings.IdentityEndpointVariable, "http://identity.example.com/", "is not an https address")]
    [InlineData(DeploymentSettings.RecordsEndpointVariable, "ftp://127.0.0.1/", "is not an https address")]
    [InlineData(DeploymentSettings.LoginEndpointVariable, "graph.facebook.com", "is not an https address")]
    [InlineData(DeploymentSettings.LoginEndpointVariable, "https://graph.facebook.com/?access_token=x", "is not an https address")]
    [InlineData(DeploymentSettings.RecordsTableVariable, "no spaces allowed", "is not a table name")]
    public void AMalformedOnlineSettingIsAnErrorNamingItAndWhereItCameFrom(string variable, string value, string message)
    {
        var environment = new Hashtable { [variable] = value };

        var error = Assert.Throws<InvalidDataException>(() => DeploymentSettings.Load(null, environment));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Contains(value, error.Message, StringComparison.Ordinal);
        Assert.Contains(variable, error.Message, StringComparison.Ordinal);
    }
}
