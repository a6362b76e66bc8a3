/*
 * Checks how deployment settings are put together from an optional JSON file and a table of
 * environment variables, and how bad input is reported. Load is given both sources as arguments,
 * so the tests do not depend on the machine's real environment. It throws InvalidDataException for
 * malformed input, while SessionSetup.ForDesktop, tested last, turns such an error into a log line
 * and offline play.
 */
using System.Collections;
using Engine;
using Game.Session;
using Game.Tests.Framework;

namespace Game.Tests.Session;

public sealed class DeploymentSettingsTests
{
    /// <summary>
    /// Has the required form region:GUID; the part before the colon is the region that the tests
    /// expect to be derived.
    /// </summary>
    private const string PoolId = "eu-west-1:0f4c8a52-3a1e-4d7b-9a60-2d4c1e8b7f10";

    [Fact]
    public void NothingConfiguredMeansOfflineGuestPlayWithTheDocumentedProviderKey()
    {
        DeploymentSettings settings = DeploymentSettings.Load(null, new Hashtable());

        Assert.Equal(DeploymentSettings.None, settings);
        Assert.Null(settings.IdentityPoolId);
        Assert.Null(settings.LoginAppId);
        Assert.Equal("graph.facebook.com", settings.LoginProviderKey);
    }

    [Fact]
    public void TheFileGivesTheValuesAndTheEnvironmentOverridesThem()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "settings.json");
        // The doubled dollar sign keeps single braces as plain JSON. The text deliberately holds a
        // comment, a trailing comma and an unknown key, all of which Load must accept.
        File.WriteAllText(file, $$"""
            {
              // the host keeps its own settings beside these
              "windowWidth": 1280,
              "identityPoolId": "{{PoolId}}",
              "loginAppId": "1111",
              "loginClientToken": "from-file",
            }
            """);
        // A variable with a real value beats the file, so 2222 replaces 1111. One holding only
        // spaces counts as not set, so the token from the file stands.
        var environment = new Hashtable
        {
            [DeploymentSettings.LoginAppIdVariable] = "2222",
            [DeploymentSettings.LoginClientTokenVariable] = "   ",
        };

        DeploymentSettings settings = DeploymentSettings.Load(file, environment);

        Assert.Equal(PoolId, settings.IdentityPoolId);
        // No region is given in either source, so this one comes from the start of the pool id.
        Assert.Equal("eu-west-1", settings.IdentityRegion);
        Assert.Equal("2222", settings.LoginAppId);
        Assert.Equal("from-file", settings.LoginClientToken);
    }

    [Theory]
    [InlineData("eu-west-1", null, "The identity pool id \"eu-west-1\" from the environment variable VIDEOPOKER_IDENTITY_POOL_ID is not of the form region:GUID")]
    [InlineData("eu-west-1:not-a-guid", null, "is not of the form region:GUID")]
    [InlineData(PoolId, "us-east-1", "The identity region \"us-east-1\" from the environment variable VIDEOPOKER_IDENTITY_REGION is not the region of the identity pool")]
    public void AMalformedIdentitySettingIsAnErrorNamingTheValueAndWhereItCameFrom(
        string poolId, string? region, string message)
    {
        // In the first two cases the region entry is present but null, which must count as not
        // set, so that the pool id is what gets reported. The third has a valid pool id whose
        // eu-west-1 contradicts us-east-1.
        var environment = new Hashtable
        {
            [DeploymentSettings.IdentityPoolIdVariable] = poolId,
            [DeploymentSettings.IdentityRegionVariable] = region,
        };

        var error = Assert.Throws<InvalidDataException>(() => DeploymentSettings.Load(null, environment));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases fail at successive stages: text that ends too early to parse, valid JSON that is
    /// not an object, and an object whose setting is a number instead of a string.
    /// </summary>
    [Theory]
    [InlineData("{ \"identityPoolId\": ", "is not valid JSON")]
    [InlineData("[ 1, 2 ]", "does not hold a JSON object")]
    [InlineData("{ \"loginAppId\": 1234 }", "The setting \"loginAppId\" in")]
    public void AMalformedSettingsFileIsAnErrorNamingTheFile(string text, string message)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "settings.json");
        File.WriteAllText(file, text);

        var error = Assert.Throws<InvalidDataException>(() => DeploymentSettings.Load(file, new Hashtable()));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Contains(file, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTextFormNeverShowsTheClientToken()
    {
        var settings = new DeploymentSettings { LoginAppId = "1111", LoginClientToken = "secret-client-token" };

        Assert.DoesNotContain("secret-client-token", settings.ToString(), StringComparison.Ordinal);
        Assert.Contains("LoginClientToken = (set)", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ADesktopInstallWithUnreadableSettingsLogsWhyAndPlaysOffline()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string file = Path.Combine(folder.Path, SessionSetup.DeploymentFileName);
        File.WriteAllText(file, "{ \"identityPoolId\": \"not-a-pool\" }");

        SessionSetup setup = SessionSetup.ForDesktop(folder.Path, file);

        Assert.Equal(folder.Path, setup.DataFolder);
        // The whole deployment falls back to None, and the error is logged instead of thrown, so a
        // bad file does not stop the game from starting.
        Assert.Equal(DeploymentSettings.None, setup.Deployment);
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("The deployment settings could not be read, so the game plays offline: The identity pool id \"not-a-pool\"", message, StringComparison.Ordinal);
    }
}
