namespace Trovala.Engine.Audio;

/// <summary>
/// The software mixer: sums every live voice into an interleaved stereo float buffer at the output rate and
/// keeps the DSP clock, the count of output samples mixed so far. A voice scheduled at DSP sample N contributes
/// from exactly that sample of the mix. Main thread only: the back ends pull blocks from the frame loop.
/// </summary>
public sealed class AudioMixer
{
    public const int Channels = 2;
    public const int MaxVoices = 256;

    private readonly List<Voice> _voices = new();

    // Ended voices are reused so a steady stream of one-shots does not allocate.
    private readonly Stack<Voice> _spare = new();

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate < 8000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "The output rate must lie between 8000 and 192000 Hz.");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Output samples (frames) mixed since the mixer started.</summary>
    public long DspSample { get; private set; }

    /// <summary>The DSP clock in seconds.</summary>
    public double DspTime => (double)DspSample / SampleRate;

    /// <summary>Voices still playing, paused or waiting for their scheduled start.</summary>
    public int LiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.IsLive) n++;
            return n;
        }
    }

    public long SecondsToSamples(double seconds) => (long)Math.Round(seconds * SampleRate);

    /// <summary>A voice ready to be set up and added; recycled when one is spare.</summary>
    internal Voice NewVoice(AudioClip clip, IVoiceOwner? owner) =>
        (_spare.Count > 0 ? _spare.Pop() : new Voice()).Reset(clip, owner);

    /// <summary>
    /// Raised with the clip and the source of every voice the mixer takes (a play, a one-shot, a scheduled start), so
    /// a listener can tell how often a sound was started, which the live voices alone cannot: a forced play ends the
    /// last one.
    /// </summary>
    public event Action<AudioClip, AudioSource?>? VoiceStarted;

    internal bool TryAdd(Voice voice)
    {
        if (_voices.Count >= MaxVoices) Compact();
        if (_voices.Count >= MaxVoices) return false;
        _voices.Add(voice);
        VoiceStarted?.Invoke(voice.Clip, voice.Owner as AudioSource);
        return true;
    }

    /// <summary>Ends a voice without telling its owner (the owner asked for it).</summary>
    internal static void Release(Voice? voice)
    {
        if (voice is null) return;
        voice.State = VoiceState.Finished;
        voice.Owner = null;
    }

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> (overwritten) and advances
    /// the DSP clock by that many samples.
    /// </summary>
    public void Render(Span<float> output)
    {
        if (output.Length % Channels != 0) throw new ArgumentException("The buffer must hold whole stereo frames.", nameof(output));
        output.Clear();
        var frames = output.Length / Channels;
        var blockStart = DspSample;
        var count = _voices.Count;
        for (var i = 0; i < count; i++)
        {
            var v = _voices[i];
            if (v.State != VoiceState.Active) continue;
            if (MixVoice(v, output, frames, blockStart)) Finish(v);
        }
        DspSample += frames;
        Compact();
    }

    private static void Finish(Voice v)
    {
        v.State = VoiceState.Finished;
        var owner = v.Owner;
        v.Owner = null;
        owner?.OnVoiceFinished(v);
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _voices.Count; r++)
        {
            var v = _voices[r];
            if (v.IsLive) _voices[w++] = v;
            else if (_spare.Count < MaxVoices)
            {
                v.Clip = null!;
                _spare.Push(v);
            }
        }
        if (w < _voices.Count) _voices.RemoveRange(w, _voices.Count - w);
    }

    /// <summary>Adds one voice's share of the block; returns true when the voice has ended.</summary>
    private bool MixVoice(Voice v, Span<float> output, int frames, long blockStart)
    {
        var offset = v.StartSample > blockStart ? v.StartSample - blockStart : 0;
        if (offset >= frames) return false;
        var endsHere = v.EndSample <= blockStart + frames;
        var end = endsHere ? Math.Max(offset, v.EndSample - blockStart) : frames;

        var clip = v.Clip;
        var length = clip.SampleCount;
        if (length == 0) return true;
        var data = clip.Data;
        var ch = clip.Channels;

        float targetLeft, targetRight;
        if (v.Mute) targetLeft = targetRight = 0;
        else
        {
            var gain = v.Volume * v.VolumeScale;
            targetLeft = gain * Math.Min(1f, 1f - v.Pan);
            targetRight = gain * Math.Min(1f, 1f + v.Pan);
        }
        if (!v.HasGain)
        {
            v.LastLeft = targetLeft;
            v.LastRight = targetRight;
            v.HasGain = true;
        }

        var step = v.Pitch * (double)clip.SampleRate / SampleRate;
        var pos = v.Position;
        var span = (int)(end - offset);
        var startLeft = v.LastLeft;
        var startRight = v.LastRight;
        var deltaLeft = span > 0 ? (targetLeft - startLeft) / span : 0;
        var deltaRight = span > 0 ? (targetRight - startRight) / span : 0;
        var ended = false;
        var k = 0;
        for (var i = (int)offset; i < end; i++, k++)
        {
            var index = (int)pos;
            if (index >= length)
            {
                if (!v.Loop) { ended = true; break; }
                pos %= length;
                index = (int)pos;
            }
            var next = index + 1;
            if (next >= length) next = v.Loop ? 0 : index;
            var frac = (float)(pos - index);
            var a = index * ch;
            var b = next * ch;
            var left = data[a] + (data[b] - data[a]) * frac;
            var right = ch > 1 ? data[a + 1] + (data[b + 1] - data[a + 1]) * frac : left;
            output[i * 2] += left * (startLeft + deltaLeft * (k + 1));
            output[i * 2 + 1] += right * (startRight + deltaRight * (k + 1));
            pos += step;
        }
        v.LastLeft = targetLeft;
        v.LastRight = targetRight;

        if (pos >= length)
        {
            if (v.Loop) pos %= length;
            else ended = true;
        }
        v.Position = ended ? length : pos;
        return ended || endsHere;
    }
}
