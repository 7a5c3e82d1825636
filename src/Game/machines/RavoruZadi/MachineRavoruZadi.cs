/*
 * Assembles a playable scene in code and returns its BingoMachine. FamilyScene.Begin creates the
 * shared parts, the extra-ball holder and the character are then added to their canvas, and
 * FamilyScene.End closes the assembly. One settings record feeds both the ball manager and the
 * character, so their sounds and timings come from a single place.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Audio.Families;

namespace Trovala.Machines.RavoruZadi;

/// <summary>
/// The RavoruZadi machine's scene, built by code: the core machine and card manager with core cards, the
/// RavoruZadi ball manager with its free-ball placeholders and extra-ball holder, and its character.
/// </summary>
public static class MachineRavoruZadi
{
    public const string SceneName = "MachineRavoruZadi";
    public const string FreeBallAsset = "Assets/GameMain/Machines/RavoruZadi/free_ball";

    public static BingoMachine Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    public static BingoMachine Build(World world, int gameId, Scene? scene = null, RavoruZadiSettings? settings = null)
    {
        settings ??= RavoruZadiSettings.Default;
        var style = Trovala.Lobby.Forms.MachineFamilyStyle.Of(MachineFamilies.RavoruZadi);
        var theme = FamilyTheme.For(style);
        // The prefab is registered once per asset store, so a second build in the same world
        // reuses it instead of registering the path again.
        if (!world.Assets.HasPrefab(FreeBallAsset))
            world.Assets.RegisterPrefab(FreeBallAsset, o =>
            {
                o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
                o.AddComponent<Image>(i =>
                {
                    i.Sprite = theme.Get(FamilyTheme.FreeBall);
                    i.RaycastTarget = false;
                });
            });
        var parts = FamilyScene.Begin<BingoMachine, CardManager, BasicBingoCard, RavoruZadiManager>(world, MachineFamilies.RavoruZadi, gameId, scene,
            configureBalls: m =>
            {
                m.m_BallDelay = settings.BallDelay;
                // Refers to the prefab by path, which is why it is registered before Begin runs.
                m.m_FreeBallTemplate = new PrefabAsset(FreeBallAsset);
                m.m_NormalACKey = settings.BallSound;
                m.m_ExtraBallACKey = settings.ExtraBallSound;
                m.m_FreeExtraBallACKey = settings.FreeBallSound;
            });

        var layout = Machine.Balls.BallsLayout.Fitting(parts.Rules.MaxExtraBalls);
        var holder = Ui.CreateImage(parts.Canvas, "Extra Balls Holder", theme.Get(FamilyTheme.Holder), type: ImageType.Sliced);
        holder.RaycastTarget = false;
        // Left end plus half the length is the rail's midpoint: a rail of 300 starting at x = -150
        // centres at 0 and gets a holder 340 wide.
        holder.RectTransform.Place(Vector2.Zero, layout.ExtraRailLeft + new Vector2(layout.ExtraRailLength / 2, 0), new Vector2(layout.ExtraRailLength + 40, 50));
        // Starts hidden; RavoruZadiManager shows it through m_ExtraBalls at a round's first
        // extra-ball offer and hides it when the round is over.
        holder.Owner.SetActive(false);
        parts.Balls.m_ExtraBalls = holder.Owner;
        // The holder frames the extra rail from beneath: it sits under the balls.
        holder.Transform.SetSiblingIndex(parts.Balls.Transform.SiblingIndex);

        FamilyScene.Character<RavoruZadiAnimalController>(parts.Canvas, theme, FamilyScene.CharacterCentre, 92,
            CharacterAnimation.Controller(settings.CharacterStates), a =>
            {
                a.m_BingoPaytable = parts.PaytableOf(settings.BingoPaytableGroup);
                // CharacterStates uses the same two times as clip lengths, so the controller's
                // clips and the play times agree.
                a.BingoTime = settings.BingoTime;
                a.FeatureTime = settings.FeatureTime;
            });
        FamilyScene.End(parts);
        return parts.Machine;
    }
}
