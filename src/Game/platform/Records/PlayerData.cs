/*
 * Exposes the player's fields as properties that read the object held in BaseData at each access,
 * so the record keeps no copies. Without that object, numbers read as 0, JoinedMachine as false,
 * and texts and arrays as null.
 */
using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The signed-in player's record as the platform keeps it.</summary>
public sealed class PlayerData : BaseData
{
    public PlayerData(QarnDataWrapper? data) : base(data) { }

    /// <summary>
    /// A 0 here may only mean that no data object is held, so it does not prove the platform sent
    /// an id.
    /// </summary>
    public int PlayerId => dataObj?.GetInt(DataConst.PlayerId) ?? 0;
    /// <summary>
    /// Stays null without a data object, unlike BaseData.GetString, which would give "".
    /// </summary>
    public string? Gender => dataObj?.GetUtfString(DataConst.Gender);
    public string? Email => dataObj?.GetUtfString(DataConst.Email);
    public string? Currency => dataObj?.GetUtfString(DataConst.Currency);
    public string? Language => dataObj?.GetUtfString(DataConst.Language);
    public string? Country => dataObj?.GetUtfString(DataConst.Country);
    public string? FirstName => dataObj?.GetUtfString(DataConst.FirstName);
    public string? LastName => dataObj?.GetUtfString(DataConst.LastName);
    public string? Name => dataObj?.GetUtfString(DataConst.FullName);
    public IQarnArray? Progressions => dataObj?.GetQarnArray(DataConst.progressions);
    public IQarnArray? Objects => dataObj?.GetQarnArray(DataConst.objects);
    public long Coins => dataObj?.GetLong(DataConst.Coins) ?? 0;
    public long Dinero => dataObj?.GetLong(DataConst.Dinero) ?? 0;
    public long Xp => dataObj?.GetLong(DataConst.Xp) ?? 0;
    public int PlayerLevel => dataObj?.GetInt(DataConst.level) ?? 0;
    public string? FacebookUid => dataObj?.GetUtfString(DataConst.facebook_uid);
    public string? GoogleUid => dataObj?.GetUtfString(DataConst.google_uid);
    public bool JoinedMachine => dataObj?.GetBool(DataConst.joined_machine) ?? false;

    /// <summary>
    /// Matches the name case-sensitively and returns the first of any duplicates; a null list or
    /// name gives null.
    /// </summary>
    public IQarnObject? GetProgressionByName(string name) =>
        QarnLookup.FirstByText(Progressions, DataConst.progression_name, name);

    public IQarnObject? GetObjectByName(string name) => QarnLookup.FirstByText(Objects, DataConst.objects_name, name);
}
