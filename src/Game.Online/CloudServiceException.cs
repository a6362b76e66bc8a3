namespace Game.Online;

/// <summary>
/// An online service refused a request, sent an answer that is not one of its own, or kept failing
/// after every retry. The message names the service and the fault, never a token or a key.
/// </summary>
internal sealed class CloudServiceException : Exception
{
    public CloudServiceException()
    {
    }

    public CloudServiceException(string message)
        : base(message)
    {
    }

    public CloudServiceException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public CloudServiceException(string message, string? errorCode, bool isTransient, Exception? innerException = null)
        : base(message, innerException)
    {
        ErrorCode = errorCode;
        IsTransient = isTransient;
    }

    /// <summary>The service's own name for the fault ("NotAuthorizedException"), when it gave one.</summary>
    public string? ErrorCode { get; }

    /// <summary>The fault may pass by itself: the same request may succeed later.</summary>
    public bool IsTransient { get; }
}
