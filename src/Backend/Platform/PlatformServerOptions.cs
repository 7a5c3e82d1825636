namespace Trovala.Backend.Platform;

/// <summary>How to run the platform stand-in. Everything left null comes from the seed folder's "server.json".</summary>
public sealed class PlatformServerOptions
{
    /// <summary>Folder of the database file; made owner-only. Null: the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Folder of the seed JSON. Null: "assets/backend" beside the program or in a folder above it.</summary>
    public string? SeedFolder { get; set; }

    /// <summary>Loopback port to listen on; 0 takes any free port (see <see cref="PlatformServer.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>Expected "X-project-id".</summary>
    public string? ProjectId { get; set; }

    /// <summary>Expected "X-project-web-key".</summary>
    public string? WebKey { get; set; }

    /// <summary>Key (base64) of the Facebook and Google sign-in stand-in tokens.</summary>
    public string? SignInKey { get; set; }

    /// <summary>Key (base64) of the desktop store stand-in's receipts.</summary>
    public string? ReceiptKey { get; set; }

    /// <summary>How long a login token lives (30 days in the seed).</summary>
    public TimeSpan? TokenLifetime { get; set; }

    /// <summary>Largest accepted request body (1 MB in the seed).</summary>
    public long? MaxBodyBytes { get; set; }

    /// <summary>How many analytics events and support tickets are kept, per player and in all ("kept_rows" of the seed).</summary>
    public Seed.KeptRows? KeptRows { get; set; }

    /// <summary>Game-server address and port handed out in the settings record ("sever_ip", "sever_port").</summary>
    public string? GameServerHost { get; set; }

    public int? GameServerPort { get; set; }

    /// <summary>Download root handed out in the settings record ("cdn_root"); "{platform}" becomes this server's URL.</summary>
    public string? CdnRoot { get; set; }

    /// <summary>
    /// A tournament pool and weekly slot the settings record carries besides the seed's (the game server's demo
    /// round, so the lobby's schedule lists the round the arena runs).
    /// </summary>
    public (System.Text.Json.Nodes.JsonObject Pool, System.Text.Json.Nodes.JsonObject Slot)? ExtraTournament { get; set; }

    /// <summary>The platform's clock (token expiry, bonus and mission days). Null: the system clock.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Faults for tests. Null: none can be set.</summary>
    public PlatformFaults? Faults { get; set; }

    /// <summary>Receives the server's log lines (never a token or a key). Null: silent.</summary>
    public Action<string>? Log { get; set; }
}
