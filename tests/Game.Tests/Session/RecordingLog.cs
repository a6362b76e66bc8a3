/*
 * Collects log calls in memory as lines prefixed with their level, in call order, for tests to
 * compare; an exception leaves only its message.
 */
using Game.Session;

namespace Game.Tests.Session;

internal sealed class RecordingLog : ICloudLog
{
    public List<string> Lines { get; } = [];

    public void Info(string message) => Lines.Add("info: " + message);

    public void Warning(string message) => Lines.Add("warning: " + message);

    public void Error(string message) => Lines.Add("error: " + message);

    public void Exception(Exception exception) => Lines.Add("exception: " + exception.Message);
}
