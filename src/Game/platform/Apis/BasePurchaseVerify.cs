/*
 * Joins the verification address once during initialisation and leaves the purchase and verify
 * calls as do-nothing defaults for payment kinds to override.
 */
namespace Trovala.Platform.Apis;

/// <summary>Base of the receipt-verification endpoints, POST "/purchase/verify". The base operations send nothing.</summary>
public abstract class BasePurchaseVerify : BaseApi
{
    private string m_Path = "/purchase/verify";

    public override string Path => m_Path;

    public string PathPost { get; protected set; } = "";

    public string ApiName => Path;

    protected override void Initialize()
    {
        base.Initialize();
        // PathPost is read before it is overwritten, so a suffix set earlier ends the address;
        // running this twice would prepend the domain and path again.
        PathPost = Domain + Path + PathPost;
    }

    public virtual void Purchase() { }

    public virtual void Verify() { }

    public virtual BasePurchaseVerify Verify(string receipt, string store, string purchaseProductId) => this;
}
