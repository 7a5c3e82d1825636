using Trovala.Engine.UI;
using Trovala.Shell.Forms;

namespace Trovala.Live.Unlock;

/// <summary>The pop-up that tells the player a function has just opened (form 50600); it stays until closed.</summary>
public sealed class FunctionsUnlockForm : UGuiFormExtension
{
    public Image? m_BackgroundImage;
    public Label? m_DescText;
    public Image? m_FunctionIconImage;
    public Button? m_JumpButton;
    public Button? m_CloseButton;

    private FunctionLockData? m_LockData;

    public FunctionLockData? LockData => m_LockData;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_LockData = userData as FunctionLockData;
        InitUnlockUI();
    }

    private void InitUnlockUI()
    {
        if (m_LockData is not { } record) return;
        if (m_CloseButton is not null)
        {
            m_CloseButton.OnClick.RemoveAllListeners();
            m_CloseButton.OnClick.AddListener(OnClickClose);
        }
        if (m_JumpButton is not null)
        {
            m_JumpButton.OnClick.RemoveAllListeners();
            m_JumpButton.OnClick.AddListener(OnClickJump);
        }
        LiveAssets.LoadAtlas(LiveSprites.FunctionsUnlockAsset, atlas =>
        {
            LiveAssets.SetSprite(m_FunctionIconImage, atlas, record.UnlockPopIcon);
            LiveAssets.SetSprite(m_BackgroundImage, atlas, record.UnlockPopBg);
        });
        if (m_DescText is not null) m_DescText.Text = LiveAssets.Text(record.FunctionNameKey);
    }

    public void OnClickClose() => Close();

    /// <summary>The jump press only closes the pop-up: the game has no screen to jump to from here.</summary>
    public void OnClickJump() => Close();
}
