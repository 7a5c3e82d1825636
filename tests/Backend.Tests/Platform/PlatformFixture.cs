/*
 * Starts a platform server for a test and gives it the means to call it, move its time and inspect
 * its store. StartAsync prepares folder, clock and faults, starts the server and wraps it in a
 * fixture; GetAsync and PostAsync build a request with Request, send it and hand back an Answer.
 * Tests then call Ok or Refused on the Answer, which check the reply's envelope before giving out
 * its content. A fixture must be disposed, as that stops the server and removes a folder it made
 * itself.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.TestSupport;

namespace Trovala.Backend.Tests.Platform;

/// <summary>One real platform stand-in on a free loopback port, with its own data folder, clock and faults.</summary>
public sealed class PlatformFixture : IAsyncDisposable
{
    /// <summary>
    /// A fixed starting time, so that tests can work out exact expiry times from it.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// True only when StartAsync made the folder. One passed in by a caller is left in place for
    /// that caller to remove.
    /// </summary>
    private readonly bool _ownsFolder;

    /// <summary>
    /// Private because it needs a server that is already running: with port 0 the address is known
    /// only after the start.
    /// </summary>
    private PlatformFixture(PlatformServer server, TempFolder? folder, string dataFolder, ManualClock clock, PlatformFaults faults)
    {
        Server = server;
        Folder = folder;
        _ownsFolder = folder is not null;
        DataFolder = dataFolder;
        Clock = clock;
        Faults = faults;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>
    /// RestartAsync replaces this and Http, so read them from the fixture after a restart; a
    /// reference kept from before belongs to the stopped server.
    /// </summary>
    public PlatformServer Server { get; private set; }
    public TempFolder? Folder { get; }
    public string DataFolder { get; }
    public ManualClock Clock { get; }
    public PlatformFaults Faults { get; }
    public HttpClient Http { get; private set; }

    public static async Task<PlatformFixture> StartAsync(string? dataFolder = null, ManualClock? clock = null,
        Action<PlatformServerOptions>? configure = null)
    {
        var folder = dataFolder is null ? new TempFolder() : null;
        var data = dataFolder ?? folder!.Path;
        clock ??= new ManualClock(Start);
        var faults = new PlatformFaults();
        var options = new PlatformServerOptions { DataFolder = data, Port = 0, Clock = clock, Faults = faults };
        // Runs last and can therefore change any option, such as the log. The fixture's own
        // properties keep the folder, clock and faults made above, so a hook should leave those
        // three alone.
        configure?.Invoke(options);
        var server = await PlatformServer.StartAsync(options);
        return new PlatformFixture(server, folder, data, clock, faults);
    }

    /// <summary>Stops the server and starts a new one on the same data folder and clock.</summary>
    public async Task RestartAsync()
    {
        // The old server has to stop before another opens the same data folder.
        await Server.StopAsync();
        Http.Dispose();
        // Only folder, clock and faults are handed on; options set by a configure hook are not.
        // Port 0 may give a different port, hence the new client below.
        Server = await PlatformServer.StartAsync(new PlatformServerOptions
        { DataFolder = DataFolder, Port = 0, Clock = Clock, Faults = Faults });
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public HttpRequestMessage Request(HttpMethod method, string path, string? token = null, string? body = null,
        bool projectHeaders = true)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (projectHeaders)
        {
            request.Headers.Add("X-project-id", Server.ProjectId);
            request.Headers.Add("X-project-web-key", Server.WebKey);
        }
        // Without a token the header is still sent, as "Bearer " with nothing after it. Skipping
        // validation lets tests send malformed tokens that the typed header might reject.
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (token ?? ""));
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return request;
    }

    public async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        // The text is read in full before the response is disposed, so an Answer can be examined
        // at any time.
        var text = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, text);
    }

    public Task<Answer> GetAsync(string path, string? token = null) => SendAsync(Request(HttpMethod.Get, path, token));

    public Task<Answer> PostAsync(string path, JsonNode body, string? token = null) =>
        SendAsync(Request(HttpMethod.Post, path, token, body.ToJsonString()));

    /// <summary>
    /// Builds a new object on each call, so callers may add fields to it, as SignInBody does,
    /// without affecting other tests.
    /// </summary>
    public static JsonObject DeviceBody(string deviceId) => new()
    {
        ["device_id"] = deviceId,
        ["device"] = "test-machine",
        ["version"] = "1.0.0",
        ["build"] = "-1",
        ["language"] = "pt-BR",
        ["country"] = "",
        ["currency"] = "",
        ["platform"] = "LinuxPlayer",
        ["agent"] = "",
        ["advertiser_id"] = "",
    };

    /// <summary>Signs in as the guest of a device and gives the token and player id.</summary>
    public async Task<(string Token, int PlayerId)> LoginGuestAsync(string deviceId)
    {
        var answer = await PostAsync("/login/guest", DeviceBody(deviceId));
        var data = answer.Ok();
        return (data["token"]!.GetValue<string>(), data["player_id"]!.GetValue<int>());
    }

    public async ValueTask DisposeAsync()
    {
        // The folder goes last, because the server works in it until it has stopped.
        Http.Dispose();
        await Server.StopAsync();
        if (_ownsFolder)
            Folder!.Dispose();
    }
}

/// <summary>A reply: its status and text, read as the platform's envelope on demand.</summary>
public sealed record Answer(HttpStatusCode Status, string Text)
{
    /// <summary>
    /// Parses the text anew on each read, so the checks below keep it in a local. Valid JSON of
    /// another kind, such as an array, fails here with the reply in the message.
    /// </summary>
    public JsonObject Envelope => JsonNode.Parse(Text) as JsonObject
                                  ?? throw new Xunit.Sdk.XunitException("The reply is not a JSON object: " + Text);

    /// <summary>The "data" of a successful reply; fails the test with the reply text otherwise.</summary>
    public JsonObject Ok()
    {
        // Both checks are needed, since some refusals also come with HTTP 200 and differ only in
        // "success".
        Assert.True(Status == HttpStatusCode.OK, $"HTTP {(int)Status}: {Text}");
        var envelope = Envelope;
        Assert.True(envelope["success"]!.GetValue<bool>(), Text);
        Assert.Equal(0, envelope["code"]!.GetValue<int>());
        return (JsonObject)envelope["data"]!;
    }

    /// <summary>Checks a refusal: the status, "success" false and a short message; gives the message.</summary>
    public string Refused(HttpStatusCode status)
    {
        // The expected status may be OK: a bad reward claim is refused with HTTP 200, so the
        // envelope has to show the failure.
        Assert.True(Status == status, $"expected HTTP {(int)status}, got {(int)Status}: {Text}");
        var envelope = Envelope;
        Assert.False(envelope["success"]!.GetValue<bool>());
        Assert.NotEqual(0, envelope["code"]!.GetValue<int>());
        var message = envelope["data"]!["message"]!.GetValue<string>();
        Assert.InRange(message.Length, 1, 80);
        // Lines of a .NET stack trace contain " at ", so this and the limit of 80 characters catch
        // exception text sent to a client.
        Assert.DoesNotContain(" at ", message);
        return message;
    }
}
