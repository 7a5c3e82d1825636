/*
 * Turns the opening map into a result screen and a claim. OnOpen reads the rank and prize, chooses
 * the collect action, and then lets InitBtnAction wire the buttons and InitView pick what is
 * visible from those fields. Rank decides between the cup and the plain label, while prize alone
 * decides between Collect and OK. A claim made by the form goes through CallTournament, whose
 * response is handled apart from the form's closing.
 */
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;

namespace Trovala.Live.Tournament;

/// <summary>
/// The rank a tournament round ended on and, when it paid, the prize to collect (form 30500). Opened with a map
/// of "Rank", "Prize" and either "PendingRoundID" (the form claims the round itself) or "Action" (the caller's claim).
/// </summary>
public sealed class TournamentRewardForm : UGuiFormExtension
{
    public const string Goldrankformat = "<color=#ffe401><size=158>{0}</size> ST</color>";
    public const string Silverrankformat = "<color=#c5d2cf><size=158>{0}</size> ST</color>";
    public const string Copperrankformat = "<color=#c0761c><size=158>{0}</size> ST</color>";
    public const string NorRankFormat = "<size=180>{0}</size> ST";
    public const string FailureLog = "TournamentReward reponse failure";

    public Label? m_Rank;
    public Label? m_Rank_Normal;
    public Label? m_Prize;
    public Button? m_BtnCollect;
    public Button? m_BtnOk;
    public Image? m_CupImage;
    public Sprite?[] CupSprites = [];
    public SceneObject? m_WinPanel;
    public SceneObject? m_FailurePanel;

    private int rank;
    private long prize;
    /// <summary>
    /// What Collect runs; null when the map brought no usable claim, and Collect then only closes
    /// the form.
    /// </summary>
    private Action? CollectAction;
    private string? PendingRoundID;

    public int Rank => rank;
    public long Prize => prize;
    public string? PendingRoundId => PendingRoundID;
    public bool HasCollectAction => CollectAction is not null;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var map = userData as IReadOnlyDictionary<string, object?>;
        // A missing map or key, or a null value, gives 0, so such an opening shows the failure
        // panel with OK. Text that is not a number makes the conversion throw.
        rank = map is not null && map.TryGetValue("Rank", out var r) ? Convert.ToInt32(r, CultureInfo.InvariantCulture) : 0;
        prize = map is not null && map.TryGetValue("Prize", out var p) ? Convert.ToInt64(p, CultureInfo.InvariantCulture) : 0;
        // Cleared first, so that an opening without a claim cannot keep the one from an earlier
        // opening.
        PendingRoundID = null;
        CollectAction = null;
        // A string PendingRoundID takes precedence over Action; a value of another type falls
        // through to Action.
        if (map is not null && map.TryGetValue("PendingRoundID", out var id) && id is string roundId)
        {
            PendingRoundID = roundId;
            CollectAction = () => CallTournament(roundId);
        }
        else if (map is not null && map.TryGetValue("Action", out var action) && action is Action given)
        {
            CollectAction = given;
        }
        InitBtnAction();
        InitView();
    }

    private void InitBtnAction()
    {
        if (m_BtnCollect is not null)
        {
            // Listeners are added on each opening, so the old ones go first; otherwise one press
            // on a reopened form would claim twice.
            m_BtnCollect.OnClick.RemoveAllListeners();
            m_BtnCollect.OnClick.AddListener(() =>
            {
                // The claim is only started here, and the form closes without waiting for the
                // response.
                CollectAction?.Invoke();
                Close();
            });
        }
        if (m_BtnOk is not null)
        {
            m_BtnOk.OnClick.RemoveAllListeners();
            m_BtnOk.OnClick.AddListener(Close);
        }
    }

    /// <summary>The rank text of a rank (cup formats for 1 to 3).</summary>
    public static string RankText(int rank) => string.Format(CultureInfo.InvariantCulture, rank switch
    {
        1 => Goldrankformat,
        2 => Silverrankformat,
        3 => Copperrankformat,
        _ => NorRankFormat,
    }, rank);

    private void InitView()
    {
        // Ranks 1 to 3 use the cup and m_Rank, and any other rank, 0 included, uses m_Rank_Normal;
        // the two labels are never both switched on.
        var podium = rank is >= 1 and <= 3;
        if (m_Rank is not null)
        {
            m_Rank.Owner.SetActive(podium);
            if (podium) m_Rank.Text = RankText(rank);
        }
        if (m_CupImage is not null)
        {
            m_CupImage.Owner.SetActive(podium);
            // Rank 3 reads index 2, so three sprites are needed; with fewer, the image keeps the
            // sprite it had.
            if (podium && rank - 1 < CupSprites.Length) m_CupImage.Sprite = CupSprites[rank - 1];
        }
        if (m_Rank_Normal is not null)
        {
            m_Rank_Normal.Owner.SetActive(!podium);
            if (!podium) m_Rank_Normal.Text = RankText(rank);
        }
        // Independent of the podium: rank 2 with prize 0 shows the cup together with the failure
        // panel and OK.
        var won = prize > 0;
        m_WinPanel?.SetActive(won);
        m_FailurePanel?.SetActive(!won);
        m_BtnCollect?.Owner.SetActive(won);
        m_BtnOk?.Owner.SetActive(!won);
        if (won && m_Prize is not null) m_Prize.Text = prize.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sends the claim for the round. The response handler touches none of the form's fields, so it
    /// can run after Collect has closed the form. On failure it only logs; on success it shows the
    /// rewards from the response and then asks for the player's data again.
    /// </summary>
    public void CallTournament(string pendingRoundId)
    {
        Qarn.Apis.GetRewardedTournamentApi.RewardedTournament(pendingRoundId).OnResponse((success, response) =>
        {
            if (!success)
            {
                EngineLog.Debug(FailureLog);
                return;
            }
            RewardEffectUtility.ShowEffects(response);
            GameEntry.User?.CallGetPlayerData();
        });
    }
}
