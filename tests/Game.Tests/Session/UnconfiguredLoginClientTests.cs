/*
 * Checks the login client that stands in when no application id is configured. Its callbacks wait
 * in a MainThreadQueue and run in call order when that is pumped, so the caller receives the error
 * as a later result and not during the call.
 */
using Engine;
using Game.Session;

namespace Game.Tests.Session;

public sealed class UnconfiguredLoginClientTests
{
    [Fact]
    public void LoggingInWithoutAnApplicationIdFailsLaterWithAClearError()
    {
        var queue = new MainThreadQueue();
        var client = new UnconfiguredLoginClient(queue);
        var results = new List<string>();

        client.Init(() => results.Add("initialised"));
        client.LogInWithReadPermissions(["email"], result => results.Add(result.Error));

        Assert.Empty(results);
        queue.Pump();

        Assert.Equal(["initialised", UnconfiguredLoginClient.NotConfiguredError], results);
        Assert.Contains("no login application id is configured", UnconfiguredLoginClient.NotConfiguredError, StringComparison.Ordinal);
        Assert.True(client.IsInitialized);
        Assert.False(client.IsLoggedIn);
        Assert.Null(client.CurrentAccessToken);
    }
}
