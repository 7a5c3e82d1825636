using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Audio;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Sprites;
using DataManager = Trovala.Platform.Managers.DataManager;

namespace Trovala.Tests.Toolkit;

/// <summary>
/// The game hub over the real assets folder (sound groups and interface-sound table loaded) with a signed-in
/// player whose record the test writes. Toolkit, audio and platform singletons are reset around it; tests using
/// it belong to the "Process singletons" collection.
/// </summary>
public sealed class ToolkitHub : IDisposable
{
    public ToolkitHub()
    {
        ResetToolkit();
        SoundHub = new SoundHub();
        Localization.UseWorld(World);
    }

    public SoundHub SoundHub { get; }
    public GameHub Hub => SoundHub.Hub;
    public World World => SoundHub.World;
    public User Player => GameEntry.User!.MySelf!;

    public void Frames(int n = 1) => SoundHub.Frames(n);

    public void Seconds(double seconds) => SoundHub.Frames((int)Math.Round(seconds * 60));

    public static IQarnObject Json(string json) => DefaultQarnDataSerializer.Instance.Json2Object(json);

    /// <summary>Writes the player record and fills the player state from it.</summary>
    public User SignIn(long coins, long dinero, long xp = 0, int level = 1)
    {
        Qarn.Data.MySelf = new PlayerData(BaseData.Wrap(Json(string.Format(CultureInfo.InvariantCulture,
            "{{\"player_id\": 7, \"coins\": {0}, \"dinero\": {1}, \"xp\": {2}, \"level\": {3}}}", coins, dinero, xp, level))));
        GameEntry.User!.InitPlayerData();
        return Player;
    }

    /// <summary>The platform's player-data event, as a refreshed record fires it.</summary>
    public void FirePlayerData() => GameEntry.Event!.Fire(this, ReferencePool.Acquire<OnGetSelfPlayerDataEventArgs>());

    public void Dispose()
    {
        SoundHub.Dispose();
        ResetToolkit();
    }

    private static void ResetToolkit()
    {
        Localization.ResetInstance();
        SpriteManager.ResetInstance();
        EffectManager.ResetInstance();
        PopupManager.ResetInstance();
        TextLookup.Source = null;
        Trovala.Platform.SingletonBase<DataManager>.DestroyInstance();
    }
}
