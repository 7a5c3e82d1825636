using Trovala.Platform.Records;

namespace Trovala.Platform;

/// <summary>The signed-in player as the game sees it: balances, experience, level, names and linked accounts.</summary>
public sealed class User
{
    public int Id { get; set; }
    public long Coins { get; set; }
    /// <summary>The second currency, shown as chips.</summary>
    public long Dinero { get; set; }
    public long Xp { get; set; }
    public int Level { get; set; }
    public string? Email { get; set; }
    public string? FirstName { get; set; }
    public string? Name { get; set; }
    public string? FacebookUid { get; set; }
    public string? GoogleUid { get; set; }

    public void Init(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Id = data.PlayerId;
        Coins = data.Coins;
        Dinero = data.Dinero;
        Xp = data.Xp;
        Level = data.PlayerLevel;
        Email = data.Email;
        FirstName = data.FirstName;
        Name = data.Name;
        FacebookUid = data.FacebookUid;
        GoogleUid = data.GoogleUid;
    }

    public void SetCoins(long amount) => Coins = amount;
    public void SetDinero(long amount) => Dinero = amount;
    public void SetXp(long amount) => Xp = amount;
    public void AddCoins(long amount) => Coins += amount;
    public void AddDinero(long amount) => Dinero += amount;

    /// <summary>One level up, locally; the next player record sets the platform's level.</summary>
    public void LevelUp() => Level++;

    public bool IsLinkFacebook() => !string.IsNullOrEmpty(FacebookUid);
    public bool IsLinkGoogle() => !string.IsNullOrEmpty(GoogleUid);
    public bool IsLinked() => IsLinkFacebook() || IsLinkGoogle();
}
