using System.Numerics;
using Trovala.App;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Tools.BingoBot;

namespace Trovala.Bench.Idle;

/// <summary>
/// The popups the platform opens by itself over the lobby (the entry's image ad, the daily bonus), closed in the
/// app's window as a player closes them, so the lobby is what gets measured and pressed. Where each popup's own
/// way out lies comes from the same lobby run headless in the bench (<see cref="LobbyPopups.Shown"/>); which
/// popups are open in the window comes from the app's trace of opened and closed forms.
/// </summary>
internal sealed class WindowPopups
{
    // An ad's picture comes over a real socket: the window counts as quiet only after a while without a popup.
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(30);
    // A press on a popup still fading in may find its button not yet taking presses; one unanswered is repeated.
    private static readonly TimeSpan FadeIn = TimeSpan.FromMilliseconds(600);
    private static readonly TimeSpan Unanswered = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, Vector2> _closeAt = new(StringComparer.Ordinal);

    /// <summary>The popups seen in the headless lobby, by form type, with the middle of their way out.</summary>
    public IReadOnlyDictionary<string, Vector2> CloseAt => _closeAt;

    /// <summary>
    /// Closes, in a lobby running headless in this process, each popup as it shows (one press each, through the
    /// input path, as the bot closes them), until none has shown for a while; remembers where each one's way out
    /// was pressed.
    /// </summary>
    public void Learn(HeadlessHost host) =>
        LobbyPopups.CloseAll(host, host.World, (h, close) =>
        {
            var at = close.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
            if (LobbyPopups.Shown(h.World) is { Form: var form }) _closeAt[form.GetType().Name] = at;
            h.Click(at.X, at.Y);
            h.RunFrame();
        }, TextWriter.Null);

    /// <summary>
    /// Closes, in the app's window, every popup of a type <see cref="Learn"/> saw as the app's trace reports it
    /// open (the newest, which lies on top, first), until none has been open for a while.
    /// </summary>
    public void CloseAll(AppProcess app)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var quietSince = clock.Elapsed;
        var seen = new Dictionary<int, TimeSpan>();
        var pressed = (Serial: -1, At: TimeSpan.Zero);
        while (clock.Elapsed - quietSince < Quiet)
        {
            if (clock.Elapsed > GiveUp)
                throw new InvalidOperationException($"Popups still open over the lobby after {GiveUp.TotalSeconds:0} s: {string.Join(", ", OpenPopups(app.Lines).Select(p => p.Type))}.");
            var open = OpenPopups(app.Lines);
            if (open.Count > 0)
            {
                quietSince = clock.Elapsed;
                var top = open[^1];
                if (!seen.TryGetValue(top.Serial, out var since)) seen[top.Serial] = since = clock.Elapsed;
                var due = top.Serial != pressed.Serial ? since + FadeIn : pressed.At + Unanswered;
                if (clock.Elapsed >= due)
                {
                    var at = _closeAt[top.Type];
                    Console.WriteLine($"  closing the {top.Type} over the lobby");
                    WindowInput.Click(app, at.X, at.Y);
                    pressed = (top.Serial, clock.Elapsed);
                }
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>The popups of known types open now, oldest first, from the trace's form lines.</summary>
    private List<(string Type, int Serial)> OpenPopups(IReadOnlyList<string> lines)
    {
        var open = new List<(string Type, int Serial)>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (line.StartsWith(StartupTrace.FormOpenLine + " ", StringComparison.Ordinal) && parts.Length >= 4
                && _closeAt.ContainsKey(parts[2]) && int.TryParse(parts[3], out var serial))
                open.Add((parts[2], serial));
            else if (line.StartsWith(StartupTrace.FormCloseLine + " ", StringComparison.Ordinal) && parts.Length >= 3
                     && int.TryParse(parts[2], out var closed))
                open.RemoveAll(p => p.Serial == closed);
        }
        return open;
    }
}
