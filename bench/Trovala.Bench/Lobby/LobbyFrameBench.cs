using Trovala.App;
using Trovala.Backend.Platform;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Bench.Lobby;

/// <summary>
/// The running game's lobby in steady state: the app's own start (the embedded platform stand-in, the game's
/// start-up) on a headless host in this process, a guest signs in through the real input path, and once the lobby
/// has faded in with its machines the managed bytes this thread allocates per frame are measured. With "types" the
/// runtime's allocation samples (one about every 100 KB) are listed by type.
/// Usage: lobby-frame [frames=600] [types]
/// </summary>
public sealed class LobbyFrameBench : IBenchRunner
{
    public string Name => "lobby-frame";

    public string Description => "the game's lobby shown headless: managed bytes and ms per steady frame";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        var types = args.Contains("types");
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
            var at = guest.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
            host.Click(at.X, at.Y);
            host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                                && host.World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } m
                                && m.ItemMachineSelectionList.Count > 0, 900);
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
}
