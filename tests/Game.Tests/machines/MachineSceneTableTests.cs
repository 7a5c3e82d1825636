/*
 * Opens the catalogue's machines one by one through the lobby and compares the scene each one
 * builds with the tables that describe it: the shared pieces, the family's own pieces, the music,
 * the catalogue's values and the screen layout. Open does the start-up and returns the rig with
 * the family name, which is the key into the tables here and into FamilyPieces. The theories take
 * their machines from GameIds and dispose the rig they were given. The machine, its card manager
 * and its ball manager are process-wide singletons, so Open resets them before starting a rig.
 * Small helpers at the end find components, including inactive ones, and measure rectangles.
 */
using Trovala.Machine.Blinks;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Effects;
using Trovala.Machine.Panels;
using Trovala.Machine.Paytables;
using Trovala.Machines;
using Trovala.Machines.Kit;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Shell.Hub;
using Trovala.Tests.Procedures;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;
using Trovala.Audio.Library;
using Trovala.Audio.Music;

namespace Trovala.Tests.Machines;

/// <summary>
/// Each of the catalogue's machines opened as a player opens it (the lobby's selection, the load procedure, the
/// scene of its platform record): the scene holds, present and active, every shared piece its family's entry in
/// <see cref="FamilyPieces"/> says it places, and its layout fits the design with nothing covered.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineSceneTableTests
{
    /// <summary>
    /// Read from the catalogue itself, so a machine added there is run through every theory that
    /// uses this data without a change here.
    /// </summary>
    public static TheoryData<int> GameIds => [.. MachineCatalogue.LoadDefault().Machines.Select(m => m.GameId)];

    /// <summary>The family's own pieces that take a place of the layout, beside the shared ones, by object name.</summary>
    private static readonly Dictionary<string, string[]> FamilyPlaces = new(StringComparer.OrdinalIgnoreCase)
    {
        ["VazEzev"] = ["VazEzevAnimalController"],
        ["DavizaVuziv"] = ["DavizaVuzivAnimalController", "Doctor"],
        ["Riduzuda3"] = ["Word", "Letter Paytables", Trovala.Machines.Riduzuda3.Riduzuda3Scene.CharacterName],
        ["RariDede3"] = ["RariDede3Animation"],
        ["Dizazed"] = ["Parohs Animation"],
        ["RavoruZadi"] = ["RavoruZadiAnimalController"],
        ["ZadeVovaz"] = ["Goddess", "Role"],
        ["VazadIzudi"] = ["Top Display", "Extra Ball Marker"],
    };

    /// <summary>The family's own pieces the scene holds beside the shared ones (some wait switched off for their moment).</summary>
    private static readonly Dictionary<string, Type[]> FamilyComponents = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Riduzuda3"] =
        [
            typeof(CharacterAnimation), typeof(Trovala.Machines.Riduzuda3.Cards.Riduzuda3Card), typeof(Trovala.Machines.Riduzuda3.Cards.Riduzuda3BingoCard),
            typeof(Trovala.Machines.Riduzuda3.Balls.Riduzuda3UIBingoBallImproved), typeof(UIBingoBallPriceDisplayer),
            typeof(Trovala.Machines.Riduzuda3.Panels.Riduzuda3PaytableWinOutline), typeof(Trovala.Machines.Riduzuda3.Panels.Riduzuda3Effect),
            typeof(Trovala.Machines.Riduzuda3.Balls.Riduzuda3FreeEBCat), typeof(Trovala.Machines.Riduzuda3.Balls.Riduzuda3ExtraBallPlaceholder),
            typeof(Trovala.Machines.Riduzuda3.Riduzuda3Word), typeof(Trovala.Machines.Riduzuda3.Riduzuda3LetterPaytableSwitcher),
            typeof(Trovala.Machines.Riduzuda3.Balls.Riduzuda3AnimatingBalls),
        ],
        ["ZadeVovaz"] = [typeof(Trovala.Machines.ZadeVovaz.ZadevovazBingoCard), typeof(Trovala.Machines.Riduzuda3.Balls.Riduzuda3FreeEBCat)],
        ["VazadIzudi"] =
        [
            typeof(Trovala.Machines.VazadIzudi.BigBonusGameLobbyEffect), typeof(Trovala.Machines.VazadIzudi.VazadIzudiDisplay),
            typeof(Trovala.Machines.VazadIzudi.BigBonusCardBingoEffect), typeof(Trovala.Machines.VazadIzudi.BigBonusEffect),
            typeof(Trovala.Machines.VazadIzudi.FreeSpinWave),
        ],
    };

    /// <summary>What the effects the family's cards lay carry: the card manager's near, mark and win cells and each paytable's win.</summary>
    private static readonly Dictionary<string, Type[]> LaidComponents = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Riduzuda3"] = [typeof(Trovala.Machines.Riduzuda3.Cards.Riduzuda3MissOneNumberEffect), typeof(Trovala.Machines.Riduzuda3.Cards.Riduzuda3LineWinEffect),
            typeof(Trovala.Machines.Riduzuda3.Cards.MardEffectReferences), typeof(Trovala.Machines.Riduzuda3.Cards.WinEffectReferences)],
        ["VazadIzudi"] = [typeof(Trovala.Machines.VazadIzudi.BigBonusMissOneNumberEffect), typeof(Trovala.Machines.VazadIzudi.BigBonusMissOneLineEffect)],
    };

    /// <summary>
    /// Takes the path a player takes: guest login, lobby, selection, scene load. The caller owns
    /// the returned rig and must dispose it; the family name comes from the same platform record as
    /// the scene.
    /// </summary>
    internal static async Task<(StartupRig Rig, string Family)> Open(int gameId)
    {
        // Must come before the rig starts, or the new scene would meet instances left by the
        // previous test.
        ResetMachine();
        var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();
        var record = Qarn.Data.ConfigData!.GetMachinesDataById(gameId)!;
        var asset = AssetUtility.GetSceneAsset(record.GetUtfString("machine_sence")!);
        rig.SelectMachine(gameId);
        // Waits for the very scene the platform record names, so a selection that loads another
        // scene does not pass for this one.
        rig.RunUntil(() => GameEntry.Scene!.SceneIsLoaded(asset));
        // A loaded scene has not yet run; the extra frames let its objects go through their first
        // updates before a test looks at them.
        rig.RunFrames(3);
        return (rig, record.GetUtfString(Trovala.Lobby.Forms.ItemMachineSelection.FamilyKey)!);
    }

    /// <summary>
    /// These statics outlive a rig. A new singleton or static registry in the machine code needs
    /// its reset added here, since the tests of this collection share one process.
    /// </summary>
    private static void ResetMachine()
    {
        BingoMachine.ResetInstance();
        CardManager.ResetInstance();
        BingoBallsManager.ResetInstance();
        Trovala.Machines.Riduzuda3.Panels.Riduzuda3PaytableWinOutline.ResetRegistry();
    }

    [Fact]
    public void Every_machine_of_the_platform_opens_a_registered_family_scene_with_a_decision_entry()
    {
        var machines = MachineCatalogue.LoadDefault().Machines;
        Assert.Equal(11, machines.Count);
        Assert.Equal(Trovala.Shell.MachineScenes.Names, FamilyDescriptors.SceneNames);
        Assert.Equal(FamilyDescriptors.SceneNames.Count, FamilyDescriptors.SceneNames.Distinct().Count());
        // Cuts the leading "Machine" off the scene name to get the family key: "MachineDizazed"
        // looks up "Dizazed".
        Assert.All(FamilyDescriptors.SceneNames, n => Assert.True(FamilyPieces.All.ContainsKey(n["Machine".Length..]), n + " has no entry in FamilyPieces"));
        // Each choice a family makes about a piece has to carry its reason in words; a blank one
        // fails.
        Assert.All(FamilyPieces.All.Values.SelectMany(f => f.Choices.Values), c => Assert.False(string.IsNullOrWhiteSpace(c.Why)));
    }

    /// <summary>
    /// Walks through all values of MachinePiece, so a new piece is checked for each family as soon
    /// as the enum has it. The tables of family components and laid effects are checked after the
    /// shared pieces.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameIds))]
    public async Task A_machine_scene_holds_the_pieces_its_family_places_present_and_active(int gameId)
    {
        var (rig, family) = await Open(gameId);
        await using var _ = rig;
        var choices = FamilyPieces.For(family);
        Assert.True(FamilyPieces.All.ContainsKey(family), family + " has no entry in FamilyPieces");
        var machine = BingoMachine.GetInstance()!;
        foreach (var piece in Enum.GetValues<MachinePiece>())
        {
            // Null means the family does without this piece, and the test then proves its absence
            // instead of its presence.
            var expected = choices.Expected(piece);
            // Screen effects are prefabs created at the moment they play, so there is no component
            // in the scene to look for; they are checked by creating them.
            if (piece == MachinePiece.ScreenEffects)
            {
                AssertScreenEffects(rig.World, machine);
                continue;
            }
            // When no piece is expected there is still a type to search for: the component named
            // by the family's choice, or else the kit's default one. Without this fallback an
            // unwanted piece could not be noticed.
            var found = Components(rig.World, expected ?? choices.Of(piece).Component ?? PieceChoices.KitComponent(piece));
            if (expected is null)
            {
                Assert.Empty(found);
                continue;
            }
            Assert.True(found.Count > 0, $"{family} has no {expected.Name} for its {piece}");
            // The search also returns inactive objects, so presence alone is not enough: each one
            // found must be enabled and have its whole parent chain active.
            Assert.All(found, c => Assert.True(c.Enabled && c.Owner.ActiveInHierarchy, $"{family}'s {piece} ({expected.Name}) is not active"));
        }
        // Only presence is asked here, because some of these pieces stay switched off until their
        // moment comes.
        foreach (var type in FamilyComponents.GetValueOrDefault(family) ?? [])
            Assert.True(Components(rig.World, type).Count > 0, $"{family} has no {type.Name}");
        if (LaidComponents.GetValueOrDefault(family) is { } laid)
        {
            // The effects are not in the scene before a round lays them, so their component types
            // are gathered from the templates.
            var carried = LaidTypes(rig.World, machine);
            Assert.All(laid, t => Assert.True(carried.Contains(t), $"{family}'s cards lay no {t.Name}"));
        }
        // One pattern panel, or one text row, per paytable group.
        var groups = machine.m_GamePaytablePatterns.Select(p => p.m_PaytableGroupName).Distinct().ToList();
        // A family shows its paytable either as text rows or as visual panels. The marker belongs
        // to the panels, so it must be missing beside text rows and present otherwise.
        if (choices.Expected(MachinePiece.PatternPanels) == typeof(TextualPaytableManager))
        {
            var rows = Components(rig.World, typeof(IPaytableSingle)).Cast<IPaytableSingle>().Select(r => r.PaytableGroupName);
            // Both sides are sorted, so the order of the rows does not matter, but a missing,
            // extra or doubled group does.
            Assert.Equal(groups.Order(), rows.Order());
            Assert.Null(rig.World.FindObjectOfType<VisualPaytableMarker>());
        }
        else
        {
            Assert.Equal(groups.Count, Components(rig.World, typeof(VisualPaytableSingle)).Count);
            Assert.NotNull(rig.World.FindObjectOfType<VisualPaytableMarker>());
        }
    }

    /// <summary>
    /// A machine opened as a player opens it plays its music: the mix is recorded from the silent back end (the
    /// mixer a device would play) and the music layer holds the machine's own loop. VazadIzudi starts its own music
    /// on the machine's entry, which its load procedure announces once the room is joined.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameIds))]
    public async Task A_machine_opens_with_its_own_music_playing(int gameId)
    {
        var (rig, family) = await Open(gameId);
        await using var _ = rig;
        var machine = BingoMachine.GetInstance()!;
        string key;
        // This machine has no GameBgmManager and waits for the enter event, so the test raises the
        // event itself and takes the key from the machine. For the others the key comes from the
        // manager in the scene.
        if (machine is Trovala.Machines.VazadIzudi.VazadIzudi own)
        {
            Assert.Null(rig.World.FindObjectOfType<Trovala.Audio.Music.GameBgmManager>());
            Trovala.Shell.GameEvents.Events.instance.Raise(new Trovala.Shell.GameEvents.UIEnterGame(new Dictionary<string, object>()));
            key = own.m_MachineBgMusicAC;
        }
        else key = rig.World.FindObjectOfType<Trovala.Audio.Music.GameBgmManager>()!.m_BgMusic;
        rig.RunFrames(70);                                   // the music's 1-s fade-in
        // Recording starts only after the fade-in, so the quiet beginning does not pull the
        // measured level down.
        var recording = rig.World.Audio.StartRecording();
        rig.RunFrames(90);
        recording.Stop();
        var clip = machine.GetSoundByKey(key);
        Assert.NotNull(clip);
        // Compares the clip object itself: the music layer has to hold the very clip the machine's
        // key resolves to.
        Assert.Same(clip, Trovala.Audio.SoundManager.Instance!.GetCurrentMusicLayer().GetClip());
        Assert.Equal(Trovala.Audio.Library.GameSoundLibrary.Get(Trovala.Audio.Library.GameSoundLibrary.FamilyClipName(family, Trovala.Audio.Families.MachineSoundKeys.Bgm)), clip);
        // The right clip on the layer does not prove that it is heard; the level of the recorded
        // mix does. Silence would give 0.
        Assert.True(recording.Rms() > 0.01f, $"{family}: the music's RMS is {recording.Rms():0.0000}");
    }

    /// <summary>
    /// Every value the catalogue sets for a machine reaches the scene's machine: its peek and ball-move logic, and
    /// per paytable group the pause, anticipation and its sound, the peek flags, the arrows and the effects it names.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameIds))]
    public async Task A_machine_scene_carries_what_the_catalogue_sets_for_it(int gameId)
    {
        var (rig, family) = await Open(gameId);
        await using var _ = rig;
        var machine = BingoMachine.GetInstance()!;
        // Parses the catalogue file as plain JSON instead of using the loaded catalogue, so a
        // value lost between the file and the machine shows up as a difference.
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(MachineCatalogue.FindFile(AppContext.BaseDirectory)!))!;
        var entry = json["machines"]!.AsArray().Single(m => m!["game_id"]!.GetValue<int>() == gameId)!;
        // A machine without the key in the file is expected to have the logic None, so leaving it
        // out and writing "None" mean the same.
        Assert.Equal(entry["peek_logic"]?.GetValue<string>() ?? nameof(ePeekLogic.None), machine.m_LogicToUse.ToString());
        Assert.Equal(entry["ball_move_logic"]?.GetValue<string>() ?? nameof(eBallMoveLogic.None), machine.m_BallMoveLogicToUse.ToString());
        // The peek object exists exactly when a peek logic is chosen.
        Assert.Equal(machine.m_LogicToUse != ePeekLogic.None, machine.m_PeekLogic is not null);
        Assert.All(new[] { machine.ExtraBallEnterModeAC, machine.ExtraBallModeAC, machine.JackpotAC, machine.PeekModeAc },
            k => Assert.NotNull(machine.GetSoundByKey(k)));

        // The entry only names its rule set; the paytable groups are stored under that name, so
        // machines naming the same set are compared with the same groups.
        var groups = json["rule_sets"]![entry["rules"]!.GetValue<string>()]!["paytables"]!.AsArray();
        foreach (var group in groups.Select(g => g!.AsObject()))
        {
            var name = group["name"]!.GetValue<string>();
            var paytables = machine.m_GamePaytablePatterns.Where(p => p.m_PaytableGroupName == name).ToList();
            // A group has one paytable for each of its codes: three codes under one name need
            // three paytables carrying that name.
            Assert.True(paytables.Count == group["codes"]!.AsArray().Count, $"{family}: the group {name} has {paytables.Count} paytables");
            foreach (var (field, value) in group)
            {
                // Maps a catalogue field to the property it must end up in. A field not listed
                // here is passed over without a check, so a new setting needs its own line to be
                // covered.
                Func<Paytable, object?>? read = field switch
                {
                    "interrupt_seconds" => p => p.interuptDuration,
                    "anticipation" => p => p.m_IsAnticipation,
                    "almost_sound" => p => p.m_AlmostSoundKey,
                    "peek" => p => p.m_PEEKPattern,
                    "peek_on_last_ball" => p => p.m_PEEKOnLastBallPattern,
                    "show_missing_arrows" => p => p.m_ShowMissingArrows,
                    "effect_screen" => p => p.effectScreen,
                    "effect" => p => p.effect?.m_ACKey,
                    "extra_effect_on_card" => p => p.extraEffectOnCard?.m_ACKey,
                    _ => null,
                };
                if (read is null) continue;
                // The values are compared as boxed objects, and those are equal only when their
                // types match too. A pause written as 2 in the file is therefore read as the float
                // 2, since an int 2 would not equal it. For an effect object its sound key is
                // compared, with an empty string when it names no sound.
                object expected = value!.GetValueKind() switch
                {
                    System.Text.Json.JsonValueKind.Number => value.GetValue<float>(),
                    System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => value.GetValue<bool>(),
                    System.Text.Json.JsonValueKind.Object => value["sound"]?.GetValue<string>() ?? "",
                    _ => value.GetValue<string>(),
                };
                // Each paytable of the group must carry the value, not just the first one.
                Assert.All(paytables, p => Assert.True(Equals(expected, read(p)), $"{family}: {name}'s {field} is {read(p)}, the catalogue says {expected}"));
            }
            // A key copied correctly may still lead nowhere, so it must also resolve to a sound.
            if (group["almost_sound"] is { } almost) Assert.NotNull(machine.GetSoundByKey(almost.GetValue<string>()));
        }
    }

    /// <summary>What a family's scene holds of its own beyond the shared pieces, checked on the scene a player opens.</summary>
    private static readonly Dictionary<string, Action<World, MachineRules>> FamilyOwn = new(StringComparer.OrdinalIgnoreCase)
    {
        [MachineFamilies.Dedize] = (world, rules) =>
        {
            // IsType wants this exact class; the shared ball manager or a class derived from this
            // one would fail.
            var balls = Assert.IsType<Trovala.Machines.Dedize.DedizeBingoBallsManager>(BingoBallsManager.GetInstance());
            // The draw's rail, then the extra balls' rail; the two reward looks in the balls' pool.
            Assert.Equal([rules.BallsPerDraw, rules.MaxExtraBalls], balls.m_CheckPoints.Select(g => g.MaxBallCount));
            Assert.All(balls.m_CheckPoints, g => Assert.NotNull(g.checkPointsObject));
            var looks = balls.m_BallPool!.m_ObjectTemplates.Select(t => t.Name).ToList();
            Assert.Contains(balls.RewardBallNormal, looks);
            Assert.Contains(balls.RewardBallExtra, looks);
            Assert.NotNull(balls.m_FreeBallTemplate);
            var cards = Assert.IsType<Trovala.Machines.Dedize.DedizeCardManager>(CardManager.GetInstance());
            Assert.Contains(cards.m_ExtraBallRewardStr, cards.m_Pool!.m_ObjectTemplates.Select(t => t.Name));
            // Single requires the card pool to hold one template only. A copy is created because
            // the effect and its animator can be inspected only on an instance.
            Assert.NotNull(Assert.Single(cards.m_Pool.m_ObjectTemplates).Instantiate(world, null).GetComponent<Trovala.Machines.Dedize.ExtraBallRewardEffect>()!.m_Animator);
        },
        [MachineFamilies.Rure] = (world, rules) => RureOwn(world, rules, typeof(Trovala.Machines.Rure.RureBingoBall)),
        [MachineFamilies.VazEzev] = (world, rules) =>
        {
            // This family shares the Rure checks and differs in its ball class; what follows
            // covers the free ball it has in addition.
            RureOwn(world, rules, typeof(Trovala.Machines.Rure.VazezevBingoBall));
            var free = Assert.IsType<Trovala.Machines.Rure.VazEzevBallManager>(BingoBallsManager.GetInstance()).m_FreeBallTemplate!.Instantiate(world, null);
            Assert.NotNull(free.GetComponent<Trovala.Machines.Rure.VazEzevFreeBall>()!.m_FreeBallTextobj);
        },
        [MachineFamilies.RovazoZuvuz] = (world, _) =>
        {
            Assert.IsType<Trovala.Machines.RovazoZuvuz.RovazoZuvuzBingoBall>(FlyingBall());
            var display = Assert.IsType<Trovala.Machines.RovazoZuvuz.RovazoZuvuzUIBingoBall>(BingoBallsManager.FindDisplay(world));
            Assert.True(display.m_Band is { Owner.ActiveInHierarchy: true });
            var near = CardManager.GetInstance()!.missingEffect!.effectTemplate!;
            // The near effect is not in the scene until a card lacks one number, so a copy of its
            // template is created to look inside.
            Assert.NotNull(world.Instantiate(near).GetComponent<Trovala.Machines.RovazoZuvuz.RovazoZuvuzSyncedBlinkEffect>()!.m_ImageAbove);
            // The argument true takes in inactive objects, so the mini game's reels and controller
            // are found even while it is not showing.
            var reels = world.FindObjectOfType<Trovala.Machines.RovazoZuvuz.Slots.RovazoZuvuzReelManager>(true)!;
            Assert.All(reels.m_Reels, r => Assert.NotNull(r.m_StopSound));
            var controller = world.FindObjectOfType<Trovala.Machines.RovazoZuvuz.RovazoZuvuzMiniGameController>(true)!;
            var machine = BingoMachine.GetInstance()!;
            // The controller and its view hold only sound keys; these checks make sure the machine
            // can resolve them.
            Assert.NotNull(machine.GetSoundByKey(controller.m_ExitACKey));
            Assert.NotNull(machine.GetSoundByKey(controller.m_View!.m_BalanceSoundKey));
        },
    };

    // A ball of the scene's pool, of the family's own class.
    private static BingoBall? FlyingBall()
    {
        var balls = BingoBallsManager.GetInstance()!;
        // Borrows a ball under the template name the manager itself uses, so the class found is
        // the one a draw would fly. The ball goes back to the pool before the method returns, so
        // callers should look only at its type.
        var o = balls.m_BallPool!.GetObjectForType(balls.m_BallTemplateName, false)!;
        var ball = o.GetComponent<BingoBall>();
        balls.m_BallPool.PoolObject(o);
        return ball;
    }

    // Both dresses of the Rure machine: each card's celebration and layers, the bombs' start, the icons and the free balls.
    private static void RureOwn(World world, MachineRules rules, Type ball)
    {
        // The ball class is passed in because the two families that come here use different ones,
        // and IsType accepts only the exact class.
        Assert.IsType(ball, FlyingBall());
        // IsAssignableFrom instead of IsType, because the VazEzev scene has its own manager
        // derived from this one.
        var balls = Assert.IsAssignableFrom<Trovala.Machines.Rure.RureBingoBallManager>(BingoBallsManager.GetInstance());
        // One icon for each extra ball the rules allow.
        Assert.Equal(rules.MaxExtraBalls, balls.m_ExtraBallImage.Count);
        Assert.NotNull(balls.m_FreeBallTemplate);
        var cards = Assert.IsType<Trovala.Machines.Rure.RureCardManager>(CardManager.GetInstance());
        Assert.NotNull(cards.m_TomatoBomb);
        Assert.NotNull(world.Instantiate(cards.missingEffect!.effectTemplate!).GetComponent<RariDede3MissOneNumberEffect>());
        Assert.All(cards.CardList.Cast<Trovala.Machines.Rure.RureBingoCard>(), c =>
        {
            Assert.NotNull(c.m_BingoPaytable);
            // The layer has to be active already, since win effects laid under an inactive parent
            // would not show. The masks and the close button need only exist.
            Assert.True(c.m_WinEffectLayer is { ActiveInHierarchy: true });
            Assert.NotNull(c.m_GreyMask);
            Assert.NotNull(c.m_CardGreyMask);
            Assert.NotNull(c.m_CloseBingoBtn);
        });
        Assert.NotNull(Trovala.Toolkit.Utilities.SceneUtils.FindWithTag(world, Trovala.Machines.Rure.RureBingoCard.SpawnBallMachineTag));
    }

    [Theory]
    [MemberData(nameof(GameIds))]
    public async Task A_machine_scene_holds_its_family_s_own_pieces(int gameId)
    {
        var (rig, family) = await Open(gameId);
        await using var _ = rig;
        // A family without an entry in FamilyOwn passes here with nothing more to check.
        if (!FamilyOwn.TryGetValue(family, out var check)) return;
        check(rig.World, MachineCatalogue.LoadDefault().Get(gameId)!);
    }

    /// <summary>
    /// Collects the component types found in the effects a machine can lay on its cards: the card
    /// manager's near, mark and win effects and both effects of each paytable. It creates each
    /// template once, reads it and destroys it.
    /// </summary>
    private static HashSet<Type> LaidTypes(World world, BingoMachine machine)
    {
        var manager = machine.CardManagerReference!;
        // Riduzuda3's letters join the machine's paytables one at a time, as the bet's letter comes up.
        var paytables = machine.m_GamePaytablePatterns.Concat((machine as Trovala.Machines.Riduzuda3.Riduzuda3)?.pachinkoLettersPaytables ?? []);
        var effects = new[] { manager.missingEffect, manager.markEffect, manager.numberWinEffect }
            .Concat(paytables.SelectMany(p => new[] { p.effect, p.extraEffectOnCard }));
        var types = new HashSet<Type>();
        // OfType drops effects that are absent or name no template, and Distinct keeps a template
        // shared by several paytables from being created again.
        foreach (var template in effects.Select(e => e?.effectTemplate).OfType<string>().Distinct())
        {
            // A name without a prefab is skipped here, not failed; a type it should have brought
            // is then missed by the caller's check.
            if (!world.Assets.HasPrefab(template)) continue;
            var o = world.Instantiate(template);
            var found = new List<Component>();
            // Inactive children count as well, since parts of an effect may wait switched off.
            o.GetComponentsInChildren(found, true);
            foreach (var c in found) types.Add(c.GetType());
            // The copy must not stay behind, or later searches of the world would find its
            // components.
            o.Destroy();
        }
        return types;
    }

    /// <summary>
    /// Searches for the base Component and filters by type afterwards, so an interface such as
    /// IPaytableSingle can be asked for and derived classes are found too. Inactive objects are
    /// included; callers who need active ones check that themselves.
    /// </summary>
    private static List<Component> Components(World world, Type type)
    {
        var all = new List<Component>();
        world.FindObjectsOfType(all, includeInactive: true);
        return [.. all.Where(type.IsInstanceOfType)];
    }

    /// <summary>
    /// Creates the free-ball effect and each burst named by a paytable, and requires a ScreenEffect
    /// on its root object. A machine whose paytables name no burst fails.
    /// </summary>
    private static void AssertScreenEffects(World world, BingoMachine machine)
    {
        var free = machine.CardManagerReference!.freeEffect;
        Assert.NotNull(free);
        var bursts = machine.m_GamePaytablePatterns.Where(p => !string.IsNullOrEmpty(p.effectScreen)).Select(p => p.effectScreen!).ToList();
        Assert.NotEmpty(bursts);
        // Several patterns may name the same burst, so each asset is created only once.
        foreach (var asset in bursts.Append(free!.AssetName).Distinct())
        {
            var effect = world.Instantiate(asset);
            Assert.NotNull(effect.GetComponent<ScreenEffect>());
            effect.Destroy();
        }
    }

    /// <summary>
    /// Measures the placed pieces in the coordinates of a 1280 by 720 screen: each one must lie
    /// wholly inside, and no two may overlap noticeably. The pieces that are meant to stack are
    /// checked afterwards for staying within their base.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameIds))]
    public async Task A_machine_screen_fits_the_design_and_no_two_placed_pieces_cover_each_other(int gameId)
    {
        var (rig, family) = await Open(gameId);
        await using var _ = rig;
        var world = rig.World;
        // The list is made once and kept, because PlacedPieces creates a canvas and a form as it
        // runs; going through it again would add another pair to the world.
        var pieces = PlacedPieces(world, family).ToList();
        var screen = new RectF(0, 0, 1280, 720);
        Assert.All(pieces, p => Assert.True(screen.Contains(p.Rect), $"{family}: {p.Name} {Text(p.Rect)} leaves the screen"));
        // Indexing both sides and keeping a.i < b.i takes each pair once and never a piece with
        // itself: three pieces give 0-1, 0-2 and 1-2. All overlaps are gathered so that one
        // failure lists them together.
        var overlaps = (from a in pieces.Select((p, i) => (p, i))
                        from b in pieces.Select((p, i) => (p, i))
                        where a.i < b.i && Overlap(a.p.Rect, b.p.Rect)
                        select $"{a.p.Name} {Text(a.p.Rect)} and {b.p.Name} {Text(b.p.Rect)}").ToList();
        Assert.True(overlaps.Count == 0, $"{family}: " + string.Join("; ", overlaps));

        // What stacks on a piece stays within it: the unlock mask on the jackpot, the free-ball character on the ball.
        var jackpot = Of(Components(world, FamilyPieces.For(family).Expected(MachinePiece.Jackpot)!).Single().Owner).Item2;
        foreach (var mask in Components(world, typeof(Trovala.Machine.Jackpot.JackpotUnlockMask)))
            Assert.True(jackpot.Contains(Of(mask.Owner).Item2), $"{family}: the unlock mask leaves the jackpot");
        var ball = Of(BingoBallsManager.FindDisplay(world)!.Owner).Item2;
        // Only scenes with an object of this name are checked; in the others there is nothing to
        // stack on the ball.
        if (SceneFind(world, "Free Extra Ball") is { } cat) Assert.True(ball.Contains(Of(cat).Item2), $"{family}: the free-ball character leaves the ball");
    }

    /// <summary>
    /// The invariant culture keeps failure messages the same on each machine; a strip might read
    /// (0,640 1280x80).
    /// </summary>
    private static string Text(RectF r) => FormattableString.Invariant($"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    /// <summary>
    /// The shared area must exceed half a unit in both directions. Pieces that touch along an edge,
    /// or overlap by 0.4 over a long side through rounding, do not count as covering each other.
    /// </summary>
    private static bool Overlap(RectF a, RectF b)
    {
        var i = a.Intersect(b);
        return i.Width > 0.5f && i.Height > 0.5f;
    }

    /// <summary>
    /// What a player sees side by side: the machine form's buttons (its balances give way to the title bar's), the
    /// bottom bar, the cards, both rails, the drawn ball, the shared pieces and the family's own ones. The overlays
    /// their parts stack (the unlock mask on the jackpot, the won shows, the bet-step bar sliding in for its three
    /// seconds) are not among them.
    /// </summary>
    private static IEnumerable<(string Name, RectF Rect)> PlacedPieces(World world, string family)
    {
        // The form is created on a probe canvas of its own, and only its three buttons are
        // measured, as its balances give way to the title bar's.
        var form = Ui.CreateCanvas(world, "Form Probe", 0).Owner;
        var strip = world.Instantiate(UserBarFormTemplates.UserBarMachineFormAsset, form);
        foreach (var name in new[] { "ReturnButton", "BankButton", "SettingButton" })
            yield return Of(strip.Find("Bar/" + name)!);

        var machine = BingoMachine.GetInstance()!;
        foreach (var card in machine.CardManagerReference!.CardList) yield return Of(card.Owner);
        var balls = BingoBallsManager.GetInstance()!.Owner;
        yield return Rail(balls.Find(MachineBallsBuilder.DrawRailName)!);
        yield return Rail(balls.Find(MachineBallsBuilder.ExtraRailName)!);
        yield return Of(BingoBallsManager.FindDisplay(world)!.Owner);
        var bar = world.FindObjectOfType<Trovala.Machine.Bar.UserBar>(true)!.Owner;
        yield return Of(bar.Find("Strip")!);

        // The label's parent is measured, not the label, because the frame around it is what takes
        // up the place. A scene without the label yields nothing here; which pieces must exist is
        // the concern of the pieces test.
        if (world.FindObjectOfType<UIGameWinLabel>(true) is { } win) yield return Of(win.Owner.Parent!);
        // Rows and panels are searched separately, so a component that was both would be returned
        // twice and reported as covering itself.
        foreach (var panel in Components(world, typeof(IPaytableSingle)).Concat(Components(world, typeof(VisualPaytableSingle)))) yield return Of(panel.Owner);
        if (world.FindObjectOfType<BallCounter>(true) is { } counter) yield return Of(counter.Owner);
        var lights = new List<Trovala.Machine.Decorations.LightBallsController>();
        world.FindObjectsOfType(lights, includeInactive: true);
        // Each light group is returned by itself, so the free space between groups may hold other
        // pieces.
        foreach (var group in lights.SelectMany(l => l.m_CanvasGroups)) yield return Of(group.Owner);
        if (world.FindObjectOfType<TitleUserBar>(true) is { } title)
            foreach (var pill in new[] { "Coins", "Dinero" }) yield return Of(title.Owner.Find(pill)!);
        var jackpot = FamilyPieces.For(family).Expected(MachinePiece.Jackpot);
        // Single throws when the scene holds more than one jackpot or none, although the family
        // expects it.
        if (jackpot is not null) yield return Of(Components(world, jackpot).Single().Owner);

        // A name listed in FamilyPlaces has to exist: a renamed object fails here by name instead
        // of dropping out of the layout check unnoticed.
        foreach (var name in FamilyPlaces.GetValueOrDefault(family) ?? [])
            yield return Of(SceneFind(world, name) ?? throw new Xunit.Sdk.XunitException($"{family} has no {name}"));
    }

    /// <summary>
    /// Works only for objects with a RectTransform; one without it makes the call throw.
    /// </summary>
    private static (string, RectF) Of(SceneObject o) => (o.Name, o.GetComponent<RectTransform>()!.WorldRect);

    // A rail's track with the ball waiting at its entry, at the right end.
    private static (string, RectF) Rail(SceneObject track)
    {
        // Widens the track's rectangle to take in a whole ball centred on "Point 0". For a track
        // from x 100 to 500, an entry at 510 and a ball 40 wide, the ball reaches from 490 to 530,
        // so the rail counts as 100 to 530.
        var (name, rect) = Of(track);
        var entry = TransformUtils.GetWorldPosition(track.Find("Point 0")!);
        var half = BallTemplates.BallSize / 2;
        var min = System.Numerics.Vector2.Min(rect.Position, entry - half);
        var max = System.Numerics.Vector2.Max(rect.Position + rect.Size, entry + half);
        return (name, RectF.FromMinMax(min, max));
    }

    /// <summary>
    /// Looks only among objects with a RectTransform, because the result is going to be measured.
    /// Inactive ones count, the first match wins when names repeat, and null means there is no such
    /// object.
    /// </summary>
    private static SceneObject? SceneFind(World world, string name)
    {
        var all = new List<RectTransform>();
        world.FindObjectsOfType(all, includeInactive: true);
        return all.FirstOrDefault(r => r.Owner.Name == name)?.Owner;
    }
}
