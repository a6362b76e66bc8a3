namespace Game.Tests.Session.Online;

/// <summary>What <see cref="FaultProxy"/> does to a request in place of forwarding it.</summary>
public enum Fault
{
    /// <summary>Holds the request past the client's timeout, answering nothing.</summary>
    Timeout,

    /// <summary>Answers as a throttled service does.</summary>
    Throttling,

    /// <summary>Answers HTTP 500.</summary>
    ServerError,

    /// <summary>Breaks the connection off in the middle of the answer.</summary>
    DroppedConnection,

    /// <summary>Forwards the request, so the service carries it out, and then breaks the connection off before the answer.</summary>
    AnswerLost,
}
