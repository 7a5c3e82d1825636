using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The accounts the desktop sign-in stand-ins know on this machine ("standin/accounts.json" in the user's data
/// folder, owner-only, replaced whole): each name chosen in the account chooser gets an id made at random the first
/// time and the same id from then on. The id is what signs in, so only this data folder can reach its accounts.
/// A name matches whatever its case and spacing.
/// </summary>
public sealed class LocalAccountBook
{
    public const string FolderName = "standin";
    public const string FileName = "accounts.json";

    private readonly List<LocalAccount> m_Accounts = new();

    public LocalAccountBook(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>The book of a world's data folder, read once per world.</summary>
    public static LocalAccountBook Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Get<LocalAccountBook>() is { } book) return book;
        book = new LocalAccountBook(System.IO.Path.Combine(world.DataFolder, FolderName, FileName));
        world.Register(book);
        return book;
    }

    public string Path { get; }

    public IReadOnlyList<LocalAccount> Accounts => m_Accounts;

    /// <summary>The account of a name, made (and kept) on its first use; none for a name with nothing left once cleaned.</summary>
    public LocalAccount? For(string? name)
    {
        var clean = LocalAccount.CleanName(name);
        if (clean.Length == 0) return null;
        var key = clean.ToLowerInvariant();
        if (m_Accounts.FirstOrDefault(a => a.Name.ToLowerInvariant() == key) is { } known) return known;
        var account = new LocalAccount(LocalAccount.NewId(), clean);
        m_Accounts.Add(account);
        Save();
        return account;
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(Path))?["accounts"] is not JsonArray list) return;
            foreach (var node in list)
                if (node is JsonObject o && Text(o, "id") is { Length: > 0 } id && LocalAccount.CleanName(Text(o, "name")) is { Length: > 0 } name)
                    m_Accounts.Add(new LocalAccount(id, name));
        }
        catch (JsonException)
        {
            // Kept aside rather than overwritten: its ids are the only way back to those accounts.
            File.Move(Path, Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
        }
    }

    private void Save()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var list = new JsonArray();
        foreach (var a in m_Accounts) list.Add(new JsonObject { ["id"] = a.Id, ["name"] = a.Name });
        var text = new JsonObject { ["accounts"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllBytes(Path, System.Text.Encoding.UTF8.GetBytes(text), ownerOnly: true);
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
