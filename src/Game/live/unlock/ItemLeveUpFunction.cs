/*
 * Shows one lock record as a point of the bar: SetFunctionData stores the record and redraws,
 * writing the text at once and the icon only after the unlock atlas has loaded.
 */
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Items;

namespace Trovala.Live.Unlock;

/// <summary>One point of the level-up form's unlock bar (item 1009): the function's icon and the level it opens at.</summary>
public sealed class ItemLeveUpFunction : ItemLogicExtension
{
    public SceneObject? m_LeftPlaceholderObj;
    public SceneObject? m_RightPlaceholderObj;
    public Image? m_FunctionIconImage;
    public Label? m_FunctionDescText;

    private FunctionLockData? m_LockData;

    public FunctionLockData? LockData => m_LockData;

    public void SetFunctionData(FunctionLockData data)
    {
        m_LockData = data;
        InitFunctionUI();
    }

    private void InitFunctionUI()
    {
        if (m_LockData is not { } record) return;
        // The callback captures record, so a late load uses the name it was asked with even if
        // m_LockData has changed since.
        LiveAssets.LoadAtlas(LiveSprites.FunctionsUnlockAsset, atlas => LiveAssets.SetSprite(m_FunctionIconImage, atlas, record.UnlockProgressFunctionIcon));
        if (m_FunctionDescText is not null) m_FunctionDescText.Text = LiveAssets.WithLevel(LiveAssets.Text(record.UnlockDescKey), record.LevelUnlock);
    }
}
