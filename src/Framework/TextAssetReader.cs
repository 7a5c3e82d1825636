/*
 * Reads a text asset for a component: Read starts the load, and its callbacks pass the decoded
 * text to parse or a message to fail, along with the caller's user data. Lines splits such a text
 * into its data rows.
 */
using Trovala.Framework.Resources;

namespace Trovala.Framework;

/// <summary>Shared by the components that read a text asset through the resource component and report by events.</summary>
internal static class TextAssetReader
{
    public static void Read(FrameworkComponent owner, string assetName, int priority, object? userData,
        Action<string, float, object?> parse, Action<string, string, object?> fail)
    {
        // An empty name or a missing resource component throws to the caller; a failed load or an
        // asset that is not text goes to fail.
        if (string.IsNullOrEmpty(assetName)) throw new FrameworkException("Asset name is invalid.");
        var resources = owner.Framework.Get<ResourceComponent>() ?? throw new FrameworkException("ResourceComponent is invalid.");
        resources.LoadAsset(assetName, null, priority, new LoadAssetCallbacks(
            (name, asset, duration, data) =>
            {
                string text;
                switch (asset)
                {
                    case BinaryAsset b: text = b.Text; break;
                    case string s: text = s; break;
                    case byte[] raw: text = System.Text.Encoding.UTF8.GetString(raw); break;
                    default: fail(name, $"Asset '{name}' is not text.", data); return;
                }
                // A leading byte order mark would hide a '#' at the start of the first line from
                // Lines, so it is cut off.
                if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
                parse(text, duration, data);
            },
            (name, status, message, data) => fail(name, $"Load asset '{name}' failure, status '{status}', error message '{message}'.", data)),
            userData);
    }

    /// <summary>The non-comment, non-empty lines of a tab-separated text with their line numbers.</summary>
    public static IEnumerable<(int Number, string Line)> Lines(string text)
    {
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counts before skipping, so the numbers match the source: the three lines "a", "#b",
            // "c" yield 1 and 3.
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            yield return (number, line);
        }
    }
}
