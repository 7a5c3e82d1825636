/*
 * Names the basic wave shapes as an enum, without any behaviour.
 */
namespace Trovala.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Sawtooth,
}
