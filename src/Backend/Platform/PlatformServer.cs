using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trovala.Backend.Platform.Http;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform;

/// <summary>
/// The loopback stand-in of the platform's REST service: every path the client calls, on 127.0.0.1, with its
/// state in a SQLite file.
/// </summary>
public sealed class PlatformServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly PlatformState _state;
    private readonly Pipeline _pipeline;
    private bool _stopped;

    private PlatformServer(WebApplication app, PlatformState state, Pipeline pipeline, string baseUrl, int port)
    {
        _app = app;
        _state = state;
        _pipeline = pipeline;
        BaseUrl = baseUrl;
        Port = port;
        Data = new PlatformData(state);
    }

    /// <summary>The address to put in front of every path, without a trailing slash (http://127.0.0.1:port).</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>The project id the server expects in "X-project-id".</summary>
    public string ProjectId => _state.Settings.ProjectId;

    /// <summary>The web key the server expects in "X-project-web-key". Keep it out of logs.</summary>
    public string WebKey => _state.Settings.WebKey;

    /// <summary>The state behind the REST paths, for the game-server stand-in and for tests.</summary>
    public PlatformData Data { get; }

    public PlatformFaults Faults => _state.Faults;

    public string DatabasePath => _state.Database.FilePath;

    public static async Task<PlatformServer> StartAsync(PlatformServerOptions options, CancellationToken cancel = default)
    {
        var state = PlatformData.CreateState(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(PlatformServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Bodies over the platform's limit are refused by the pipeline, which reads and drops this much more so
            // the client hears the refusal (see Pipeline.TooLarge).
            kestrel.Limits.MaxRequestBodySize = state.Settings.MaxBodyBytes + Pipeline.MaxDrainBytes;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });

        var app = builder.Build();
        var pipeline = new Pipeline(state);
        app.Use(pipeline.Boundary);
        app.Use(pipeline.Faults);
        app.Use(pipeline.Project);
        foreach (var route in AllRoutes())
            app.Map(route.Path, pipeline.Endpoint(route));
        app.MapGet(CdnRoutes.Pattern, new CdnRoutes(state).Serve);
        app.MapFallback(Pipeline.NotFound);

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            pipeline.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        var baseUrl = $"http://127.0.0.1:{port}";
        state.BindAddress(baseUrl);
        state.Log($"Platform stand-in listening on {baseUrl}");
        return new PlatformServer(app, state, pipeline, baseUrl, port);
    }

    /// <summary>Every path the platform serves, in the order of its areas.</summary>
    public static IReadOnlyList<string> Paths { get; } = AllRoutes().Select(r => r.Path).ToList();

    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _pipeline.Dispose();
        _state.Database.Release();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private static IEnumerable<Route> AllRoutes() =>
        RecordRoutes.All()
            .Concat(LoginRoutes.All())
            .Concat(PlayerRoutes.All())
            .Concat(LiveRoutes.All())
            .Concat(PurchaseRoutes.All())
            .Concat(EventRoutes.All())
            .Concat(SupportRoutes.All())
            .Concat(StandInRoutes.All());
}
