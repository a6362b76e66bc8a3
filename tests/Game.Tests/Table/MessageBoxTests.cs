/*
 * Checks a message line that types its text out one character at a time, replaces it, and lends it
 * to timed notices. The box writes into a label on the same scene object, and typing advances only
 * when the runtime is stepped, so each test sets a text, steps a number of frames and compares the
 * label with a prefix. Text holds the full message while the label holds what is typed so far,
 * which is why some checks read one and some the other.
 */
using Engine;
using Engine.UI;
using Game.Table;

namespace Game.Tests.Table;

public sealed class MessageBoxTests
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly Label _label;
    private readonly MessageBox _box;

    public MessageBoxTests()
    {
        var line = new SceneObject("Message", rectTransform: true);
        _label = line.AddComponent<Label>();
        _box = line.AddComponent<MessageBox>();
        // The link has to be made by hand; a box without it keeps its text but types nothing, as
        // WithoutALabelOnlyTheTextIsKept shows.
        _box.MessageText = _label;
    }

    /// <summary>
    /// The pauses last one frame, two frames and two and a half frames; the last is not a whole
    /// number and so takes three.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0.25f, 0.1f)]
    public void TypesOneMoreCharacterEachTimeThePauseHasPassed(float pause, float frameTime)
    {
        const string message = "TOUCH CARD TO HOLD";
        _box.ScrollSpeed = pause;

        _box.Text = message;

        Assert.Equal("T", _label.Text);
        var seen = new List<string> { _label.Text };
        // A pause resumes in the first frame whose summed frame times reach it.
        int framesPerCharacter = (int)MathF.Ceiling((pause / frameTime) - 1e-4f);
        // The loop runs two characters' worth of frames past the end to show that the full text
        // then stays put.
        for (int frame = 1; frame <= (message.Length + 2) * framesPerCharacter; frame++)
        {
            _runtime.Step(frameTime);
            int expected = Math.Min(message.Length, 1 + (frame / framesPerCharacter));
            Assert.Equal(message[..expected], _label.Text);
            seen.Add(_label.Text);
        }

        // Every prefix shows, none is skipped.
        Assert.Equal(Enumerable.Range(1, message.Length).Select(n => message[..n]), seen.Distinct());
    }

    [Fact]
    public void ANewMessageWhileTypingClearsTheLineAndStartsFromItsFirstCharacter()
    {
        _box.Text = "PLACE YOUR BET";
        // The first character shows as soon as the text is set, so four frames make five
        // characters: PLACE.
        Step(4);
        Assert.Equal("PLACE", _label.Text);

        _box.Text = "GOOD LUCK";

        Assert.Equal("G", _label.Text);
        Step(3);
        Assert.Equal("GOOD", _label.Text);
        Step(20);
        Assert.Equal("GOOD LUCK", _label.Text);
    }

    [Fact]
    public void TheEmptyMessageLeavesTheLineEmpty()
    {
        _box.Text = "TOUCH CARD TO HOLD";
        Step(5);

        _box.Text = "";
        // Thirty frames are more than the old 18-character message needed, so a routine still
        // typing it would show up.
        Step(30);

        Assert.Equal("", _label.Text);
        Assert.Equal("", _box.Text);
    }

    [Fact]
    public void ANegativeScrollSpeedStoresZeroAndTypesOneCharacterPerFrame()
    {
        _box.ScrollSpeed = -1f;
        Assert.Equal(0f, _box.ScrollSpeed);

        _box.Text = "WIN";
        Assert.Equal("W", _label.Text);
        _runtime.Step(0.1f);
        Assert.Equal("WI", _label.Text);
        _runtime.Step(0.1f);
        Assert.Equal("WIN", _label.Text);
    }

    [Fact]
    public void FinishShowsTheWholeMessageAndNothingMoreIsTyped()
    {
        _box.Text = "TOUCH CARD TO HOLD";
        Step(3);

        // Typing has reached only four characters here, so Finish has to fill in the rest and end
        // the routine.
        _box.Finish();
        Assert.Equal("TOUCH CARD TO HOLD", _label.Text);

        // A later instant set would be overwritten by a typing routine that still ran.
        _box.Set("DRAW", instant: true);
        Step(10);
        Assert.Equal("DRAW", _label.Text);
    }

    [Fact]
    public void AnInstantSetWritesTheWholeTextAndATypingRoutineCarriesOnWithIt()
    {
        _box.Text = "ABCDEFGH";
        Step(2);
        Assert.Equal("ABC", _label.Text);

        _box.Set("0123456789", instant: true);
        Assert.Equal("0123456789", _label.Text);

        // The routine keeps its position but reads the new text: three characters were out, so the
        // next frame shows the first four, 0123, and shortens the line until typing catches up.
        Step(1);
        Assert.Equal("0123", _label.Text);
        Step(20);
        Assert.Equal("0123456789", _label.Text);
    }

    [Fact]
    public void WithoutALabelOnlyTheTextIsKept()
    {
        var bare = new SceneObject("Bare").AddComponent<MessageBox>();

        bare.Text = "TOUCH CARD TO HOLD";
        Step(5);

        Assert.Equal("TOUCH CARD TO HOLD", bare.Text);
        // With no label to write to, no typing routine may be left running.
        Assert.Equal(0, _runtime.RoutineCount);
    }

    [Fact]
    public void ANoticeGivesTheLineBackToTheMessageItInterruptedAfterItsSeconds()
    {
        _box.ScrollSpeed = 0f;
        _box.Text = "TOUCH CARD TO HOLD";
        Step(1);

        _box.Notify("FINISH THE HAND", 3f);
        // Three seconds are 30 frames of 0.1, so after 29 the notice must still stand.
        Step(29);
        Assert.Equal("FINISH THE HAND", _box.Text);

        // Pressed again while it stands, the notice runs anew and still gives way to the hint.
        _box.Notify("FINISH THE HAND", 3f);
        // Counted from the first press, 58 frames have passed; the notice still stands only
        // because the second press restarted its time. The message to return to must stay the hint
        // and not become the notice itself.
        Step(29);
        Assert.Equal("FINISH THE HAND", _box.Text);
        Step(2);
        Assert.Equal("TOUCH CARD TO HOLD", _box.Text);
        Step(20);
        Assert.Equal("TOUCH CARD TO HOLD", _label.Text);
    }

    [Fact]
    public void AMessageSetWhileANoticeStandsIsKept()
    {
        _box.Text = "TOUCH CARD TO HOLD";
        _box.Notify("FINISH THE HAND", 1f);
        Step(5);

        _box.Text = "PAID 7";
        // The notice would have run out after 10 frames; stepping well past that shows that its
        // end does not bring the old hint back over the newer message.
        Step(20);

        Assert.Equal("PAID 7", _box.Text);
    }

    /// <summary>
    /// Each frame lasts 0.1 seconds, so the frame counts in the tests are tenths of a second.
    /// </summary>
    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _runtime.Step(0.1f);
        }
    }
}
