using Trovala.Engine.Core;

namespace Trovala.Toolkit.Effects;

/// <summary>The names of the two counted waiting effects of the effect manager.</summary>
public class EffectNameConstants : Component
{
    public static string m_EffectWait = "effect_wait";
    public static string m_EffectWaitSecretPurchase = "effect_wait_secret_purchase";
}
