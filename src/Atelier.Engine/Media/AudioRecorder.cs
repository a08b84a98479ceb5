using System.Buffers.Binary;

namespace Atelier.Engine;

/// <summary>
/// A sound output that mixes every voice into one mono track at 44100 Hz, on the game loop's real
/// (unscaled) clock: a voice started at 1.5 s of real time sounds from sample 66150 on. It is what a
/// listener would hear, kept for tests to measure (<see cref="Samples"/>, <see cref="Rms"/>) and, when
/// given a stream, written out as a 16-bit WAV file. It can pass everything on to another output (the
/// sound device) at the same time.
/// </summary>
/// <remarks>
/// Mixing is lazy: before any voice changes, and on <see cref="Flush"/>, the mix is brought up to the
/// present. A host that writes a file calls <see cref="Flush"/> once a frame so that nothing piles up
/// in memory; a test may read the levels whenever it likes.
/// </remarks>
public sealed class AudioRecorder : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Above this level the mix is bent softly towards full scale instead of clipping.</summary>
    const float Knee = 0.8f;

    readonly IAudioBackend? _inner;
    readonly Stream? _wav;
    readonly bool _keep;
    readonly List<RecordedVoice> _live = new();
    readonly List<float> _kept = new();
    float[] _block = new float[4096];
    byte[] _bytes = new byte[8192];
    long _rendered;
    long _written;
    bool _disposed;

    /// <param name="inner">An output that plays the same voices (the device); null records only.</param>
    /// <param name="wav">Receives a WAV file (written as the mix goes; its sizes are set on <see cref="Dispose"/>); must be seekable.</param>
    /// <param name="keepSamples">Keep the whole mix in memory for <see cref="Samples"/>.</param>
    public AudioRecorder(IAudioBackend? inner = null, Stream? wav = null, bool keepSamples = true)
    {
        if (wav is { CanSeek: false }) throw new ArgumentException("the WAV stream must be seekable, to set its sizes at the end", nameof(wav));
        _inner = inner;
        _wav = wav;
        _keep = keepSamples;
        if (_wav is not null) WriteHeader(0);
    }

    /// <summary>The mix so far (only when kept), one float per sample, after the soft limit.</summary>
    public IReadOnlyList<float> Samples
    {
        get
        {
            Flush();
            return _kept;
        }
    }

    /// <summary>Seconds mixed so far.</summary>
    public double Seconds => _rendered / (double)SampleRate;

    /// <summary>Voices sounding now.</summary>
    public int LiveVoices
    {
        get
        {
            Flush();
            return _live.Count;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Flush();
        var voice = new RecordedVoice(this, clip, volume, pitch, loop, _inner?.Play(clip, volume, pitch, loop));
        if (clip.samples > 0) _live.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        Flush();
        foreach (var v in _live.ToArray()) v.Stop();
        _live.Clear();
        _inner?.StopAll();
    }

    /// <summary>Mixes up to the present moment of the game loop's real clock.</summary>
    public void Flush()
    {
        if (_disposed) return;
        var target = (long)Math.Round(Time.unscaledTimeAsDouble * SampleRate);
        // A host started afresh begins its clock again at 0: that time is simply not mixed twice.
        if (target <= _rendered) return;
        while (_rendered < target)
        {
            var n = (int)Math.Min(_block.Length, target - _rendered);
            var block = _block.AsSpan(0, n);
            block.Clear();
            for (var i = _live.Count - 1; i >= 0; i--)
                if (!_live[i].MixInto(block)) _live.RemoveAt(i);
            for (var i = 0; i < n; i++) block[i] = Limit(block[i]);
            if (_keep) foreach (var v in block) _kept.Add(v);
            if (_wav is not null) WriteSamples(block);
            _rendered += n;
        }
    }

    /// <summary>Root-mean-square level of the kept mix between two moments of real time, in seconds.</summary>
    public float Rms(double fromSeconds, double toSeconds)
    {
        var s = Samples;
        var (a, b) = Range(s.Count, fromSeconds, toSeconds);
        if (b <= a) return 0;
        double sum = 0;
        for (var i = a; i < b; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>The largest magnitude of the kept mix between two moments of real time, in seconds.</summary>
    public float Peak(double fromSeconds, double toSeconds)
    {
        var s = Samples;
        var (a, b) = Range(s.Count, fromSeconds, toSeconds);
        var peak = 0f;
        for (var i = a; i < b; i++) peak = Math.Max(peak, MathF.Abs(s[i]));
        return peak;
    }

    static (int, int) Range(int count, double from, double to) =>
        ((int)Math.Clamp(Math.Round(from * SampleRate), 0, count), (int)Math.Clamp(Math.Round(to * SampleRate), 0, count));

    /// <summary>Linear up to the knee, then a smooth bend that never reaches full scale.</summary>
    static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var bent = Knee + (1 - Knee) * MathF.Tanh((a - Knee) / (1 - Knee));
        return MathF.CopySign(bent, x);
    }

    void WriteSamples(ReadOnlySpan<float> block)
    {
        if (_bytes.Length < block.Length * 2) _bytes = new byte[block.Length * 2];
        for (var i = 0; i < block.Length; i++)
        {
            var v = (short)Math.Clamp((int)MathF.Round(block[i] * 32767f), -32767, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), v);
        }
        _wav!.Write(_bytes, 0, block.Length * 2);
        _written += block.Length;
    }

    /// <summary>A canonical 44-byte header of mono 16-bit PCM.</summary>
    void WriteHeader(long samples)
    {
        var data = (uint)Math.Min(samples * 2, uint.MaxValue - 36);
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);            // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);            // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);            // bytes per frame
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);           // bits
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _wav!.Write(h);
    }

    /// <summary>Mixes up to the present, then completes the WAV file's header (the stream stays open).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        if (_wav is null) return;
        _wav.Flush();
        var end = _wav.Position;
        _wav.Seek(0, SeekOrigin.Begin);
        WriteHeader(_written);
        _wav.Seek(end, SeekOrigin.Begin);
        _wav.Flush();
    }

    sealed class RecordedVoice : IAudioVoice
    {
        readonly AudioRecorder _owner;
        readonly AudioClip _clip;
        readonly float[] _mono;
        readonly IAudioVoice? _inner;
        double _position;   // clip frames
        float _volume;
        float _pitch;
        bool _loop;
        bool _paused;
        bool _ended;

        public RecordedVoice(AudioRecorder owner, AudioClip clip, float volume, float pitch, bool loop, IAudioVoice? inner)
        {
            _owner = owner;
            _clip = clip;
            _mono = Mono(clip);
            _volume = Math.Clamp(volume, 0f, 1f);
            _pitch = Math.Max(pitch, AudioSource.MinPitch);
            _loop = loop;
            _inner = inner;
            _ended = _mono.Length == 0;
        }

        static float[] Mono(AudioClip clip)
        {
            var data = clip.Data;
            if (clip.channels == 1) return data.ToArray();
            var n = clip.samples;
            var mono = new float[n];
            for (var i = 0; i < n; i++)
            {
                var sum = 0f;
                for (var c = 0; c < clip.channels; c++) sum += data[i * clip.channels + c];
                mono[i] = sum / clip.channels;
            }
            return mono;
        }

        public bool IsPlaying
        {
            get
            {
                _owner.Flush();
                return !_ended;
            }
        }

        public float Position
        {
            get
            {
                _owner.Flush();
                return (float)(_position / _clip.frequency);
            }
        }

        /// <summary>Adds this voice to <paramref name="block"/>; false once it has ended.</summary>
        public bool MixInto(Span<float> block)
        {
            if (_ended) return false;
            if (_paused) return true;
            var step = _pitch * _clip.frequency / (double)SampleRate;
            var n = _mono.Length;
            var gain = _volume;
            for (var i = 0; i < block.Length; i++)
            {
                if (_position >= n)
                {
                    if (!_loop)
                    {
                        _ended = true;
                        return false;
                    }
                    _position -= n;
                }
                var at = (int)_position;
                var frac = (float)(_position - at);
                var next = at + 1 < n ? _mono[at + 1] : _loop ? _mono[0] : 0f;
                block[i] += gain * (_mono[at] + (next - _mono[at]) * frac);
                _position += step;
            }
            return true;
        }

        public void Stop()
        {
            _owner.Flush();
            _ended = true;
            _inner?.Stop();
        }

        public void SetVolume(float volume)
        {
            _owner.Flush();
            _volume = Math.Clamp(volume, 0f, 1f);
            _inner?.SetVolume(volume);
        }

        public void SetPitch(float pitch)
        {
            _owner.Flush();
            _pitch = Math.Max(pitch, AudioSource.MinPitch);
            _inner?.SetPitch(pitch);
        }

        public void SetLoop(bool loop)
        {
            _owner.Flush();
            _loop = loop;
            _inner?.SetLoop(loop);
        }

        public void Pause()
        {
            _owner.Flush();
            _paused = true;
            _inner?.Pause();
        }

        public void Resume()
        {
            _owner.Flush();
            _paused = false;
            _inner?.Resume();
        }
    }
}
