using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trovala.Lobby.StandIns;

/// <summary>One paid (or deferred) purchase of the desktop store, with its receipt until the game confirms it.</summary>
public sealed record StoreLedgerEntry(string TransactionId, string ProductId, string Receipt, bool Deferred, bool Confirmed, long PaidAt);

/// <summary>
/// The desktop store's own record of its transactions ("store/ledger.json" in the user's data folder), as a real
/// store keeps them on its side: an entry is written before the game hears of the purchase and marked confirmed
/// when the game closes it, so a purchase paid just before the game ended is handed over again at the next start.
/// The file is owner-only and replaced whole (written beside it, flushed, moved in), so it is never half written.
/// </summary>
public sealed class StoreLedger
{
    public const string FolderName = "store";
    public const string FileName = "ledger.json";

    private readonly List<StoreLedgerEntry> m_Entries = new();

    public StoreLedger(string path)
    {
        Path = path;
        Load();
    }

    public static StoreLedger InDataFolder(string dataFolder) =>
        new(System.IO.Path.Combine(dataFolder, FolderName, FileName));

    public string Path { get; }

    public IReadOnlyList<StoreLedgerEntry> Entries => m_Entries;

    /// <summary>The entries the game has not confirmed yet, oldest first.</summary>
    public IEnumerable<StoreLedgerEntry> Unconfirmed => m_Entries.Where(e => !e.Confirmed);

    public bool HasUnconfirmed(string productId) => m_Entries.Any(e => !e.Confirmed && e.ProductId == productId);

    public void Add(StoreLedgerEntry entry)
    {
        m_Entries.Add(entry);
        Save();
    }

    /// <summary>Replaces the entry with the same transaction id; false when there is none.</summary>
    public bool Replace(string transactionId, StoreLedgerEntry entry)
    {
        var i = m_Entries.FindIndex(e => e.TransactionId == transactionId);
        if (i < 0) return false;
        m_Entries[i] = entry;
        Save();
        return true;
    }

    public bool Confirm(string transactionId)
    {
        var i = m_Entries.FindIndex(e => e.TransactionId == transactionId);
        if (i < 0 || m_Entries[i].Confirmed) return false;
        m_Entries[i] = m_Entries[i] with { Confirmed = true };
        Save();
        return true;
    }

    private void Load()
    {
        m_Entries.Clear();
        if (!File.Exists(Path)) return;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(Path));
        }
        catch (JsonException)
        {
            // A damaged ledger is kept aside rather than overwritten: it may hold paid purchases.
            File.Move(Path, Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true);
            return;
        }
        if (root?["entries"] is not JsonArray entries) return;
        foreach (var node in entries)
        {
            if (node is not JsonObject o) continue;
            var tx = Text(o, "transaction_id");
            var product = Text(o, "product_id");
            if (tx.Length == 0 || product.Length == 0) continue;
            m_Entries.Add(new StoreLedgerEntry(tx, product, Text(o, "receipt"), Flag(o, "deferred"), Flag(o, "confirmed"),
                o["paid_at"] is JsonValue v && v.TryGetValue<long>(out var at) ? at : 0));
        }
    }

    private void Save()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var list = new JsonArray();
        foreach (var e in m_Entries)
            list.Add(new JsonObject
            {
                ["transaction_id"] = e.TransactionId,
                ["product_id"] = e.ProductId,
                ["receipt"] = e.Receipt,
                ["deferred"] = e.Deferred,
                ["confirmed"] = e.Confirmed,
                ["paid_at"] = e.PaidAt,
            });
        var bytes = System.Text.Encoding.UTF8.GetBytes(new JsonObject { ["entries"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        var temporary = Path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, Path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static bool Flag(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
