using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

/// <summary>
/// A song clock built the way the game builds one (position = pitch x (DSP now - start - lead-in - paused time))
/// must point at the clip frame that is being heard, frame after frame, through a pause and with pitch.
/// </summary>
public class ClockAndAudioAgreementTests
{
    [Theory]
    [InlineData(1f, 0.5, 0.0)]
    [InlineData(1.5f, 0.25, 0.0)]
    [InlineData(1f, 0.3, 2.0)]
    public void A_position_from_the_dsp_clock_points_at_the_heard_frame_through_a_pause(float pitch, double delay, double startAt)
    {
        const int rate = AudioRig.Rate;
        const double frameTime = 1.0 / 60.0;
        var time = new SimulatedClock();
        var device = new SimulatedAudioDevice(rate, 512);
        using var audio = new AudioSystem(device, time);
        var source = audio.CreateSource("song");
        // Frame i holds (i + 1) / 2^20, below full scale for the whole 10 s.
        var ramp = new float[rate * 10];
        for (var i = 0; i < ramp.Length; i++)
        {
            ramp[i] = (i + 1) / 1048576f;
        }

        var clip = AudioClip.FromSamples("ramp", 1, rate, ramp);
        var heard = new List<float>();
        var block = new float[1024];

        void Frame()
        {
            // The device pulls a whole block each time one has played out, so game reads fall between blocks.
            var target = time.MonotonicSeconds + frameTime;
            while ((device.FramesConsumed + 512) / (double)rate <= target)
            {
                time.Advance(Math.Max(0, ((device.FramesConsumed + 512) / (double)rate) - time.MonotonicSeconds));
                device.Consume(block);
                for (var i = 0; i < 512; i++)
                {
                    heard.Add(block[2 * i]);
                }
            }

            time.Advance(target - time.MonotonicSeconds);
        }

        for (var i = 0; i < 7; i++)
        {
            Frame();
        }

        // Start: the lead-in is scheduled on the DSP clock, then the start offset is applied.
        source.clip = clip;
        var dspStart = audio.dspTime;
        source.pitch = pitch;
        source.PlayScheduled(audio.dspTime + delay);
        source.time = (float)startAt;
        dspStart -= startAt;
        double pausedAt = 0, pausedTotal = 0;
        var samples = new List<(long Frame, float Position)>();
        for (var f = 0; f < 240; f++)
        {
            if (f == 100)
            {
                source.Pause();
                pausedAt = audio.dspTime;
            }
            else if (f == 160)
            {
                source.Play();
                pausedTotal += audio.dspTime - pausedAt;
            }
            else if (f < 100 || f > 160)
            {
                var now = audio.dspTime;
                var position = (float)(now - dspStart - delay - pausedTotal) * source.pitch;
                if (position > startAt)
                {
                    samples.Add(((long)Math.Round(now * rate), position));
                }
            }

            Frame();
        }

        Assert.True(samples.Count > 120, $"only {samples.Count} frames were past the start");
        foreach (var (frame, position) in samples)
        {
            // The ramp tells which clip frame was heard at that output frame.
            var heardPosition = (heard[(int)frame] * 1048576.0) - 1;
            Assert.InRange(heardPosition, (position * rate) - 1.5, (position * rate) + 1.5);
        }
    }
}
