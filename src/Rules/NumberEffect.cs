using System.Numerics;

namespace Trovala.Rules;

/// <summary>
/// One effect a card places. The template is an asset name the client resolves to its prefab, so the rules
/// stay free of any scene type.
/// </summary>
public sealed class NumberEffect
{
    public string? effectTemplate;
    public bool isSingle;
    public bool isBehind;
    public Vector3 position;
    public bool changeTextColor;

    /// <summary>Red, green, blue, alpha in 0..1.</summary>
    public Vector4 textColor = Vector4.One;

    public string m_ACKey = "";
    public float ACPitch = 1f;

    /// <summary>A copy: each paytable holds its own, which the client may dress.</summary>
    public NumberEffect Clone() => (NumberEffect)MemberwiseClone();

    /// <summary>True when there is something to place.</summary>
    public bool HasTemplate => !string.IsNullOrEmpty(effectTemplate);
}
