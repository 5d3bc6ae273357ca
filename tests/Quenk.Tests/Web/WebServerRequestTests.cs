/*
 * Runs WebServerRequest against a local HTTP server and checks which handlers it calls, in what
 * order, and what it logs. Each test goes through Run, which wires handlers that record their
 * calls into an Outcome, sends the request and polls the shared client until the exit handler has
 * run. Success gives complete then exit, failure gives error, fail, exit. The routes set up in
 * InitializeAsync supply the good answers, the bad ones and an encrypted echo.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.Web;
using Quenk.Tests.Support;

namespace Quenk.Tests.Web;

public sealed class WebServerRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Marker texts placed in what is sent and in what the server answers, so that finding either
    /// one in a log line proves a leak.
    /// </summary>
    private const string SECRET = "account-key-7f3a";
    private const string ANSWER_SECRET = "answer-body-secret";

    /// <summary>
    /// Used by both the /echo route and the requests under test, so each end can decrypt what the
    /// other encrypted.
    /// </summary>
    private readonly AES _aes = new(NetworkSecurity.DEFAULT_TRANSPORT_KEY);
    private readonly HttpWebClient _client = new();
    private LocalHttpServer _server = null!;
    /// <summary>
    /// Set by the /echo route before it answers, so it is filled in by the time a completed request
    /// returns from Run.
    /// </summary>
    private string? _lastPostedData;

    public async ValueTask InitializeAsync()
    {
        _server = await LocalHttpServer.StartAsync(app =>
        {
            app.MapGet("/value", () => Results.Text("{\"result\":{\"name\":\"orvane\",\"level\":3},\"list\":[1,2]}", "application/json"));
            app.MapGet("/missing", () => Results.Text(ANSWER_SECRET, statusCode: 404));
            app.MapGet("/notjson", () => Results.Text("plain " + ANSWER_SECRET));
            app.MapGet("/array", () => Results.Text("[1,2]"));
            app.MapGet("/empty", () => Results.Text(string.Empty));
            app.MapPost("/echo", async (HttpRequest request) =>
            {
                // The route works only if the post is a form whose data field decrypts to a JSON
                // object; anything else throws here and the request would not complete.
                IFormCollection form = await request.ReadFormAsync();
                _lastPostedData = form[WebServerRequest.DATA_FIELD];
                JObject posted = JObject.Parse(_aes.Decrypt(_lastPostedData!));
                var answer = new JObject { ["echo"] = posted, ["ok"] = true };
                return Results.Text(_aes.Encrypt(answer.ToString()));
            });
            app.MapPost("/fail", () => Results.Text(ANSWER_SECRET, statusCode: 500));
        });
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, since its /echo route uses the cipher.
        await _server.DisposeAsync();
        _client.Dispose();
        _aes.Dispose();
    }

    /// <summary>
    /// The path selects a token in the answer. A string arrives without its quotes, a number as its
    /// text, and an object as JSON without spaces. Indexes start at 0, so list[1] in [1,2] gives 2.
    /// </summary>
    [Theory]
    [InlineData("result.name", "orvane")]
    [InlineData("result.level", "3")]
    [InlineData("list[1]", "2")]
    [InlineData("result", "{\"name\":\"orvane\",\"level\":3}")]
    public void Get_completes_with_the_value_at_the_result_path(string path, string expected)
    {
        Outcome outcome = Run(r => r.SendGet(_server.Url("/value"), path));

        Assert.Equal(new[] { "complete:" + expected, "exit" }, outcome.Calls);
    }

    [Fact]
    public void Get_without_result_path_completes_with_nothing_and_exits()
    {
        Outcome outcome = Run(r => r.SendGet(_server.Url("/value"), null));

        // With no path there is nothing to look up, so the request still succeeds but hands over
        // null, which Run records as <null>.
        Assert.Equal(new[] { "complete:<null>", "exit" }, outcome.Calls);
    }

    [Fact]
    public void Post_sends_encrypted_json_in_the_data_field_and_reads_the_decrypted_answer()
    {
        Outcome outcome = Run(
            r => r.SendPost(_server.Url("/echo"), new { Name = "Alice", Key = SECRET }, "echo.Name"),
            r => r.Encryptor = _aes);

        Assert.Equal(new[] { "complete:Alice", "exit" }, outcome.Calls);
        Assert.NotNull(_lastPostedData);
        Assert.DoesNotContain("Alice", _lastPostedData, StringComparison.Ordinal);
        // Pins the exact plain text: property names as declared, in declaration order, without
        // spaces.
        Assert.Equal("{\"Name\":\"Alice\",\"Key\":\"" + SECRET + "\"}", _aes.Decrypt(_lastPostedData!));
    }

    /// <summary>
    /// Only /missing fails by its HTTP status. The others answer 200 and fail on the body: not
    /// JSON, an array instead of an object, empty, or lacking the requested path.
    /// </summary>
    [Theory]
    [InlineData("/missing", "result", "HTTP error", "404 Not Found")]
    [InlineData("/notjson", "result", "Answer is not a JSON object", "200 OK")]
    [InlineData("/array", "result", "Answer is not a JSON object", "200 OK")]
    [InlineData("/empty", "result", "Response is NULL", "200 OK")]
    [InlineData("/value", "nothing.here", "No value at result path 'nothing.here'", "200 OK")]
    public void A_failed_get_reports_address_status_and_reason_then_fails_and_exits(string path, string resultPath, string reason, string status)
    {
        // The token is in the query string, and the address expected in the error text below ends
        // at the path, so the query must be cut off before reporting.
        Outcome outcome = Run(r => r.SendGet(_server.Url(path) + "?token=" + SECRET, resultPath));

        Assert.Equal(new[] { "error", "fail", "exit" }, outcome.Calls);
        string expected = "WebServerRequest ERROR:\n reason = " + reason;
        Assert.StartsWith(expected, outcome.ErrorText, StringComparison.Ordinal);
        Assert.EndsWith("\nrequest url = " + _server.Url(path) + "\nstatus = " + status, outcome.ErrorText, StringComparison.Ordinal);
        // The same text goes to the error handler and to the log, so the check for secrets covers
        // both.
        Assert.True(outcome.Log.Contains(outcome.ErrorText!, Log.Level.Error));
        AssertNoSecretLogged(outcome);
    }

    [Fact]
    public void A_failed_post_logs_neither_the_posted_data_nor_the_answer()
    {
        Outcome outcome = Run(
            r => r.SendPost(_server.Url("/fail"), new { Key = SECRET }, "result"),
            r => r.Encryptor = _aes);

        Assert.Equal(new[] { "error", "fail", "exit" }, outcome.Calls);
        Assert.EndsWith("status = 500 Internal Server Error", outcome.ErrorText, StringComparison.Ordinal);
        Assert.True(outcome.Log.Contains(outcome.ErrorText!, Log.Level.Error));
        string posted = _aes.Encrypt("{\"Key\":\"" + SECRET + "\"}");
        Assert.DoesNotContain(outcome.Log.Lines, l => l.Message.Contains(posted, StringComparison.Ordinal));
        AssertNoSecretLogged(outcome);
    }

    [Fact]
    public void An_unreachable_server_reports_no_status()
    {
        int closedPort = FreePort();
        // Nothing listens on the port, so no HTTP answer arrives and there is no status code to
        // report.
        Outcome outcome = Run(r => r.SendGet("http://127.0.0.1:" + closedPort + "/value", "result"));

        Assert.Equal(new[] { "error", "fail", "exit" }, outcome.Calls);
        Assert.Contains("request url = http://127.0.0.1:" + closedPort + "/value", outcome.ErrorText, StringComparison.Ordinal);
        Assert.EndsWith("status = none", outcome.ErrorText, StringComparison.Ordinal);
        Assert.True(outcome.Log.Contains(outcome.ErrorText!, Log.Level.Error));
    }

    [Fact]
    public void A_request_that_cannot_start_fails_and_exits_once()
    {
        Outcome outcome = Run(r => r.SendGet("not a url", "result"));

        // Comparing the whole list shows that exit comes once even when the failure happens inside
        // the send call itself.
        Assert.Equal(new[] { "error", "fail", "exit" }, outcome.Calls);
        Assert.Contains("request url = not a url", outcome.ErrorText, StringComparison.Ordinal);
        Assert.True(outcome.Log.Contains(outcome.ErrorText!, Log.Level.Error));
    }

    [Fact]
    public void A_request_object_sends_only_once()
    {
        Outcome outcome = Run(r =>
        {
            r.SendGet(_server.Url("/value"), "result.name");
            r.SendGet(_server.Url("/value"), "result.name");
        });

        // The second send is refused with a log entry only: it calls no handler and does not
        // disturb the first request, which still completes.
        Assert.Equal(new[] { "complete:orvane", "exit" }, outcome.Calls);
        Assert.True(outcome.Log.Contains("WebServerRequest is sent already", Log.Level.Error));
    }

    private static void AssertNoSecretLogged(Outcome outcome)
    {
        Assert.DoesNotContain(outcome.Log.Lines, l => l.Message.Contains(SECRET, StringComparison.Ordinal));
        Assert.DoesNotContain(outcome.Log.Lines, l => l.Message.Contains(ANSWER_SECRET, StringComparison.Ordinal));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is closed on return, so the number
        // is known and nothing listens on it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private Outcome Run(Action<WebServerRequest> send, Action<WebServerRequest>? configure = null)
    {
        // The capture starts before the request exists, so errors logged while it is being sent
        // are caught too.
        var outcome = new Outcome(LogCapture.Begin());
        try
        {
            var request = new WebServerRequest(_client)
            {
                ErrorHandler = text =>
                {
                    outcome.ErrorText = text;
                    outcome.Calls.Add("error");
                },
                OnComplete = value => outcome.Calls.Add("complete:" + (value ?? "<null>")),
                OnFail = () => outcome.Calls.Add("fail"),
                OnExit = () => outcome.Calls.Add("exit"),
            };
            configure?.Invoke(request);
            send(request);
            // The client is polled while waiting, as its requests advance through Poll. Waiting
            // for Pending to reach 0 as well as for exit keeps a request from running on into the
            // next use of the client.
            Wait.Until(() => outcome.Calls.Contains("exit") && _client.Pending == 0, "the request to end", () => _client.Poll());
        }
        finally
        {
            // Ends the capture even when the wait fails. The tests read the captured lines after
            // this point.
            outcome.Log.Dispose();
        }

        return outcome;
    }

    private sealed class Outcome(LogCapture log)
    {
        public LogCapture Log { get; } = log;

        /// <summary>
        /// Handler calls in the order they came, so a test can check order and repetition with one
        /// comparison.
        /// </summary>
        public List<string> Calls { get; } = new();

        public string? ErrorText { get; set; }
    }
}
