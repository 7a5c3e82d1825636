using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine.Decorations;

namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>
/// The flicker of a spinning reel: a picture changed every <see cref="m_TimeDef"/> seconds over the reel's
/// spinning background. All spinners draw from one generator under one lock, so a change never repeats the
/// picture before it when the set has two or more.
/// </summary>
public class ReelAnimationSpinner : Component, IReelSpinner
{
    public static float m_TimeDef = 0.05f;

    private static readonly object syncLock = new();
    private static Random m_Randomizer = new();

    public SceneObject? m_ReelBg;
    public Image? m_AnimatedImage;
    public ReelAnimationImages? m_ImagesToUse;
    public int m_PreviousImageIndex = -1;
    protected Routine? m_SpinAnimation;

    public Image? AnimatedImage => m_AnimatedImage ??= GetComponent<Image>();

    /// <summary>Seeds the shared generator (tests that replay a flicker).</summary>
    public static void Seed(int seed)
    {
        lock (syncLock) m_Randomizer = new Random(seed);
    }

    protected override void OnCreated()
    {
        AnimatedImage?.Owner.SetActive(false);
        m_ReelBg?.SetActive(false);
    }

    public void SpinReel()
    {
        m_ReelBg?.SetActive(true);
        AnimatedImage?.Owner.SetActive(true);
        StopRoutine(m_SpinAnimation);
        m_SpinAnimation = Every(m_TimeDef, switchImage);
    }

    public bool Spinning() => m_SpinAnimation is { IsRunning: true };

    public void StopSpinning()
    {
        StopRoutine(m_SpinAnimation);
        m_SpinAnimation = null;
        AnimatedImage?.Owner.SetActive(false);
        m_ReelBg?.SetActive(false);
    }

    public virtual void switchImage()
    {
        var images = m_ImagesToUse?.m_ImageForTheAnimation;
        if (images is null || images.Count == 0 || AnimatedImage is not { } image) return;
        var index = RandomNumber(0, images.Count);
        if (index == m_PreviousImageIndex) index = index + 1 >= images.Count ? 0 : index + 1;
        m_PreviousImageIndex = index;
        image.Sprite = images[index];
        image.Color = m_ImagesToUse!.TintOf(index);
    }

    public static int RandomNumber(int min, int max)
    {
        lock (syncLock) return m_Randomizer.Next(min, max);
    }
}
