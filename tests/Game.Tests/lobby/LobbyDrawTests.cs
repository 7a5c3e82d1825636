using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Shell.Hub;
using Trovala.Tests.Procedures;

namespace Trovala.Tests.Lobby;

/// <summary>What the running lobby draws: the start-up's forms stay open under it but cost no draws.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class LobbyDrawTests
{
    private static int Draws(StartupRig rig)
    {
        var renderer = (NullRenderer)rig.Host.Renderer!;
        renderer.ResetCounts();
        rig.RunFrames(1);
        return renderer.TotalDraws;
    }

    [Fact]
    public async Task The_start_up_forms_under_the_lobby_are_not_drawn_until_the_lobby_stops_covering_them()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();
        rig.RunUntil(() => rig.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f }
                           && rig.World.FindObjectOfType<LobbyBackgroundForm>() is { CanvasGroup.Alpha: >= 1f });
        rig.RunFrames(30);

        var ui = GameEntry.UI!;
        var startup = ui.GetUIGroup("Startup")!.GetAllUIForms();
        Assert.NotEmpty(startup);
        Assert.All(startup, f => Assert.True(f.Owner.GetComponent<Canvas>()!.Culled, $"{f.UIFormAssetName} is drawn under the lobby"));
        var covered = Draws(rig);

        // The lobby's backdrop made see-through (as while it fades in): the top start-up form shows and is drawn
        // again; the ones under it stay hidden by it (each start-up screen has an opaque backdrop of its own).
        var backdrop = rig.World.FindObjectOfType<LobbyBackgroundForm>()!.CanvasGroup!;
        backdrop.Alpha = 0.95f;
        var uncovered = Draws(rig);
        Assert.False(startup[0].Owner.GetComponent<Canvas>()!.Culled);
        Assert.All(startup.Skip(1), f => Assert.True(f.Owner.GetComponent<Canvas>()!.Culled));
        Assert.True(uncovered > covered + 20, $"uncovering the start-up forms drew {uncovered} things, covered {covered}");

        // Opaque again: hidden again (after the frame the lobby's own cached backdrop is drawn again at full alpha).
        backdrop.Alpha = 1f;
        rig.RunFrames(1);
        Assert.All(startup, f => Assert.True(f.Owner.GetComponent<Canvas>()!.Culled));
        Assert.Equal(covered, Draws(rig));
    }
}
