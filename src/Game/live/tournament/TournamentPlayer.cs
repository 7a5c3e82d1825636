using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.GameServer.Tournament;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Toolkit.Widgets;

namespace Trovala.Live.Tournament;

/// <summary>One row of the board's ranking: rank badge, name, points, avatar and the mark of a prize position.</summary>
public sealed class TournamentPlayer : Component
{
    public const string scoreFormat = "<color=#c81fff>PTS:</color><color=#feb300>{0}</color>";

    public Label?[] m_rankNum = [];
    public SceneObject? m_Top1Rank;
    public SceneObject? m_OtherRank;
    public SceneObject? m_Light;
    public Label? m_Score;
    public Label? m_Delta;
    public Image? m_UersPicture;
    public Sprite? m_DefaultImage;
    public UserPictureQueue? m_PictureQueue;
    public Label? m_UserName;
    public SceneObject? m_WinMark;

    private TournamentMachineData? m_TournamentMachineData;
    private TournamentMachineData.Player? m_PlayerInfo;
    private string? m_UID;

    public string? UID => m_UID;
    public TournamentMachineData.Player? PlayerInfo => m_PlayerInfo;

    /// <summary>Picture requests made by the row (diagnostics).</summary>
    public int PictureRequests { get; private set; }

    /// <summary>
    /// Shows the player on the row, or hides the row without one. A row hidden before it ever showed a player
    /// comes back too: a board opened before anyone joined must still rank the first players.
    /// </summary>
    public void SetInfo(TournamentMachineData.Player? player, TournamentMachineData? record)
    {
        if (!Owner.ActiveSelf && player is not null) Owner.SetActive(true);
        m_PlayerInfo = player;
        m_TournamentMachineData = record;
        OnSetInfo();
    }

    private void OnSetInfo()
    {
        if (m_PlayerInfo is not { } player)
        {
            Owner.SetActive(false);
            return;
        }
        m_Top1Rank?.SetActive(player.Rank == 1);
        m_OtherRank?.SetActive(player.Rank != 1);
        m_Light?.SetActive(player.IsMe);
        var rank = "NO." + player.Rank.ToString(CultureInfo.InvariantCulture);
        foreach (var label in m_rankNum)
            if (label is not null) label.Text = rank;
        if (m_UserName is not null) m_UserName.Text = player.UserName ?? "";
        if (m_Score is not null) m_Score.Text = string.Format(CultureInfo.InvariantCulture, scoreFormat, AmountUtility.ThousandsSeparator(player.CoinPoints));
        m_WinMark?.SetActive(IsWinning(player, m_TournamentMachineData));
        SetPicture(player);
    }

    /// <summary>Inside the prize ranks and with the points the record's prize distribution asks for.</summary>
    public static bool IsWinning(TournamentMachineData.Player player, TournamentMachineData? record)
    {
        if (record is null) return false;
        var distribution = GameEntry.TournamentManager?.TournamentData?.GetTournamentPrizeDistribution(record.UserCount);
        return distribution is not null && record.GetPrizeRank() >= player.Rank && player.CoinPoints >= distribution.collect_prize_min_points;
    }

    private void SetPicture(TournamentMachineData.Player player)
    {
        if (string.IsNullOrEmpty(player.UID) || player.Networks.Length == 0)
        {
            // No network to fetch from: the default face, rather than the last player's.
            if (m_UersPicture is not null) m_UersPicture.Sprite = m_DefaultImage;
            m_UID = player.UID;
            return;
        }
        var network = player.Networks[0];
        if (string.IsNullOrEmpty(network.Pic) && m_UersPicture is not null) m_UersPicture.Sprite = m_DefaultImage;
        if (m_UID != player.UID)
        {
            m_UID = player.UID;
            RequestPicture(player, network);
        }
        else if (m_UersPicture is not null && m_UersPicture.Sprite is null)
        {
            RequestPicture(player, network);
        }
    }

    private void RequestPicture(TournamentMachineData.Player player, TournamentMachineData.Network network)
    {
        PictureRequests++;
        var image = m_UersPicture;
        m_PictureQueue?.Queue(network.ID ?? "", player.Platform.ToString(), network.Pic, sprite =>
        {
            if (image is not null && image.Owner.IsAlive) image.Sprite = sprite;
        }, "");
    }
}
