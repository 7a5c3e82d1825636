/*
 * Serialises the seed's fixed records into ready reply bytes once, at construction, so a request
 * can be answered without building the JSON again. The settings record has to wait, because its
 * download root may contain the server's own URL. PlatformServer.StartAsync therefore calls
 * BindAddress once the port is known, and SettingsEnvelope throws until that has happened.
 */
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Http;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform;

/// <summary>What every request handler shares: the database, the seed, the settings and the clock.</summary>
public sealed class PlatformState
{
    private byte[]? _settingsEnvelope;

    internal PlatformState(PlatformServerOptions options, ServerSettings settings, SeedData seed, PlatformDatabase database)
    {
        Options = options;
        Settings = settings;
        Seed = seed;
        Database = database;
        Clock = options.Clock ?? TimeProvider.System;
        Faults = options.Faults ?? new PlatformFaults();
        // The bytes are fixed here, so changing a seed node afterwards does not alter what these
        // envelopes hold.
        ConfigEnvelope = Reply.Success(seed.Config);
        ContentsEnvelope = Reply.Success(seed.Contents);
        ProgressionsEnvelope = Reply.Success(seed.Progressions);
        StoreEnvelope = Reply.Success(seed.Store);
        HotUpdateEnvelope = Reply.Success(seed.HotUpdate);
    }

    public PlatformServerOptions Options { get; }
    public ServerSettings Settings { get; }
    public SeedData Seed { get; }
    public PlatformDatabase Database { get; }
    public TimeProvider Clock { get; }
    public PlatformFaults Faults { get; }

    public byte[] ConfigEnvelope { get; }
    public byte[] ContentsEnvelope { get; }
    public byte[] ProgressionsEnvelope { get; }
    public byte[] StoreEnvelope { get; }
    public byte[] HotUpdateEnvelope { get; }

    public byte[] SettingsEnvelope => _settingsEnvelope ?? throw new InvalidOperationException("The server has not started.");

    public DateTimeOffset Now => Clock.GetUtcNow();

    public void Log(string line) => Options.Log?.Invoke(line);

    /// <summary>
    /// Builds the settings record once the server's address is known: the game-server address and the
    /// download root can be replaced by options, and "{platform}" in the download root becomes this server's URL.
    /// </summary>
    internal void BindAddress(string baseUrl)
    {
        // The changes go into a deep clone, so the seed stays as loaded and another call would not
        // add the extra tournament twice.
        var settings = (JsonObject)Seed.Settings.DeepClone();
        // SeedData's constructor has already refused a seed without this object, so the cast
        // holds.
        var details = (JsonObject)settings["gameBasicDetails"]!;
        if (Options.GameServerHost is { } host)
            details["sever_ip"] = host;
        if (Options.GameServerPort is { } port)
            details["sever_port"] = port;
        if (Options.ExtraTournament is { } extra)
        {
            // A missing or non-array value is replaced by an empty array, written back into the
            // record before anything is added.
            if (details["tournament_pools"] is not JsonArray pools) details["tournament_pools"] = pools = [];
            if (details["tournament_rounds"] is not JsonArray slots) details["tournament_rounds"] = slots = [];
            // A JSON node can have only one parent, so clones are added and the nodes in the
            // options stay free for reuse.
            pools.Add(extra.Pool.DeepClone());
            slots.Add(extra.Slot.DeepClone());
        }
        // Only null falls through to the seed, so an empty CdnRoot option still wins; with neither
        // set, the record gets an empty text.
        var cdn = Options.CdnRoot ?? SeedData.TextOf(details["cdn_root"]) ?? "";
        details["cdn_root"] = cdn.Replace("{platform}", baseUrl, StringComparison.Ordinal);
        _settingsEnvelope = Reply.Success(settings);
    }
}
