/*
 * Wraps HttpListener for the fakes and the proxy: the constructor starts listening, AcceptAsync
 * takes requests in a loop, and ServeAsync runs the handler and closes the response. Handlers only
 * fill in the response and may throw.
 */
using System.Net;

namespace Game.Tests.Session.Online;

/// <summary>A small HTTP server on a free loopback port, answering each request with a handler.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, CancellationToken, Task> _handle;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<HttpListenerContext, CancellationToken, Task> handle)
    {
        _handle = handle;
        int port = MotoServer.FreePort();
        Address = new Uri($"http://127.0.0.1:{port}/");
        // The prefix must end in a slash, which Address does.
        _listener.Prefixes.Add(Address.AbsoluteUri);
        _listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address { get; }

    public void Dispose()
    {
        // Cancelling first tells running handlers and the loop to stop; closing the listener then
        // makes the pending GetContextAsync throw, which ends AcceptAsync.
        _stop.Cancel();
        _listener.Close();
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a request that is held open doesn't keep the next from being
            // accepted. Handlers can therefore run at the same time and must guard shared state.
            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        try
        {
            await _handle(context, _stop.Token);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // A client that gave up, or a server shutting down: nothing to answer.
            try
            {
                context.Response.StatusCode = 500;
            }
            catch (InvalidOperationException)
            {
            }
        }
        finally
        {
            // Runs after success and failure alike; closing may fail when the client has gone or
            // the handler aborted the response.
            try
            {
                context.Response.Close();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
    }
}
