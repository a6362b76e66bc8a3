using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Session.Online;

/// <summary>
/// Stands between the game and a service on loopback: forwards every request, except those it
/// is told to fail, which meet the fault instead. Counts the requests of each operation.
/// The client keeps time on the proxy's fake clock: a request that meets a timeout is held while the
/// clock is moved past the client's try, and after each fault the clock runs on through the client's
/// wait before its next try, so no test waits on real seconds.
/// </summary>
internal sealed class FaultProxy : IDisposable
{
    private static readonly HashSet<string> NotCopied = new(StringComparer.OrdinalIgnoreCase)
    {
        "Host", "Connection", "Content-Length", "Transfer-Encoding", "Expect", "Keep-Alive",
    };

    private readonly Uri _target;
    private readonly HttpClient _forward = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly LoopbackHttpServer _server;
    /// <summary>Longer than any test's try: moved past it, the client has given up.</summary>
    private static readonly TimeSpan PastAnyTry = TimeSpan.FromSeconds(5);

    /// <summary>Steps the clock takes through a wait between tries; together longer than any test's longest wait.</summary>
    private static readonly TimeSpan WaitStep = TimeSpan.FromMilliseconds(10);
    private const int WaitSteps = 50;

    private readonly object _gate = new();
    private (Fault Fault, string TargetPrefix, int Remaining)? _plan;

    public FaultProxy(Uri target)
    {
        _target = target;
        _server = new LoopbackHttpServer(HandleAsync);
    }

    /// <summary>The clock the clients of this proxy keep time on, starting now.</summary>
    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow);

    public Uri Address => _server.Address;

    /// <summary>Requests seen, by their X-Amz-Target ("DynamoDB_20120810.Query", …).</summary>
    public ConcurrentQueue<string> Seen { get; } = new();

    /// <summary>Fails the next <paramref name="times"/> requests whose operation starts with <paramref name="targetPrefix"/>.</summary>
    public void Fail(Fault fault, string targetPrefix, int times = int.MaxValue)
    {
        lock (_gate)
        {
            _plan = (fault, targetPrefix, times);
        }
    }

    public void Heal()
    {
        lock (_gate)
        {
            _plan = null;
        }
    }

    public int Count(string targetPrefix) => Seen.Count(t => t.StartsWith(targetPrefix, StringComparison.Ordinal));

    public void Dispose()
    {
        _server.Dispose();
        _forward.Dispose();
    }

    private Fault? Take(string target)
    {
        lock (_gate)
        {
            if (_plan is not { } plan || plan.Remaining == 0 || !target.StartsWith(plan.TargetPrefix, StringComparison.Ordinal))
            {
                return null;
            }

            _plan = plan with { Remaining = plan.Remaining - 1 };
            return plan.Fault;
        }
    }

    /// <summary>
    /// Moves the clock on in small steps until the client's next request arrives or the longest wait is surely
    /// over (there may be no next try). The steps are small next to a try's timeout, so a try in flight is not
    /// timed out by them.
    /// </summary>
    private async Task RunClockUntilNextTryAsync(int seen, CancellationToken stop)
    {
        for (int step = 0; step < WaitSteps && Seen.Count == seen && !stop.IsCancellationRequested; step++)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(1), CancellationToken.None);
            Clock.Advance(WaitStep);
        }
    }

    private async Task HandleAsync(HttpListenerContext context, CancellationToken stop)
    {
        HttpListenerRequest request = context.Request;
        string target = request.Headers["X-Amz-Target"] ?? string.Empty;
        Seen.Enqueue(target);
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body, stop);

        Fault? fault = Take(target);

        // After a fault the clock runs through the client's wait before its next try.
        Task clockRunning = fault is null ? Task.CompletedTask : RunClockUntilNextTryAsync(Seen.Count, stop);
        switch (fault)
        {
            case Fault.Timeout:
                // No answer: the try times out on the client's clock, and the request is held until the client has moved on.
                Clock.Advance(PastAnyTry);
                await clockRunning;
                return;
            case Fault.DroppedConnection:
                // Promises more than it sends, then closes: the answer breaks off midway.
                context.Response.StatusCode = 200;
                context.Response.ContentLength64 = 1000;
                await context.Response.OutputStream.WriteAsync("{\"Identi"u8.ToArray(), stop);
                await context.Response.OutputStream.FlushAsync(stop);
                context.Response.Abort();
                return;
            case Fault.ServerError:
                await AnswerAsync(context, 500, "{\"__type\":\"InternalServerError\",\"message\":\"Internal server error\"}");
                return;
            case Fault.Throttling:
                await AnswerAsync(
                    context,
                    400,
                    target.StartsWith("DynamoDB", StringComparison.Ordinal)
                        ? "{\"__type\":\"com.amazonaws.dynamodb.v20120810#ThrottlingException\",\"message\":\"Rate of requests exceeds the allowed throughput.\"}"
                        : "{\"__type\":\"TooManyRequestsException\",\"message\":\"Rate exceeded\"}");
                return;
        }

        using var forward = new HttpRequestMessage(new HttpMethod(request.HttpMethod), new Uri(_target, request.RawUrl));
        forward.Content = new ByteArrayContent(body.ToArray());
        foreach (string name in request.Headers.AllKeys.OfType<string>())
        {
            if (NotCopied.Contains(name))
            {
                continue;
            }

            string value = request.Headers[name]!;
            if (!forward.Headers.TryAddWithoutValidation(name, value))
            {
                forward.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using HttpResponseMessage answer = await _forward.SendAsync(forward, stop);
        byte[] bytes = await answer.Content.ReadAsByteArrayAsync(stop);
        if (fault == Fault.AnswerLost)
        {
            // The service has done what was asked; the client never learns it.
            context.Response.StatusCode = 200;
            context.Response.ContentLength64 = bytes.Length + 1000;
            await context.Response.OutputStream.WriteAsync(bytes.AsMemory(0, Math.Min(8, bytes.Length)), stop);
            await context.Response.OutputStream.FlushAsync(stop);
            context.Response.Abort();
            return;
        }

        context.Response.StatusCode = (int)answer.StatusCode;
        foreach (var header in answer.Headers.Concat(answer.Content.Headers))
        {
            if (!NotCopied.Contains(header.Key))
            {
                context.Response.Headers[header.Key] = string.Join(",", header.Value);
            }
        }

        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes, stop);
    }

    private static async Task AnswerAsync(HttpListenerContext context, int status, string json)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/x-amz-json-1.0";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
    }
}
