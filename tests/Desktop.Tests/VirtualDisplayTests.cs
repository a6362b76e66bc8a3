/*
 * Starts virtual displays and checks them from outside, by socket, server process and a client's
 * answer, then checks how VirtualDisplay.Run deals with a lost one. LoseIt plays the two kinds of
 * loss inside an attempt: Run must repeat the attempt on a new display up to its limit, but pass
 * on a failure that has nothing to do with the display after one attempt.
 */
using System.Globalization;
using TestKit;

namespace Desktop.Tests;

/// <summary>The virtual display the real-window tests run on: started, reached, stopped, and replaced when lost.</summary>
public sealed class VirtualDisplayTests
{
    /// <summary>
    /// Drops the colon of the name: ":99" gives the socket X99.
    /// </summary>
    private static string Socket(VirtualDisplay display) => $"/tmp/.X11-unix/X{display.Name[1..]}";

    /// <summary>
    /// Whether the display's server has ended. Its socket is no sign: other tests start servers side by side, and
    /// one may take the number as soon as it is free.
    /// </summary>
    private static bool Ended(VirtualDisplay display) =>
        !Directory.Exists("/proc/" + display.ServerProcessId.ToString(CultureInfo.InvariantCulture));

    [RealInputFact]
    public void AStartedDisplayTakesClientsAtTheNumberItNamedAndIsGoneOnceStopped()
    {
        VirtualDisplay display = VirtualDisplay.Start();
        string geometry;
        try
        {
            Assert.Matches("^:[0-9]+$", display.Name);
            Assert.True(File.Exists(Socket(display)), $"No socket for {display}");
            Assert.False(Ended(display), $"The server of {display} is not running.");
            geometry = new PlayerInput(display).Xdotool("getdisplaygeometry");
        }
        finally
        {
            // Stopping is both the clean-up and the step under test: it runs even when a check
            // above fails, and the last check needs it done.
            display.Dispose();
        }

        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{VirtualDisplay.Width} {VirtualDisplay.Height}"), geometry);
        Assert.True(Ended(display), "The stopped server is still running.");
    }

    /// <summary>
    /// The first kind leaves the server running and shows only in the failure's message; the second
    /// ends the server and throws an exception that does not speak of a failed connection.
    /// </summary>
    public enum Loss
    {
        ClientCouldNotConnect,
        ServerGone,
    }

    [RealWindowTheory]
    [InlineData(Loss.ClientCouldNotConnect, 1)]
    [InlineData(Loss.ClientCouldNotConnect, 2)]
    [InlineData(Loss.ServerGone, 1)]
    public void AnAttemptThatLostItsDisplayRunsAgainOnANewOne(Loss loss, int lost)
    {
        var displays = new List<VirtualDisplay>();
        var notes = new List<string>();

        string outcome = VirtualDisplay.Run(
            display =>
            {
                displays.Add(display);
                // The list already holds the current display, so with lost = 2 the first and
                // second attempts fail and the third returns its outcome: three displays, two
                // notes.
                if (displays.Count <= lost)
                {
                    LoseIt(display, loss);
                }

                return "played on " + display.Name;
            },
            notes.Add);

        Assert.Equal(lost + 1, displays.Count);
        Assert.Equal("played on " + displays[^1].Name, outcome);
        Assert.Equal(lost, notes.Count);
        // Covers the lost displays and the one that played: Run must leave no server behind.
        Assert.All(displays, display => Assert.True(Ended(display), $"{display} was not stopped."));
    }

    [RealWindowFact]
    public void ADisplayLostOnEveryAttemptFailsAfterTheLastAndAnotherFailureFailsAtOnce()
    {
        int attempts = 0;
        Exception everyTime = Assert.ThrowsAny<Exception>(() => VirtualDisplay.Run(display =>
        {
            attempts++;
            LoseIt(display, Loss.ClientCouldNotConnect);
        }));
        Assert.Equal(VirtualDisplay.Attempts, attempts);
        Assert.Contains("Cannot connect to the X display", everyTime.Message, StringComparison.Ordinal);

        attempts = 0;
        Exception own = Assert.ThrowsAny<Exception>(() => VirtualDisplay.Run(_ =>
        {
            attempts++;
            // The server still runs and the message names no connection trouble, so this counts as
            // the attempt's own failure.
            Assert.Fail("The screenshot is one flat colour.");
        }));
        Assert.Equal(1, attempts);
        Assert.Equal("The screenshot is one flat colour.", own.Message);
    }

    private static void LoseIt(VirtualDisplay display, Loss loss)
    {
        switch (loss)
        {
            case Loss.ClientCouldNotConnect:
                // Expected to throw on this text. If it returned, the attempt would end normally
                // and the tests that count attempts would fail.
                VirtualDisplay.FailIfNoConnection($"No display: Cannot connect to the X display '{display.Name}': is the X server running?");
                break;
            case Loss.ServerGone:
                display.Dispose();
                throw new IOException("The game's window closed with the X server.");
        }
    }
}
