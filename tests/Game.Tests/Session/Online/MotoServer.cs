/*
 * Runs one moto_server process as a test fixture: InitializeAsync takes a free port, starts the
 * executable found on the PATH and returns once the server answers over HTTP. From then on
 * Endpoint is the address on which the table, identity pool and client helpers build their
 * requests, so they are of use only after initialisation. Where no executable is found,
 * initialisation returns without a process, and the test attributes read IsInstalled and
 * SkipReason to skip their tests. DisposeAsync ends the process and the HttpClient.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Amazon.DynamoDBv2;
using Amazon.DynamoDBv2.Model;
using Amazon.Runtime;

namespace Game.Tests.Session.Online;

/// <summary>
/// A local stand-in of the identity and records services (moto_server), started once for the
/// tests that need it on a free loopback port and stopped at the end, one for each class of them so that
/// the classes run side by side (each test makes tables and pools of its own). Without moto_server on the
/// PATH those tests are skipped.
/// </summary>
public sealed class MotoServer : IAsyncLifetime
{
    public const string Region = "us-east-1";

    /// <summary>
    /// The PATH is searched on first use and the result kept, a null included, so the attributes
    /// and the fixture agree on whether the server is there.
    /// </summary>
    private static readonly Lazy<string?> Executable = new(FindExecutable);

    private Process? _process;

    public static bool IsInstalled => Executable.Value is not null;

    public static string SkipReason =>
        "moto_server is not installed (it serves the identity and records services on loopback for these tests).";

    /// <summary>
    /// Holds a placeholder on port 1 until InitializeAsync has started the server and put the
    /// chosen port in.
    /// </summary>
    public Uri Endpoint { get; private set; } = new("http://127.0.0.1:1/");

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public async ValueTask InitializeAsync()
    {
        if (Executable.Value is not { } executable)
        {
            return;
        }

        int port = FreePort();
        var start = new ProcessStartInfo(executable)
        {
            ArgumentList = { "-H", "127.0.0.1", "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _process = Process.Start(start) ?? throw new InvalidOperationException("moto_server did not start.");
        // Both streams are redirected, so they have to be read: with empty handlers the output is
        // drained and dropped, and the server can't block on a full pipe.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Endpoint = new Uri($"http://127.0.0.1:{port}/");

        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Any HTTP answer, an error status included, means the server is listening. A refused
        // connection throws HttpRequestException and is tried again after 100 ms; once 60 seconds
        // have passed or the process has exited, the filter is false and the exception leaves the
        // method, failing the fixture.
        while (true)
        {
            try
            {
                using HttpResponseMessage answer = await Http.GetAsync(new Uri(Endpoint, "moto-api/"));
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline && !_process.HasExited)
            {
                await Task.Delay(100);
            }
        }
    }

    public ValueTask DisposeAsync()
    {
        if (_process is { HasExited: false })
        {
            // The whole tree is killed because the executable may be a launcher whose child holds
            // the port.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process?.Dispose();
        Http.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>A new table with the records' key schema, named uniquely so tests never share data.</summary>
    public async Task<string> CreateTableAsync()
    {
        string name = "records-" + Guid.NewGuid().ToString("N");
        using AmazonDynamoDBClient client = AdminClient();
        await client.CreateTableAsync(new CreateTableRequest
        {
            TableName = name,
            BillingMode = BillingMode.PAY_PER_REQUEST,
            AttributeDefinitions =
            [
                new AttributeDefinition("IdentityId", ScalarAttributeType.S),
                new AttributeDefinition("RecordId", ScalarAttributeType.S),
            ],
            KeySchema =
            [
                new KeySchemaElement("IdentityId", KeyType.HASH),
                new KeySchemaElement("RecordId", KeyType.RANGE),
            ],
        });
        return name;
    }

    /// <summary>A new identity pool that allows guests.</summary>
    public async Task<string> CreateIdentityPoolAsync()
    {
        // The pool is made with a plain JSON request, without an SDK client: the operation is
        // named in the X-Amz-Target header, and the content type is replaced below because
        // StringContent sets text/plain.
        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint);
        request.Headers.Add("X-Amz-Target", "AWSCognitoIdentityService.CreateIdentityPool");
        request.Content = new StringContent(
            $$"""{"IdentityPoolName":"players{{Guid.NewGuid():N}}","AllowUnauthenticatedIdentities":true}""", Encoding.UTF8);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
        using HttpResponseMessage answer = await Http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        using JsonDocument pool = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return pool.RootElement.GetProperty("IdentityPoolId").GetString()!;
    }

    /// <summary>A client of the records service for the tests' own look at the table.</summary>
    public AmazonDynamoDBClient AdminClient() =>
        new(new BasicAWSCredentials("test", "test"), new AmazonDynamoDBConfig
        {
            ServiceURL = Endpoint.AbsoluteUri,
            AuthenticationRegion = Region,
        });

    /// <summary>
    /// Binding to port 0 makes the operating system choose an unused port; the listener is closed
    /// on return so that the server can bind to it.
    /// </summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? FindExecutable()
    {
        // Folders are tried in PATH order and the first hit wins; empty entries, as in
        // "/bin::/usr/bin", are passed over.
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, "moto_server")))
            {
                return Path.Combine(folder, "moto_server");
            }
        }

        return null;
    }
}
