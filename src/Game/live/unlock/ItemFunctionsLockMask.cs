/*
 * Fills the lock mask from the unlock record of one function. EventForm calls SetFunctionsData
 * once the item is shown and placed; the pictures arrive through the atlas callback, while the
 * text is set without waiting for it.
 */
using Trovala.Engine.UI;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Unlock;

/// <summary>Covers a locked feature's panel with the lock picture and the level at which it opens (item 2001).</summary>
public sealed class ItemFunctionsLockMask : ItemLogicExtension
{
    public const string LevelFormat = "<color=#fef127ff><size=72>{0}</size></color>";

    public Image? m_BackgroundImage;
    public Image? m_DescTextBackgroundImage;
    public Label? m_DescText;
    public Image? m_FunctionIconImage;

    private FunctionLockData? m_LockData;

    public FunctionLockData? LockData => m_LockData;

    public void SetFunctionsData(EnumFunction function)
    {
        // Null when there is no table or no record for the function, a case the lock check also
        // counts as locked.
        m_LockData = GameEntry.FunctionsLock?.GetData(function);
        InitLockStatus();
    }

    private void InitLockStatus()
    {
        // Without a record the mask still covers the section, with its pictures and text left as
        // they were.
        if (m_LockData is not { } record) return;
        LiveAssets.LoadAtlas(LiveSprites.FunctionsLockAsset, atlas =>
        {
            LiveAssets.SetSprite(m_FunctionIconImage, atlas, record.LockRoleIcon);
            LiveAssets.SetSprite(m_BackgroundImage, atlas, record.LockBg);
            LiveAssets.SetSprite(m_DescTextBackgroundImage, atlas, record.LockTextBg);
        });
        if (m_DescText is not null) m_DescText.Text = LiveAssets.WithLevel(LiveAssets.Text(record.LockDescKey), record.LevelUnlock, LevelFormat);
    }
}
