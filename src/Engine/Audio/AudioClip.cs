namespace Tovabell.Engine;

/// <summary>
/// A sound held in memory: float samples in -1..1, interleaved by channel. Clips are immutable,
/// so one clip can play on any number of sources (and be built on a worker thread).
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _data;

    public string name { get; }
    public int sampleRate { get; }
    public int channels { get; }

    /// <summary>Samples per channel.</summary>
    public int frameCount { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float length => frameCount / (float)sampleRate;

    public double lengthAsDouble => frameCount / (double)sampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> samples => _data;

    internal float[] data => _data;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.sampleRate = sampleRate;
        frameCount = data.Length / channels;
    }

    /// <summary>A one-channel clip from a copy of <paramref name="mono"/>.</summary>
    public static AudioClip FromSamples(string name, float[] mono, int rate) => FromInterleaved(name, mono, 1, rate);

    /// <summary>A clip from a copy of interleaved samples. Bad input is logged and made safe.</summary>
    public static AudioClip FromInterleaved(string name, float[]? interleaved, int channels, int rate)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("AudioClip without a name; calling it 'clip'.");
            name = "clip";
        }
        if (rate <= 0)
        {
            Log.Warning($"AudioClip '{name}': sample rate {rate} is not valid; using {DefaultSampleRate}.");
            rate = DefaultSampleRate;
        }
        if (channels < 1)
        {
            Log.Warning($"AudioClip '{name}': {channels} channels is not valid; using 1.");
            channels = 1;
        }
        if (interleaved == null)
        {
            Log.Warning($"AudioClip '{name}' has no samples; it is silent and empty.");
            interleaved = Array.Empty<float>();
        }
        int usable = interleaved.Length - interleaved.Length % channels;
        if (usable != interleaved.Length)
            Log.Warning($"AudioClip '{name}': {interleaved.Length} samples is not a whole number of {channels}-channel frames; the last {interleaved.Length - usable} are dropped.");

        var copy = new float[usable];
        int bad = 0;
        for (int i = 0; i < usable; i++)
        {
            float s = interleaved[i];
            if (!float.IsFinite(s)) { bad++; s = 0f; }
            copy[i] = s;
        }
        if (bad > 0) Log.Warning($"AudioClip '{name}': {bad} samples were not numbers and are silenced.");
        return new AudioClip(name, copy, channels, rate);
    }

    /// <summary>The same sound under another name (the samples are shared, not copied).</summary>
    public AudioClip WithName(string newName)
    {
        if (string.IsNullOrEmpty(newName))
        {
            Log.Warning($"AudioClip '{name}': a new name must not be empty; keeping '{name}'.");
            return this;
        }
        return newName == name ? this : new AudioClip(newName, _data, channels, sampleRate);
    }

    public override string ToString() => FormattableString.Invariant($"AudioClip {name} ({length:0.###} s, {channels} ch, {sampleRate} Hz)");
}
