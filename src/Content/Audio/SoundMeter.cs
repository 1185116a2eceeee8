using Tovabell.Engine;

namespace Tovabell.Content.Audio;

/// <summary>Measurements of a clip, as the sounds are mastered: for checks and diagnostics.</summary>
public static class SoundMeter
{
    /// <summary>Weighted loudness of the loudest 300 ms (a one-shot), in dB.</summary>
    public static double ShortTermLoudness(AudioClip clip) => Dsp.ShortTermLoudness(clip.samples);

    /// <summary>Weighted loudness of a whole loop as it sounds repeated, in dB.</summary>
    public static double LoopLoudness(AudioClip clip) => Dsp.LoopLoudness(clip.samples);

    public static float Peak(AudioClip clip) => Dsp.Peak(clip.samples);

    public static double PeakDb(AudioClip clip) => 20 * Math.Log10(Math.Max(Peak(clip), 1e-10));

    /// <summary>The mean sample value.</summary>
    public static double DcOffset(AudioClip clip) => Dsp.Mean(clip.samples);
}
