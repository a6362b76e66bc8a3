using System.Globalization;
using System.Net.Sockets;
using Engine;

namespace Game.Online;

/// <summary>Runs one request under a <see cref="RetryPolicy"/>.</summary>
internal static class Retrying
{
    /// <summary>
    /// Runs <paramref name="attempt"/> until it succeeds, fails for good, or has used its tries.
    /// Each try gets its own timeout; a passing fault is retried after a growing wait, and the
    /// last one is reported as a transient <see cref="CloudServiceException"/> naming
    /// <paramref name="service"/>. Cancelling <paramref name="cancellationToken"/> stops at once.
    /// </summary>
    public static async Task<T> RunAsync<T>(
        string service,
        RetryPolicy policy,
        TimeProvider time,
        Func<CancellationToken, Task<T>> attempt,
        Func<Exception, bool> isTransient,
        CancellationToken cancellationToken)
    {
        for (int tries = 1; ; tries++)
        {
            Exception fault;
            using (var timeout = new CancellationTokenSource(policy.AttemptTimeout, time))
            using (var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token))
            {
                try
                {
                    return await attempt(linked.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException exception) when (!cancellationToken.IsCancellationRequested)
                {
                    fault = new TimeoutException(
                        string.Create(
                            CultureInfo.InvariantCulture,
                            $"no answer within {policy.AttemptTimeout.TotalSeconds:0.###} s"),
                        exception);
                }
                catch (Exception exception) when (!cancellationToken.IsCancellationRequested
                                                  && (isTransient(exception)
                                                      || (exception is not CloudServiceException && IsNetworkFault(exception))))
                {
                    fault = exception;
                }
            }

            if (tries >= policy.MaxAttempts)
            {
                throw new CloudServiceException(
                    $"{service} failed {tries} times in a row; last: {Describe(fault)}", null, isTransient: true, fault);
            }

            TimeSpan delay = policy.DelayAfter(tries);
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"{service} failed ({Describe(fault)}); trying again in {delay.TotalSeconds:0.##} s ({tries} of {policy.MaxAttempts})."));
            await Task.Delay(delay, time, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>A refused or dropped connection, wherever the client library wrapped it.</summary>
    public static bool IsNetworkFault(Exception exception)
    {
        for (Exception? inner = exception; inner is not null; inner = inner.InnerException)
        {
            if (inner is HttpRequestException or SocketException or IOException)
            {
                return true;
            }
        }

        return false;
    }

    private static string Describe(Exception fault) =>
        fault switch
        {
            TimeoutException => fault.Message,
            CloudServiceException => fault.Message,
            HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => "the connection was refused or lost",
            _ => $"{fault.GetType().Name}: {fault.Message}",
        };
}
