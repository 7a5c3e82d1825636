using Trovala.Engine.Audio;

namespace Trovala.Audio.Clips;

/// <summary>
/// A stereo mix under construction: parts are added at a time with a gain and a pan. A looping buffer wraps
/// whatever rings past its end round to its start, so a loop has no gap and no click at the seam.
/// </summary>
internal sealed class StereoBuffer
{
    private readonly float[] _data;

    public StereoBuffer(double seconds, bool looping, int sampleRate = Synth.DefaultSampleRate)
    {
        SampleRate = sampleRate;
        Frames = Synth.Frames(seconds, sampleRate);
        Looping = looping;
        _data = new float[Frames * 2];
    }

    public int SampleRate { get; }
    public int Frames { get; }
    public bool Looping { get; }

    public int FrameAt(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds a mono clip from <paramref name="atSeconds"/>; <paramref name="pan"/> runs from -1 (left) to 1 (right).</summary>
    public void Add(AudioClip clip, double atSeconds, float gain = 1f, float pan = 0f)
    {
        var left = gain * Math.Min(1f, 1f - pan);
        var right = gain * Math.Min(1f, 1f + pan);
        var src = clip.Samples;
        var ch = clip.Channels;
        var start = FrameAt(atSeconds);
        for (var f = 0; f < clip.SampleCount; f++)
        {
            var at = start + f;
            if (at >= Frames)
            {
                if (!Looping) break;
                at %= Frames;
            }
            var l = src[f * ch];
            var r = ch > 1 ? src[f * ch + 1] : l;
            _data[at * 2] += l * left;
            _data[at * 2 + 1] += r * right;
        }
    }

    /// <summary>The mix as a stereo clip, scaled so its loudest sample reaches <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        var max = 0f;
        foreach (var s in _data) max = Math.Max(max, Math.Abs(s));
        if (max > 0)
        {
            var g = peak / max;
            for (var i = 0; i < _data.Length; i++) _data[i] *= g;
        }
        return new AudioClip(name, _data, 2, SampleRate);
    }
}
