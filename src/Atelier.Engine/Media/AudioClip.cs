namespace Atelier.Engine;

/// <summary>
/// A sound held as PCM: 32-bit float samples, interleaved by channel, nominally −1 to 1. Our clips
/// are made by code (<see cref="SoundSynth"/>), never read from files.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one sample of every channel) in the clip.</summary>
    public int samples => _data.Length / channels;

    /// <summary>Duration in seconds at normal pitch.</summary>
    public float length => samples / (float)frequency;

    /// <summary>All samples, interleaved; what a sound device uploads.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Counts the <see cref="SetData"/> calls, so a device can tell that its copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>A clip holding a copy of <paramref name="samples"/> (interleaved when there are several channels).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        return new AudioClip(name ?? "", (float[])samples.Clone(), channels, frequency);
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        Check(channels, frequency);
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip cannot have a negative length");
        _ = stream; // every clip is held whole in memory
        return new AudioClip(name ?? "", new float[checked(lengthSamples * channels)], channels, frequency);
    }

    static void Check(int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), $"a clip needs at least one channel, not {channels}");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"a clip needs a positive sample rate, not {frequency}");
    }

    /// <summary>Copies samples out, starting at frame <paramref name="offsetSamples"/>; false if that lies outside the clip.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        var start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        var n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/> on; what does not fit is dropped.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        var start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        var n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, n);
        Version++;
        return true;
    }

    public override string ToString() => $"AudioClip {name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
