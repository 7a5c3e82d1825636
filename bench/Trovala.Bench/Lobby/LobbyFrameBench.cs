using Trovala.App;
using Trovala.Backend.Platform;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Live.Tournament;
using Trovala.Shell.Forms;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Tools.BingoBot;

namespace Trovala.Bench.Lobby;

/// <summary>
/// The running game's lobby in steady state: the app's own start (the embedded platform stand-in, the game's
/// start-up) on a headless host in this process, a guest signs in through the real input path, and once the lobby
/// has faded in with its machines and the popups its entry opens are closed (as a player closes them, through
/// their own buttons), the managed bytes this thread allocates per frame are measured. With "types" the
/// runtime's allocation samples (one about every 100 KB) are listed by type.
/// With "tournaments" the stand-ins run a demo tournament ten minutes off, the guest is raised to level 10 and the
/// event page is open with its tournament section counting down and the drop-down of coming rounds open; the
/// frames that redraw a countdown text are told apart from those that change no text.
/// Usage: lobby-frame [frames=600] [types] [tournaments]
/// </summary>
public sealed class LobbyFrameBench : IBenchRunner
{
    public string Name => "lobby-frame";

    public string Description => "the game's lobby shown headless: managed bytes and ms per steady frame";

    public string[] SmokeArgs => ["60"];

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        var types = args.Contains("types");
        if (args.Contains("tournaments")) return RunTournaments(frames, types);
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        PlatformServer? server = null;
        try
        {
            var settings = GameRun.LoadSettings(AppOptions.Parse([]));
            server = GameRun.StartEmbeddedPlatform(settings, folder)?.GetAwaiter().GetResult();
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder, FailOnHookException = false });
            GameRun.StartGame(host.World, settings, server);

            host.RunUntil(() => host.World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f }
                                && host.World.FindObjectOfType<GameStatusForm>() is null, 900);
            var signIn = host.World.FindObjectOfType<LoginForm>()!;
            var guest = signIn.m_LoginComponents.OfType<GuestLoginComponent>().Single().m_Button!;
            Press(host, guest);
            host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                                && host.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } m
                                && m.ItemMachineSelectionList.Count > 0, 900);
            // The lobby itself is measured: the popups its entry opens are closed as a player closes them.
            LobbyPopups.CloseAll(host, host.World, Press, Console.Out);
            // Late replies and one-off work of the first lobby seconds settle before the measure.
            host.RunFrames(240);

            using var sampler = types ? new AllocationSampler() : null;
            var measured = SteadyFrames.Measure(host, frames);
            Console.WriteLine($"lobby, {frames} frames: {measured.Bytes:0.0} B/frame  {measured.MedianMs:0.000} ms median  {measured.P99Ms:0.000} ms p99");
            if (sampler is not null)
                foreach (var (type, count) in sampler.Top(25)) Console.WriteLine($"  {count,6}  {type}");
            return 0;
        }
        finally
        {
            server?.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static int RunTournaments(int frames, bool types)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        var options = AppOptions.Parse(["--tournament-demo", "600"]);
        EmbeddedStandIns? standIns = null;
        try
        {
            var settings = GameRun.LoadSettings(options);
            var starting = GameRun.StartEmbedded(settings, options, folder)!;
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder, FailOnHookException = false });
            GameRun.StartGame(host.World, settings, starting, e => throw e);
            host.RunUntil(() => host.World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f }
                                && host.World.FindObjectOfType<GameStatusForm>() is null, 1800);
            standIns = starting.GetAwaiter().GetResult();
            var signIn = host.World.FindObjectOfType<LoginForm>()!;
            var guest = signIn.m_LoginComponents.OfType<GuestLoginComponent>().Single().m_Button!;
            Press(host, guest);
            host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                                && host.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f }, 900);
            LobbyPopups.CloseAll(host, host.World, Press, Console.Out);

            // Level 10 opens the tournaments; then the event page with its lists.
            standIns.Platform.Data.AddXp(GameEntry.User!.MySelf!.Id, 90000);
            GameEntry.User.CallGetPlayerData();
            host.RunUntil(() => GameEntry.User.MySelf!.Level >= 10, 900);
            GameEntry.UI!.OpenUIForm(Trovala.Shell.Forms.EnumUIForm.EventForm);
            host.RunUntil(() => host.World.FindObjectOfType<TournamentRoot>() is { } root && root.m_ItemList.Any(i => i.Active)
                                && host.World.FindObjectOfType<TournamentDropDown>() is { m_Extend: not null }, 900);
            host.World.FindObjectOfType<TournamentDropDown>()!.m_Extend!.IsOn = true;
            host.RunFrames(240);

            var root = host.World.FindObjectOfType<TournamentRoot>()!;
            var labels = root.m_ItemList.SelectMany(i => new[] { i.m_TimeLeft_Yet, i.m_TimeLeft_Running, i.m_Player_Running, i.m_Prize_Running })
                .OfType<Label>().ToArray();
            var texts = labels.Select(l => l.Text).ToArray();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var sampler = types ? new AllocationSampler() : null;
            long quietBytes = 0, changeBytes = 0;
            int quiet = 0, changing = 0;
            // Paced to 60 frames a second: the countdowns follow the wall clock, as in the window.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var due = TimeSpan.FromSeconds(i / 60.0) - clock.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var changed = false;
                for (var k = 0; k < labels.Length; k++)
                {
                    if (ReferenceEquals(labels[k].Text, texts[k])) continue;
                    texts[k] = labels[k].Text;
                    changed = true;
                }
                if (changed) { changing++; changeBytes += bytes; }
                else { quiet++; quietBytes += bytes; }
            }
            Console.WriteLine($"lobby with the event page's tournaments, {frames} frames ({frames / 60.0:0} s): "
                + $"{(quietBytes + changeBytes) / (double)frames:0.0} B/frame; {quiet} frames without a text change "
                + $"{(quiet == 0 ? 0 : quietBytes / (double)quiet):0.0} B/frame, {changing} redrawing a countdown "
                + $"{(changing == 0 ? 0 : changeBytes / (double)changing):0.0} B/frame");
            if (sampler is not null)
                foreach (var (type, count) in sampler.Top(25)) Console.WriteLine($"  {count,6}  {type}");
            return 0;
        }
        finally
        {
            standIns?.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>A press at the middle of a widget, through the input queue and the canvas hit test.</summary>
    private static void Press(HeadlessHost host, Trovala.Engine.Core.Component target)
    {
        var at = target.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        host.Click(at.X, at.Y);
        host.RunFrames(1);
    }
}
