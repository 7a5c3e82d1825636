using Trovala.Engine.Core;

namespace Trovala.Shell.Hub;

/// <summary>How the shell's components make the helpers they are configured with.</summary>
internal static class HelperFactory
{
    /// <summary>
    /// The ready-made helper when there is one (none when it already sits on an object), otherwise a new one from
    /// the factory registered under the type name; none when the name is unknown or the factory throws.
    /// </summary>
    public static T? Create<T>(T? custom, string typeName, Dictionary<string, Func<T>> types) where T : Component
    {
        if (custom is not null) return custom.Owner is null ? custom : null;
        if (string.IsNullOrEmpty(typeName) || !types.TryGetValue(typeName, out var create)) return null;
        try { return create(); }
        catch (Exception) { return null; }
    }
}
