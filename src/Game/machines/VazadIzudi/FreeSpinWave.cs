using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The free-spin banner's wave, drawn without a shader: a row of strips cut from one cached texture, revealed left
/// to right as the ball manager's wave value ("_ZValue", -0.1 to 0.9) rises and rippling as it moves. The strips
/// are laid again only when the value changes.
/// </summary>
public sealed class FreeSpinWave : Component
{
    public const float Amplitude = 12f;

    public VazadIzudiBallManager? m_Balls;
    public Image[] m_Strips = [];
    public Vector2[] m_Rest = [];

    private float _drawn = float.NaN;

    /// <summary>How much of strip <paramref name="index"/> of <paramref name="count"/> shows (0 to 1) at wave value <paramref name="z"/>.</summary>
    public static float Reveal(float z, int index, int count)
    {
        var front = (z - FreeSpinBanner.WaveLow) / (FreeSpinBanner.WaveHigh - FreeSpinBanner.WaveLow) * 1.25f;
        var at = count <= 1 ? 0 : (float)index / (count - 1);
        return Math.Clamp((front - at) * 4f, 0f, 1f);
    }

    /// <summary>The strip's rise above its rest place at wave value <paramref name="z"/>.</summary>
    public static float Rise(float z, int index, int count)
    {
        var at = count <= 1 ? 0 : (float)index / (count - 1);
        return MathF.Sin((at * 2f + z) * MathF.PI * 2f) * Amplitude * Reveal(z, index, count);
    }

    protected override void OnTick(float deltaTime)
    {
        if (m_Balls is null) return;
        var z = m_Balls.m_MaterialCurrentValue;
        if (z == _drawn) return;
        _drawn = z;
        for (var i = 0; i < m_Strips.Length; i++)
        {
            var strip = m_Strips[i];
            strip.Alpha = Reveal(z, i, m_Strips.Length);
            strip.RectTransform.AnchoredPosition = m_Rest[i] - new Vector2(0, Rise(z, i, m_Strips.Length));
        }
    }
}
