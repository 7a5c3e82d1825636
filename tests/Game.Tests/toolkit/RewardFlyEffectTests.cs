/*
 * Opens the coin and chip reward forms in a full forms hub and measures what the player would see
 * and hear. RewardEffectUtility opens a form, which creates its flying items and plays a sound;
 * the first arrival raises onFirstCoinArrive, and the form closes itself after the last flight.
 * Tests step frames until a condition holds and compare world times. Game entry, audio singletons
 * and the random source are shared by the process, so they are set up in the constructor and put
 * back in Dispose.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Sounds;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Tests.Shell;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;
using Trovala.Toolkit.Widgets;
using Trovala.Audio.Library;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class RewardFlyEffectTests : IDisposable
{
    private readonly FormsHub _hub;
    /// <summary>
    /// Asset names of sounds that really started, taken from the success event and not from the
    /// request.
    /// </summary>
    private readonly List<string> _played = new();

    public RewardFlyEffectTests()
    {
        Trovala.Tests.Audio.AudioWorld.ResetSingletons();
        _hub = new FormsHub(s => s.Configure<SoundComponent>(GameSoundGroups.AddTo));
        GameEntry.DataTable!.LoadDataTable("UISound", AssetUtility.GetDataTableAsset("UISound", true), null);
        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) => _played.Add(((PlaySoundSuccessEventArgs)e).SoundAssetName));
        // A fixed seed makes values drawn from this shared source the same on each run. Dispose
        // puts an unseeded one back for later tests.
        Utils.Random = new Random(7);
        _hub.RunFrames(1);
    }

    public void Dispose()
    {
        Utils.Random = new Random();
        _hub.Dispose();
        Trovala.Tests.Audio.AudioWorld.ResetSingletons();
    }

    private World World => _hub.World;

    /// <summary>
    /// T must match the id: the cast gives null for another form type, and the wait would then run
    /// to its limit. An id other than CoinsEffectForm opens the chip form.
    /// </summary>
    private T Open<T>(EnumUIForm id) where T : RewardFlyEffect
    {
        var serial = id == EnumUIForm.CoinsEffectForm ? RewardEffectUtility.ShowCoinsEffect() : RewardEffectUtility.ShowDineroEffect();
        Assert.NotNull(serial);
        return _hub.Host.RunUntil(() => _hub.UI.GetUIForm(id) as T, f => f is not null, 30)!;
    }

    private List<T> Items<T>() where T : EffectItem
    {
        var items = new List<T>();
        // Inactive items are included, because an item may exist before its flight starts or be
        // switched off after it.
        World.FindObjectsOfType(items, includeInactive: true);
        return items;
    }

    [Fact]
    public void Ten_coins_fly_the_first_arrives_after_one_second_and_the_form_closes_after_1_63()
    {
        var form = Open<CoinsEffect>(EnumUIForm.CoinsEffectForm);
        var arrivals = new List<double>();
        form.onFirstCoinArrive.AddListener(() => arrivals.Add(World.Time.Time));
        // Time is measured from the first active item, not from the opening of the form. World
        // time is never negative here, so -1 can stand for not started yet.
        var start = _hub.Host.RunUntil(() => Items<EffectItemCoins>().Any(i => i.Owner.ActiveSelf) ? World.Time.Time : -1, t => t >= 0, 30);
        Assert.Equal(10, Items<EffectItemCoins>().Count);
        Assert.Contains(_played, p => p.EndsWith("/ui_coins_reward.ogg"));

        _hub.Host.RunUntil(() => arrivals.Count > 0, 120);
        // The nominal second gets roughly two frames of slack on either side, a frame being about
        // 0.017 seconds.
        Assert.InRange(arrivals[0] - start, 0.97, 1.04);
        _hub.Host.RunUntil(() => !form.Available, 120);
        Assert.InRange(World.Time.Time - start, 1.60, 1.68);
        // Ten coins land but the event fires once. The form stays open about 0.63 seconds longer
        // for the remaining flights.
        Assert.Single(arrivals);
    }

    [Fact]
    public void The_coin_tail_fades_and_shrinks_while_the_leaders_keep_a_random_alpha()
    {
        Open<CoinsEffect>(EnumUIForm.CoinsEffectForm);
        _hub.Host.RunUntil(() => Items<EffectItemCoins>().Count == 10, 30);
        var items = Items<EffectItemCoins>();
        var tail = new[] { 0.5f, 0.4f, 0.3f, 0.2f, 0.1f };
        // Items are picked by alpha, so the test does not depend on the order in which they are
        // found. Five tail values and five leaders make up the ten.
        foreach (var a in tail) Assert.Single(items, i => MathF.Abs(i.Alpha - a) < 0.001f);
        Assert.Equal(5, items.Count(i => i.Alpha >= 0.8f && i.Alpha <= 1f));
        // Only the last two tail coins are checked for shrinking: alpha 0.2 goes with scale 0.9,
        // and alpha 0.1 with scale 0.8.
        Assert.Equal(0.9f, items.Single(i => MathF.Abs(i.Alpha - 0.2f) < 0.001f).Transform.LocalScale.X, 3);
        Assert.Equal(0.8f, items.Single(i => MathF.Abs(i.Alpha - 0.1f) < 0.001f).Transform.LocalScale.X, 3);
        Assert.All(items.Where(i => i.Alpha >= 0.8f), i => Assert.InRange(i.Transform.LocalScale.X, 0.8f, 1.2f));
    }

    [Fact]
    public void Chips_keep_their_size_and_only_the_tail_is_faded()
    {
        Open<DineroEffect>(EnumUIForm.DineroEffectForm);
        _hub.Host.RunUntil(() => Items<EffectItemDinero>().Count == 10, 30);
        var items = Items<EffectItemDinero>();
        // Comparing floats exactly works because both values are plain 1. Coin leaders, by
        // contrast, may have an alpha from 0.8 and a scale from 0.8 to 1.2.
        Assert.Equal(5, items.Count(i => i.Alpha == 1f && i.Transform.LocalScale.X == 1f));
        Assert.Contains(_played, p => p.EndsWith("/ui_chips_reward.ogg"));
    }

    [Fact]
    public void A_single_coin_counts_as_the_first_and_still_closes_the_form()
    {
        // Registering under the form's own asset name makes the next opening use this version, so
        // it must come before Open. The amount is set after BuildForm, which adds the component.
        World.Assets.RegisterPrefab(FlyEffectTemplates.CoinsFormAsset, r =>
        {
            FlyEffectTemplates.BuildForm<CoinsEffect>(r, FlyEffectTemplates.CoinTarget);
            r.GetComponent<CoinsEffect>()!.m_Amount = 1;
        });
        var form = Open<CoinsEffect>(EnumUIForm.CoinsEffectForm);
        var arrived = 0;
        form.onFirstCoinArrive.AddListener(() => arrived++);
        // The only coin is both first and last, so its one landing has to raise the event and lead
        // to the close.
        _hub.Host.RunUntil(() => !form.Available, 120);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void Closing_early_stops_the_reward_sound_and_the_flights()
    {
        var form = Open<CoinsEffect>(EnumUIForm.CoinsEffectForm);
        // Ten frames are about 0.17 seconds, long before the first arrival at one second. The
        // sound is already playing by then, so its serial id has a value.
        _hub.RunFrames(10);
        var serial = form.uiSoundSerialId!.Value;
        Assert.NotNull(GameEntry.Sound!.GetSoundAgent(serial));
        var arrived = 0;
        form.onFirstCoinArrive.AddListener(() => arrived++);
        form.Close(true);
        // Another 90 frames, or 1.5 seconds, go past the time of the first arrival, so a flight
        // still running would be noticed.
        _hub.RunFrames(90);
        Assert.Null(GameEntry.Sound.GetSoundAgent(serial));
        Assert.Equal(0, arrived);
        Assert.All(Items<EffectItemCoins>(), i => Assert.False(i.Owner.ActiveSelf));
    }

    /// <summary>
    /// The two currencies are decided independently. A reply with only another currency, or with no
    /// data object at all, opens nothing and does not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"data\": {\"coins\": 500, \"dinero\": 5}}", true, true)]
    [InlineData("{\"data\": {\"coins\": 500}}", true, false)]
    [InlineData("{\"data\": {\"dinero\": 5}}", false, true)]
    [InlineData("{\"data\": {\"xp\": 5}}", false, false)]
    [InlineData("{\"success\": true}", false, false)]
    public void A_reward_reply_opens_the_fly_effect_of_each_currency_it_holds(string reply, bool coins, bool chips)
    {
        RewardEffectUtility.ShowEffects(ToolkitHub.Json(reply));
        _hub.RunFrames(3);
        Assert.Equal(coins, _hub.UI.HasUIForm(EnumUIForm.CoinsEffectForm));
        Assert.Equal(chips, _hub.UI.HasUIForm(EnumUIForm.DineroEffectForm));
    }

    [Fact]
    public void The_bank_title_modules_show_the_platform_text_of_their_key()
    {
        // The module builds its key by adding _title_key to the name it is given, so hourly finds
        // hourly_title_key.
        Qarn.Data.ConfigData = new ConfigData(BaseData.Wrap(ToolkitHub.Json("{\"language\": {\"hourly_title_key\": \"Bônus por hora\"}}")));
        var canvas = Trovala.Engine.UI.Ui.CreateCanvas(World, "Bank").Owner;
        var label = Trovala.Engine.UI.Ui.CreateLabel(canvas, "Title", "", 20);
        var module = label.Owner.AddComponent<ItemBankImageModule>(m => m.m_TitleText = label);
        module.SetTitle("hourly");
        Assert.Equal("Bônus por hora", label.Text);
        // The config was written to process-wide platform data, so the manager is dropped to keep
        // this text out of later tests.
        Trovala.Platform.SingletonBase<Trovala.Platform.Managers.DataManager>.DestroyInstance();
    }
}
