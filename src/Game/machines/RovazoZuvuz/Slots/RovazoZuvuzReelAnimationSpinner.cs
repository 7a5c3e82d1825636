namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>The RovazoZuvuz flicker: each picture drawn at its own size.</summary>
public sealed class RovazoZuvuzReelAnimationSpinner : ReelAnimationSpinner
{
    public override void switchImage()
    {
        base.switchImage();
        if (AnimatedImage is { Sprite: not null } image) image.SetNativeSize();
    }
}
