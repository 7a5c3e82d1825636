using Trovala.Audio;
using Trovala.Framework;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// The entrance procedure: puts up the start-up status screen (it stays until the preload step is left), sends
/// "launch" and applies the player's saved sound settings.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    private IFsm<IProcedureManager>? m_ProcedureOwner;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        ShowGameStatusForm();
        GameEntry.Analytics?.Event(AENConst.launch);
        InitSoundSettings();
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureSplash>(procedureOwner);
    }

    /// <summary>Builds a copy of the status-screen template and hands it to the preload step through the owner data.</summary>
    public void ShowGameStatusForm()
    {
        var builtin = GameEntry.BuiltinData ?? throw new FrameworkException("Built-in data component is invalid.");
        var template = builtin.GameStatusFormTemplate;
        if (string.IsNullOrEmpty(template)) throw new FrameworkException("Game status form template is invalid.");
        var screen = builtin.World.Instantiate(template, builtin.Owner);
        m_ProcedureOwner?.SetData<VarSceneObject>(ProcedureConst.LocalGameStatusForm, screen);
    }

    /// <summary>Mute flag and volume of the "Music" and "UISound" groups from the settings store, in that order.</summary>
    public static void InitSoundSettings()
    {
        var setting = GameEntry.Setting;
        var sound = GameEntry.Sound;
        if (setting is null || sound is null) return;
        sound.Mute(Constant.SoundGroupName.Music, setting.GetBool(Constant.Setting.MusicMuted, LocalKeys.SoundGroupMutedDefault));
        sound.SetVolume(Constant.SoundGroupName.Music, setting.GetFloat(Constant.Setting.MusicVolume, LocalKeys.SoundGroupVolumeDefault));
        sound.Mute(Constant.SoundGroupName.UISound, setting.GetBool(Constant.Setting.UISoundMuted, LocalKeys.SoundGroupMutedDefault));
        sound.SetVolume(Constant.SoundGroupName.UISound, setting.GetFloat(Constant.Setting.UISoundVolume, LocalKeys.SoundGroupVolumeDefault));
    }
}
