using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>
/// The platform's database and seed without the HTTP server, for tests that call the storage classes with a
/// time of their own. A test that needs a different seed edits a copy of the contents before it is loaded.
/// </summary>
public sealed class StorageFixture : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();

    public StorageFixture(Action<JsonObject>? editContents = null)
    {
        var seedFolder = SeedLocator.Find();
        if (editContents is not null)
            seedFolder = CopySeed(seedFolder, editContents);
        Seed = SeedData.Load(seedFolder);
        Settings = ServerSettings.Load(seedFolder, new PlatformServerOptions());
        DataFolder = Path.Combine(_folder.Path, "data");
        Database = new PlatformDatabase(DataFolder);
    }

    public SeedData Seed { get; }
    public ServerSettings Settings { get; }
    public string DataFolder { get; }
    public PlatformDatabase Database { get; }

    public int NewPlayer(string device = "device-A") =>
        Database.Write(sql => Players.Create(sql, Settings, Start, device, "pt-BR", "", "", "LinuxPlayer"));

    public PlayerRow Player(int id) => Database.Read(sql => Players.Get(sql, id))!;

    public (long Coins, long Dinero) Balances(int id)
    {
        var player = Player(id);
        return (player.Coins, player.Dinero);
    }

    public T Write<T>(Func<Sql, T> work) => Database.Write(work);

    public T Read<T>(Func<Sql, T> work) => Database.Read(work);

    /// <summary>Runs a write that must be refused and gives the refusal's message.</summary>
    public string Refused<T>(Func<Sql, T> work)
    {
        var error = Assert.Throws<PlatformRequestException>(() => Database.Write(work));
        Assert.Equal(PlatformRequestException.CodeRefused, error.Code);
        return error.Message;
    }

    public void Dispose()
    {
        Database.Release();
        _folder.Dispose();
    }

    private string CopySeed(string from, Action<JsonObject> editContents)
    {
        var to = Path.Combine(_folder.Path, "seed");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        var contentsPath = Path.Combine(to, SeedData.ContentsFile);
        var contents = JsonNode.Parse(File.ReadAllText(contentsPath))!.AsObject();
        editContents(contents);
        File.WriteAllText(contentsPath, contents.ToJsonString());
        return to;
    }
}
