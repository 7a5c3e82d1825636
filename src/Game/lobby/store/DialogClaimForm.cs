using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Store;

/// <summary>
/// The claim dialog (50300): walks the verified purchases waiting on the platform, front to back, and claims each
/// with one press. A granted claim flies its coins and chips and refreshes the player; a refused one is told as a
/// failed purchase (the dialog closes and the waiting list and the player are fetched again), never as a grant.
/// The claim button does nothing while its request is out, nor once every entry is claimed.
/// </summary>
public sealed class DialogClaimForm : UGuiForm
{
    public const string ClaimKey = "general_claim";

    public Button? m_ClaimButton;
    public List<Label> m_RewardLabels = new();

    private readonly List<IQarnObject> m_Pending = new();
    private int m_Index;
    private string m_PurchaseId = "";
    private bool m_Claiming;

    public int Index => m_Index;
    public string PurchaseId => m_PurchaseId;
    public bool IsClaiming => m_Claiming;
    public int PendingCount => m_Pending.Count;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (m_ClaimButton?.Owner.Find("Label")?.GetComponent<Label>() is { } claimLabel)
            claimLabel.Text = DialogBaseForm.PlatformText(ClaimKey);
        m_Index = 0;
        m_Claiming = false;
        m_Pending.Clear();
        var list = Qarn.Data.PurchasesPendingData?.GetPendingPurchases();
        if (list is not null)
            for (var i = 0; i < list.Size(); i++)
                if (list.GetQarnObject(i) is { } entry) m_Pending.Add(entry);
        if (m_Pending.Count == 0)
        {
            Close(true);
            return;
        }
        Show(0);
        m_ClaimButton?.OnClick.AddUniqueListener(OnClaim);
    }

    private void Show(int index)
    {
        foreach (var label in m_RewardLabels) label.Owner.SetActive(false);
        var entry = m_Pending[index];
        m_PurchaseId = entry.ContainsKey(PurchaseUtility.PurchaseIdKey) ? entry.GetUtfString(PurchaseUtility.PurchaseIdKey) ?? "" : "";
        if (entry.GetQarnArray("fields") is not { } fields) return;
        for (var i = 0; i < fields.Size(); i++)
        {
            if (fields.GetQarnObject(i) is not { } field) continue;
            var name = field.GetUtfString("field_name");
            var value = field.ContainsKey("value") ? field.GetLong("value") : 0;
            var (slot, sprite) = name switch
            {
                nameof(EnumRewardItem.coins) => (0, PhotoTextUtility.CoinsSprite),
                nameof(EnumRewardItem.dinero) => (1, PhotoTextUtility.DineroSprite),
                _ => (-1, ""),
            };
            if (slot < 0 || slot >= m_RewardLabels.Count) continue;
            m_RewardLabels[slot].Owner.SetActive(true);
            m_RewardLabels[slot].Text = PhotoTextUtility.Format(sprite, 0) + AmountUtility.ThousandsSeparator(value);
        }
    }

    public void OnClaim()
    {
        // Once the last entry is claimed the dialog fades out with its button still under the pointer: a press then
        // would claim that entry again and be told as a failed purchase.
        if (m_Claiming || !Available || m_Index >= m_Pending.Count) return;
        m_Claiming = true;
        Qarn.Apis.GetPurchaseRewardApi.Receive(m_PurchaseId).OnResponse((ok, reply) => OnClaimed(ok, reply));
    }

    private void OnClaimed(bool ok, IQarnObject? reply)
    {
        m_Claiming = false;
        if (!Available) return;
        // No answer at all: the entry stays and the button works again.
        if (reply is null) return;
        if (!ok)
        {
            // At once: the failed-purchase dialog takes its place.
            Close(true);
            Qarn.Apis.GetPurchasePendingApi.Get();
            GameEntry.User?.CallGetPlayerData();
            GameEntry.UI?.OpenDialog(new DialogParams
            {
                Mode = 1,
                Title = Localized(Live.Triggers.TriggerManager.PurchaseFailedDialog.Title),
                Message = Localized(Live.Triggers.TriggerManager.PurchaseFailedDialog.Message),
                ConfirmText = Live.Triggers.TriggerManager.PurchaseFailedDialog.Confirm,
            });
            return;
        }
        RewardEffectUtility.ShowEffects(reply);
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<PurchaseReceiveSuccessEventArgs>());
        GameEntry.User?.CallGetPlayerData();
        m_Index++;
        if (m_Index < m_Pending.Count)
        {
            Show(m_Index);
            return;
        }
        Close();
        Qarn.Apis.GetPurchasePendingApi.Get();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_ClaimButton?.OnClick.RemoveListener(OnClaim);
        m_Pending.Clear();
        base.OnClose(isShutdown, userData);
    }

    private static string Localized(string key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
}
