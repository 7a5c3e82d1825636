namespace Trovala.Backend.Platform.Signing;

/// <summary>
/// The key the desktop store's provider side signs its receipts with and the platform checks them by: made at
/// random on the first start and kept in the data folder, owner-only, as a real store keeps its own key. Neither
/// the client nor the shipped settings hold it, so no one holding the client can make a receipt that pays.
/// </summary>
public static class StoreReceiptKeyFile
{
    public const string FileName = "store_receipt_stand_in.key";
    public const string LockFileName = "store_receipt_stand_in.lock";

    public static byte[] LoadOrCreate(string dataFolder) => SignInKeyFile.LoadOrCreate(dataFolder, FileName, LockFileName);
}
