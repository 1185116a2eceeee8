/*
 * Tests how AudioClip takes in sample arrays: the copy it keeps, the length it works out, and the
 * repairs and warnings for bad input.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_keeps_its_own_copy_and_knows_its_length()
    {
        var samples = new float[] { 0.1f, 0.2f, 0.3f, 0.4f };
        var clip = AudioClip.FromSamples("tick", samples, 8);
        samples[0] = 9f;
        Assert.Equal(0.1f, clip.samples[0]);
        // 4 frames at 8 a second last 0.5 s.
        Assert.Equal(0.5f, clip.length);
        Assert.Equal(4, clip.frameCount);

        // Five values over two channels make two whole frames, and the odd one is not counted; 2
        // frames at 4 a second last 0.5 s.
        var stereo = AudioClip.FromInterleaved("st", new float[] { 0, 0, 1, 1, 0 }, 2, 4);
        Assert.Equal(2, stereo.frameCount);
        Assert.Equal(0.5f, stereo.length);
    }

    [Fact]
    public void Bad_input_is_logged_and_made_safe()
    {
        using var log = Log.Capture();
        var clip = AudioClip.FromSamples("", new[] { float.NaN, 0.5f, float.PositiveInfinity }, 0);
        Assert.Equal("clip", clip.name);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.sampleRate);
        Assert.Equal(new[] { 0f, 0.5f, 0f }, clip.samples.ToArray());
        var empty = AudioClip.FromInterleaved("none", null, 0, 44100);
        Assert.Equal(0, empty.frameCount);
        Assert.Equal(0f, empty.length);
        // The total for both clips, so a warning added to or dropped from either call changes it.
        Assert.Equal(5, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
