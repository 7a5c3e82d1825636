using System.Globalization;
using Trovala.Audio;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Signs the player in: directly with the stored token when it is still valid for at least two more days,
/// otherwise through the sign-in form, whose sign-in stores the new token and expiry. A refused direct login falls
/// back to the form.
/// </summary>
public sealed class ProcedureLogin : ProcedureBase
{
    /// <summary>A stored token is used only when it expires at least this long from now.</summary>
    public static readonly TimeSpan DirectLoginMinimumValidity = TimeSpan.FromHours(48);

    public const string ExpiryWarning = "The stored sign-in expiry can not be read; the sign-in form is shown.";

    /// <summary>The clock the stored expiry is compared with (tests replace it).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public bool IsLogin { get; private set; }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        IsLogin = false;
        GameEntry.Event!.Subscribe(LoginSuccessEventArgs.EventId, OnLoginSuccess);
        GameEntry.Event.Subscribe(LoginFailureEventArgs.EventId, OnLoginFailure);
        GameEntry.UI!.OpenUIForm(EnumUIForm.BackgroundForm);
        GameEntry.Sound?.PlayMusic(BackgroundMusicId);

        var record = Qarn.Data.LoginData;
        var token = GameEntry.Setting!.GetString(LocalKeys.UserToken, record.GetToken());
        var expiry = GameEntry.Setting.GetString(LocalKeys.ExpiredTime, record.GetExpiredTime());
        if (!string.IsNullOrEmpty(token) && !string.IsNullOrEmpty(expiry))
        {
            if (!TryParseExpiry(expiry, out var expiresUtc)) Log.Warning(ExpiryWarning);
            else if (IsValidForDirectLogin(expiresUtc, Clock.GetUtcNow()))
            {
                CallDirectLogin(token);
                return;
            }
        }
        GameEntry.UI!.OpenUIForm(EnumUIForm.SignInForm);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (IsLogin) ChangeState<ProcedureGetData>(procedureOwner);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(LoginSuccessEventArgs.EventId, OnLoginSuccess);
        GameEntry.Event?.Unsubscribe(LoginFailureEventArgs.EventId, OnLoginFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    /// <summary>
    /// Reads the platform's expiry text: a zone designator is honoured, a time without one is local time.
    /// </summary>
    public static bool TryParseExpiry(string? text, out DateTimeOffset expiresUtc)
    {
        expiresUtc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var parsed)) return false;
        expiresUtc = parsed.ToUniversalTime();
        return true;
    }

    public static bool IsValidForDirectLogin(DateTimeOffset expiresUtc, DateTimeOffset nowUtc) =>
        expiresUtc >= nowUtc + DirectLoginMinimumValidity;

    public void CallDirectLogin(string token)
    {
        Qarn.Data.LoginData = new LoginData(token);
        GameEntry.Analytics?.Event(AENConst.login_direct);
        Qarn.Apis.GetDirectApi.Direct().OnResponse(OnDirectLogin);
    }

    private void OnDirectLogin(bool success)
    {
        if (!success)
        {
            OnLoginFailure();
            return;
        }
        IsLogin = true;
        GameEntry.Analytics?.Event(AENConst.sign_in);
    }

    private void OnLoginSuccess(object sender, GameEventArgs e)
    {
        IsLogin = true;
        var record = Qarn.Data.LoginData;
        var type = record.GetType();
        if (!string.IsNullOrEmpty(type)) GameEntry.Analytics?.Event(type);
        var setting = GameEntry.Setting!;
        setting.SetString(LocalKeys.UserToken, record.GetToken());
        setting.SetString(LocalKeys.ExpiredTime, record.GetExpiredTime());
        setting.Save();
    }

    private void OnLoginFailure(object sender, GameEventArgs e) => OnLoginFailure();

    private void OnLoginFailure()
    {
        IsLogin = false;
        GameEntry.UI?.OpenUIForm(EnumUIForm.SignInForm);
        GameEntry.Analytics?.Event(AENConst.login_failure);
    }
}
