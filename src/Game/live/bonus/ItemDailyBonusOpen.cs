using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Live.Bonus;

/// <summary>A lobby button that opens the daily bonus form on demand.</summary>
public sealed class ItemDailyBonusOpen : Component
{
    public Button? m_Button;

    protected override void OnFirstFrame()
    {
        m_Button?.OnClick.AddListener(() => GameEntry.UI?.OpenUIForm(EnumUIForm.DailyBonusForm, this));
    }
}
