/*
 * Checks that AudioClip decodes WAV bytes and that AudioSource keeps its playing state and
 * position as the engine is stepped. Wav builds silent clips in memory, so length and rate are
 * known exactly. Playback is advanced by explicit steps, which makes the expected positions plain
 * sums of step times.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioTests : EngineTest
{
    /// <summary>A 16-bit PCM WAV file of silence.</summary>
    private static byte[] Wav(int frequency, int channels, int frames)
    {
        // Two bytes per 16-bit sample: 4000 mono frames take 8000 bytes.
        var data = frames * channels * 2;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 4 for "WAVE", 24 for the format chunk and 8
        // for the data header make 36, plus the samples. BinaryWriter writes little-endian, as the
        // format requires.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        // Bytes per second, then bytes per frame; 8000 Hz mono gives 16000 and 2.
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData(8000, 1, 4000, 0.5f)]
    [InlineData(22050, 2, 22050, 1f)]
    public void A_clip_decodes_its_channels_rate_and_length(int frequency, int channels, int frames, float length)
    {
        using var clip = AudioClip.FromBytes("beep", ".wav", Wav(frequency, channels, frames));
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frequency, clip.Frequency);
        Assert.Equal(frames, clip.Frames);
        // Length is frames divided by frequency: 4000 / 8000 = 0.5 seconds.
        Assert.Equal(length, clip.Length, 5);
    }

    [Fact]
    public void Bytes_that_are_no_audio_are_refused_with_a_clear_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("noise", ".wav", [1, 2, 3, 4, 5, 6, 7, 8]));
        Assert.Contains("noise", e.Message);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("empty", ".wav", []));
    }

    [Fact]
    public void A_source_plays_for_the_clip_s_length_on_real_time_with_or_without_a_device()
    {
        _ = AudioDevice.IsAvailable;
        using var clip = AudioClip.FromBytes("half", ".wav", Wav(8000, 1, 4000));
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 3f;
        // Volume is clamped on assignment, so 3 reads back as 1.
        Assert.Equal(1f, source.Volume);
        source.Play();
        // Scaled time now stands still, so the position can only advance if the source follows
        // real time. Two steps of 0.25 reach the clip's 0.5 seconds, where playback ends and Time
        // returns to 0.
        Engine.Clock.TimeScale = 0f;
        Engine.Step(0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 5);
        Engine.Step(0.25f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_source_starts_over_until_stopped_and_a_disabled_one_stops()
    {
        using var clip = AudioClip.FromBytes("half", ".wav", Wav(8000, 1, 4000));
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        // Three steps make 0.75 seconds, which wraps once around the 0.5-second clip and leaves
        // 0.25.
        Frames(3, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 5);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Enabled again so that the missing clip, not the disabled state, is what keeps the last
        // Play from starting.
        source.Enabled = true;
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }
}
