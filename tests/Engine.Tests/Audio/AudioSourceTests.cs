/*
 * Checks AudioSource playback to the exact frame, on a simulated device that produces sound only
 * when a test pulls frames. Each test builds its own AudioRig, starts or schedules a source,
 * consumes frames to move playback on and then inspects the samples. Ramp clips show which clip
 * position was heard, and as their first frame is not zero, a start can be told from silence.
 * Constant clips are used where loudness and mixing matter.
 */
using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void PlayScheduled_starts_at_the_exact_frame_of_its_dsp_time()
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(4000);

        source.PlayScheduled(1000.0 / AudioRig.Rate);
        Assert.True(source.isPlaying);
        var left = rig.RenderLeft(2048);

        Assert.All(left[..1000], v => Assert.Equal(0f, v));
        Assert.Equal(AudioRig.RampValue(0), left[1000]);
        Assert.Equal(AudioRig.RampValue(1), left[1001]);
        // Output frame 2047 comes 1047 frames after the start at frame 1000.
        Assert.Equal(AudioRig.RampValue(1047), left[2047]);
    }

    [Fact]
    public void PlayScheduled_in_the_past_starts_at_once_from_the_beginning()
    {
        using var rig = new AudioRig();
        // This moves the device 4410 frames, or 0.1 seconds, ahead, so the start time 0.0 is
        // already past. The clip must not skip those frames to catch up.
        rig.Device.Consume(4410);
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(4000);

        source.PlayScheduled(0.0);
        var left = rig.RenderLeft(10);

        Assert.Equal(AudioRig.RampValue(0), left[0]);
    }

    [Fact]
    public void Transport_calls_take_effect_at_the_frame_the_dsp_clock_showed()
    {
        using var rig = new AudioRig(blockSize: 512);
        var source = rig.PlayingSource(AudioRig.Ramp(10_000));
        rig.Device.Consume(512);

        // 100 frames into the next block by the interpolated clock, not at the block's edge.
        rig.Clock.Advance(100.0 / AudioRig.Rate);
        source.Pause();
        var left = rig.RenderLeft(512);

        // The first block played clip frames 0 to 511, so the last frame heard before the pause is
        // 512 + 99 = 611.
        Assert.Equal(AudioRig.RampValue(611), left[99]);
        Assert.All(left[100..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Pause_and_UnPause_continue_from_the_paused_position()
    {
        using var rig = new AudioRig();
        var source = rig.PlayingSource(AudioRig.Ramp(10_000));
        rig.Device.Consume(1000);

        source.Pause();
        Assert.False(source.isPlaying);
        Assert.Equal(1000, source.timeSamples);
        // Pulling 700 frames while paused must not move the position, or playback would not go on
        // from frame 1000 below.
        Assert.All(rig.RenderLeft(700), v => Assert.Equal(0f, v));

        source.UnPause();
        Assert.True(source.isPlaying);
        var left = rig.RenderLeft(10);

        Assert.Equal(AudioRig.RampValue(1000), left[0]);
        Assert.Equal(1010, source.timeSamples);
    }

    [Fact]
    public void Pausing_during_a_scheduled_lead_in_keeps_the_rest_of_the_lead_in()
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(10_000);
        source.PlayScheduled(1000.0 / AudioRig.Rate);
        rig.Device.Consume(400);

        source.Pause();
        // These 5000 frames far exceed the lead-in that is left, so the clip would start at once
        // if a pause did not stop the countdown.
        rig.Device.Consume(5000);
        source.Play();
        var left = rig.RenderLeft(1000);

        // 600 frames of lead-in were left when paused.
        Assert.Equal(0f, left[599]);
        Assert.Equal(AudioRig.RampValue(0), left[600]);
    }

    [Fact]
    public void Play_resumes_a_paused_source_but_restarts_a_playing_one()
    {
        using var rig = new AudioRig();
        var source = rig.PlayingSource(AudioRig.Ramp(10_000));
        rig.Device.Consume(1000);

        source.Pause();
        // Play after Pause goes on from frame 1000. The second Play below finds the source playing
        // and starts over at frame 0.
        source.Play();
        Assert.Equal(AudioRig.RampValue(1000), rig.RenderLeft(1)[0]);

        source.Play();
        Assert.Equal(AudioRig.RampValue(0), rig.RenderLeft(1)[0]);
    }

    [Fact]
    public void Setting_time_seeks_both_before_and_during_playback()
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(AudioRig.Rate * 2);

        // A position set while stopped is kept for the next Play: 0.5 seconds at 44100 is frame
        // 22050.
        source.time = 0.5f;
        Assert.Equal(0.5f, source.time);
        source.Play();
        Assert.Equal(AudioRig.RampValue(22050), rig.RenderLeft(1)[0]);

        source.timeSamples = 100;
        // The new position can be read back at once, before any more frames are pulled.
        Assert.Equal(100, source.timeSamples);
        Assert.Equal(AudioRig.RampValue(100), rig.RenderLeft(1)[0]);
    }

    [Fact]
    public void A_scheduled_source_starts_at_the_time_set_after_scheduling()
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(AudioRig.Rate);

        source.PlayScheduled(rig.System.dspTime + (100.0 / AudioRig.Rate));
        // Seeking after scheduling changes where in the clip playback starts, not when: output
        // frame 100 is still the first one heard, but it carries clip frame 5000.
        source.timeSamples = 5000;
        var left = rig.RenderLeft(200);

        Assert.Equal(0f, left[99]);
        Assert.Equal(AudioRig.RampValue(5000), left[100]);
    }

    /// <summary>
    /// The step is pitch x clip rate / 44100, in clip frames per output frame: 22050 at pitch 1
    /// gives 0.5, and 88200 at pitch 0.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(44100, 1f, 1.0)]
    [InlineData(44100, 2f, 2.0)]
    [InlineData(44100, 0.5f, 0.5)]
    [InlineData(22050, 1f, 0.5)]
    [InlineData(88200, 0.5f, 1.0)]
    [InlineData(48000, 1f, 48000.0 / 44100.0)]
    public void Pitch_and_clip_rate_set_the_playback_speed(int clipRate, float pitch, double step)
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(2000, clipRate);
        source.pitch = pitch;
        source.Play();

        var left = rig.RenderLeft(400);

        for (var k = 0; k < left.Length; k++)
        {
            // Fractional positions fall between two clip frames, and on a straight ramp linear
            // interpolation gives exactly RampValue(k * step). The tolerance covers float rounding
            // only, being far below the 1/65536 between neighbouring frames.
            Assert.Equal(AudioRig.RampValue(k * step), left[k], 1e-7f);
        }
    }

    [Fact]
    public void Pitch_two_ends_the_clip_in_half_the_time()
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(1000);
        source.pitch = 2f;
        source.Play();

        var left = rig.RenderLeft(600);

        // Output frame 499 reads clip frame 998. The next would read 1000, one past the end, so
        // the source stops and rewinds to 0.
        Assert.NotEqual(0f, left[499]);
        Assert.All(left[500..], v => Assert.Equal(0f, v));
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_looping_source_wraps_to_the_start_and_keeps_playing()
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();
        source.clip = AudioRig.Ramp(100);
        source.loop = true;
        source.Play();

        var left = rig.RenderLeft(250);

        Assert.Equal(AudioRig.RampValue(99), left[99]);
        Assert.Equal(AudioRig.RampValue(0), left[100]);
        Assert.Equal(AudioRig.RampValue(49), left[249]);
        Assert.True(source.isPlaying);
        // 250 frames are two full passes of 100 and 50 more.
        Assert.Equal(50, source.timeSamples);
    }

    [Fact]
    public void Stop_rewinds_and_silences_the_clip_and_its_one_shots()
    {
        using var rig = new AudioRig();
        var source = rig.PlayingSource(AudioRig.Ramp(10_000));
        source.PlayOneShot(AudioRig.Constant(10_000, 0.25f));
        rig.Device.Consume(500);

        // Both sounds still have 9500 frames to go, so the silence below comes from Stop and not
        // from reaching their ends.
        source.Stop();

        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.All(rig.RenderLeft(100), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_without_changing_it()
    {
        using var rig = new AudioRig();
        var source = rig.PlayingSource(AudioRig.Constant(1000, 0.25f));
        source.PlayOneShot(AudioRig.Constant(100, 0.25f));
        source.PlayOneShot(AudioRig.Constant(50, 0.25f), volumeScale: 0.5f);

        var left = rig.RenderLeft(200);

        // All three sounds add up to 0.25 + 0.25 + 0.25 x 0.5 = 0.625. The scaled one-shot ends
        // after 50 frames, leaving 0.5, and the other after 100, leaving the clip's 0.25. These
        // sums are exact in binary, so no tolerance is needed.
        Assert.Equal(0.625f, left[0]);
        Assert.Equal(0.5f, left[50]);
        Assert.Equal(0.25f, left[100]);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        using var rig = new AudioRig();
        var source = rig.PlayingSource(AudioRig.Ramp(1000));
        rig.Device.Consume(100);

        // Even a clip of the same length and content stops playback, and the position does not
        // carry over.
        source.clip = AudioRig.Ramp(1000);

        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeSamples);
        Assert.All(rig.RenderLeft(10), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        using var rig = new AudioRig();
        var source = rig.System.CreateSource();

        source.Play();
        source.PlayScheduled(0.1);

        Assert.False(source.isPlaying);
        Assert.All(rig.RenderLeft(100), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, false, 0.125f)]
    [InlineData(1f, 1f, true, 0f)]
    [InlineData(1f, 0f, false, 0f)]
    public void Source_volume_mute_and_master_volume_scale_the_output(float volume, float master, bool mute, float expected)
    {
        using var rig = new AudioRig();
        // The clip lasts a full second, so it is still playing after the two blocks pulled here
        // and a zero can only come from the volume settings or mute.
        var source = rig.PlayingSource(AudioRig.Constant(AudioRig.Rate, 0.5f, channels: 2));
        source.volume = volume;
        source.mute = mute;
        rig.System.MasterVolume = master;

        // The first block ramps the master volume toward its new value.
        rig.Device.Consume(512);
        var stereo = rig.RenderStereo(512);

        Assert.All(stereo, v => Assert.Equal(expected, v));
    }

    [Theory]
    [InlineData(0.75f, 1f)]
    [InlineData(-0.75f, -1f)]
    public void The_mix_is_clipped_to_full_scale(float each, float expected)
    {
        using var rig = new AudioRig();
        // Two sources at 0.75 sum to 1.5, which is cut to 1. One clip is mono and the other
        // stereo, and both must reach both sides for every sample to hit the limit.
        rig.PlayingSource(AudioRig.Constant(1000, each));
        rig.PlayingSource(AudioRig.Constant(1000, each, channels: 2));

        var stereo = rig.RenderStereo(10);

        Assert.All(stereo, v => Assert.Equal(expected, v));
    }

    [Fact]
    public void A_disposed_source_falls_silent()
    {
        using var rig = new AudioRig();
        var source = rig.PlayingSource(AudioRig.Constant(1000, 0.5f));

        source.Dispose();
        // Play on a disposed source neither throws nor brings it back.
        source.Play();

        Assert.False(source.isPlaying);
        Assert.All(rig.RenderLeft(10), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(1, 1f, 0.5f, 0.5f)]
    [InlineData(2, 1f, 0.5f, -0.25f)]
    [InlineData(4, 1f, 0.5f, -0.25f)]
    [InlineData(1, 0.5f, 0.5f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f, -0.25f)]
    [InlineData(4, 0.5f, 0.5f, -0.25f)]
    public void Mono_goes_to_both_sides_and_wider_clips_play_their_first_two_channels(int channels, float pitch, float left, float right)
    {
        using var rig = new AudioRig();
        var data = new float[100 * channels];
        for (var i = 0; i < data.Length; i += channels)
        {
            data[i] = 0.5f;
            for (var c = 1; c < channels; c++)
            {
                // Every channel gets its own level: -0.25, -0.5 and -0.75 for the second to
                // fourth. If channels 3 or 4 leaked into the mix, the output would differ from the
                // expected pair. A mono clip skips this loop.
                data[i + c] = -0.25f * c;
            }
        }

        var source = rig.System.CreateSource();
        source.clip = AudioClip.Create("wide", 100, channels, AudioRig.Rate, data);
        // At pitch 0.5 every other output frame falls between two clip frames. Each channel is
        // constant over time, so blending within a channel changes nothing, while blending across
        // channels would show.
        source.pitch = pitch;
        source.Play();

        var stereo = rig.RenderStereo(50);

        for (var f = 0; f < 50; f++)
        {
            Assert.Equal(left, stereo[2 * f]);
            Assert.Equal(right, stereo[(2 * f) + 1]);
        }
    }
}
