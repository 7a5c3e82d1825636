using Trovala.Backend.Platform.Signing;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

public sealed class PurchaseReceiptTests
{
    private static readonly DateTimeOffset Now = StorageFixture.Start;

    [Fact]
    public void Security_check_a_genuine_receipt_for_a_cheaper_product_cannot_pay_a_dearer_purchase()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        var before = s.Balances(id);
        // Correctly signed and never used: only its product (the 0.99 pack) is wrong for "coins_5".
        var receipt = StoreReceipts.Create(s.Settings.ReceiptKey, "txn-cheap", "trovala.coins.1", Now);

        var message = s.Refused(sql => Purchases.Verify(sql, s.Seed, s.Settings, id, receipt, "DesktopStore", "coins_5", Now));

        Assert.Equal("The receipt is for another product.", message);
        Assert.Empty(s.Read(sql => Purchases.ListPending(sql, id))["pending_purchases"]!.AsArray());
        Assert.Equal("No verified purchase waits for this purchase id.",
            s.Refused(sql => Purchases.Reward(sql, id, "coins_5", Now)));
        Assert.Equal(before, s.Balances(id));
        // The refusal did not burn the receipt: it still verifies for the product it was bought for.
        s.Write(sql => Purchases.Verify(sql, s.Seed, s.Settings, id, receipt, "DesktopStore", "coins_1", Now));
        Assert.Equal((100_000L, 0L), s.Write(sql => Purchases.Reward(sql, id, "coins_1", Now)));
    }
}
