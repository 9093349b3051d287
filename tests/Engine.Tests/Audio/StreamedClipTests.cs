/*
 * Checks audio clips that are decoded on demand while they play against the same samples held in
 * memory. A fake reader produces a ramp in which each value tells its frame, counts its seeks and
 * openings, and can be blocked to act as a slow decoder. The tests pull audio through a simulated
 * device and compare samples exactly. Decoding runs on a worker, so a test waits for the load or
 * for a condition before it relies on decoded frames.
 */
using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

public class StreamedClipTests
{
    private const int Rate = AudioRig.Rate;

    /// <summary>A stereo ramp read on demand: frame i holds (v, -v) with v = <see cref="AudioRig.RampValue"/>(i).</summary>
    private sealed class RampSource(int frames, int gateAt = int.MaxValue) : IAudioStreamSource
    {
        /// <summary>
        /// The next frame to hand out; reads move it on and a seek sets it.
        /// </summary>
        private int _frame;

        /// <summary>
        /// Open from the start unless a gate frame was given. A test that gives one opens it by
        /// hand to let the reader go on.
        /// </summary>
        public ManualResetEventSlim Gate { get; } = new(gateAt == int.MaxValue);

        public int Opened { get; set; }

        public int Seeks { get; private set; }

        /// <summary>
        /// Volatile because the test polls it while the reader may be closed on another thread.
        /// </summary>
        public volatile bool Disposed;

        public void Seek(int frame)
        {
            Seeks++;
            _frame = frame;
        }

        public int Read(Span<float> interleaved)
        {
            // Looks at where the read begins: one that begins before the gate frame may run past
            // it, and the next one blocks.
            if (_frame >= gateAt)
            {
                Gate.Wait();
            }

            // Near the end fewer frames than asked for are returned, and 0 once the ramp is used
            // up.
            var n = Math.Min(interleaved.Length / 2, frames - _frame);
            for (var i = 0; i < n; i++)
            {
                var v = AudioRig.RampValue(_frame + i);
                interleaved[2 * i] = v;
                interleaved[(2 * i) + 1] = -v;
            }

            _frame += n;
            return n;
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The opening callback hands back the same source and counts the call, so a test can tell one
    /// opening from several.
    /// </summary>
    private static AudioClip Streamed(RampSource source, int frames, int readAheadMilliseconds = 100) =>
        AudioClip.Streamed("streamed", frames, 2, Rate, _ =>
        {
            source.Opened++;
            return source;
        }, readAheadMilliseconds);

    private static AudioClip InMemory(int frames)
    {
        // Filled by the same reader in a single read, so both kinds of clip hold identical floats
        // and can be compared without a tolerance.
        var data = new float[frames * 2];
        new RampSource(frames).Read(data);
        return AudioClip.Create("memory", frames, 2, Rate, data);
    }

    /// <summary>
    /// Sleeps at least 1 ms between tries and gives up after 5000. The condition is evaluated once
    /// more for the assertion, so it must be free of side effects.
    /// </summary>
    private static void Until(Func<bool> condition, string what)
    {
        // A bounded wait on the worker's state, not on time passing: the condition says when to go on.
        for (var i = 0; i < 5000 && !condition(); i++)
        {
            Thread.Sleep(1);
        }

        Assert.True(condition(), what);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public async Task A_streamed_clip_mixes_exactly_like_the_clip_in_memory_through_many_read_aheads(float pitch)
    {
        // Below the mixer's clipping: 1 s of ramp stays under full scale.
        const int frames = Rate;
        var clip = Streamed(new RampSource(frames), frames);
        using var hold = clip.KeepLoaded();
        Assert.True(await clip.LoadAudioDataAsync());

        float[] Play(AudioClip c)
        {
            using var rig = new AudioRig(blockSize: 441);
            var source = rig.PlayingSource(c);
            source.pitch = pitch;
            // Renders 2000 frames more than the clip lasts at this pitch, so the end and the
            // silence after it are compared too. At 1.5 that is 29400 + 2000.
            return rig.RenderStereo((int)(frames / pitch) + 2000);
        }

        Assert.Equal(Play(InMemory(frames)), Play(clip));
        Assert.Equal(0, clip.streamUnderruns);
    }

    [Fact]
    public async Task A_cut_of_a_streamed_clip_streams_from_the_same_reader_and_plays_exactly_its_first_frames()
    {
        const int frames = Rate;
        const int cut = Rate / 3;
        var ramp = new RampSource(frames);
        var clip = Streamed(ramp, frames).Cut(cut);
        Assert.True(clip.isStreamed);
        Assert.Equal(cut, clip.samples);
        using var hold = clip.KeepLoaded();
        Assert.True(await clip.LoadAudioDataAsync());
        // The cut loads through the callback of the clip it was taken from, opened once.
        Assert.Equal(1, ramp.Opened);

        float[] Play(AudioClip c)
        {
            using var rig = new AudioRig(blockSize: 441);
            rig.PlayingSource(c);
            return rig.RenderStereo(cut + 2000);
        }

        // The cut ends where it says, silent after; the same frames as a copy in memory.
        Assert.Equal(Play(InMemory(cut)), Play(clip));
    }

    [Fact]
    public async Task A_seek_before_a_scheduled_start_is_decoded_during_the_lead_in_so_the_start_plays_without_a_gap()
    {
        const int frames = Rate * 4;
        using var rig = new AudioRig(blockSize: 441);
        // With waiting off, frames that are not decoded in time come out as silence, so a gap
        // would show in the samples and in the underrun count.
        rig.System.Mixer.WaitForStreams = false;
        var ramp = new RampSource(frames);
        var clip = Streamed(ramp, frames);
        using var hold = clip.KeepLoaded();
        Assert.True(await clip.LoadAudioDataAsync());
        var source = rig.System.CreateSource();
        source.clip = clip;

        // The start is 22050 frames ahead. The seek comes after the scheduling, so frames read
        // ahead from the clip's start are of no use and the lead-in has to cover the new position.
        source.PlayScheduled(rig.System.dspTime + 0.5);
        source.time = 0.5f;
        rig.Device.Consume(441);
        // Waits for 2205 buffered frames, the number checked after the start.
        Until(() => clip.streamBufferedFrames >= Rate / 20, "the ring moved to the seek");
        var left = AudioRig.Left(rig.RenderStereo((Rate / 2) + 2205));

        // One block of 441 was pulled above, so the start falls at 22050 - 441 = 21609 in this
        // buffer. Up to there is silence; from there on comes clip frame 22050 and those after it.
        Assert.All(left[..(Rate / 2 - 441)], v => Assert.Equal(0f, v));
        for (var i = 0; i < 2205; i++)
        {
            Assert.Equal(AudioRig.RampValue((Rate / 2) + i), left[(Rate / 2) - 441 + i]);
        }

        Assert.Equal(0, clip.streamUnderruns);
    }

    [Fact]
    public async Task A_decoder_that_falls_behind_plays_silence_and_is_counted_without_stalling_the_clock_then_catches_up()
    {
        const int frames = Rate * 10;
        using var rig = new AudioRig(blockSize: 441);
        rig.System.Mixer.WaitForStreams = false;
        // The reader blocks at frame 6144, which is inside the 200 ms (8820 frames) of read-ahead,
        // so the buffer cannot fill up.
        var ramp = new RampSource(frames, gateAt: 6144);
        var clip = Streamed(ramp, frames, readAheadMilliseconds: 200);
        using var hold = clip.KeepLoaded();
        Assert.True(await clip.LoadAudioDataAsync());
        var source = rig.PlayingSource(clip);

        // The decoder is stuck: a second of audio renders at once, past what was decoded, as silence.
        var left = AudioRig.Left(rig.RenderStereo(Rate));

        // Blocks of 441 frames: the one that crosses frame 6144 starts at 5733.
        Assert.Equal(AudioRig.RampValue(5000), left[5000]);
        // 13 blocks of 441 make 5733. The next block would need frames up to 6173, so it is silent
        // as a whole, and so is the rest.
        Assert.All(left[5733..], v => Assert.Equal(0f, v));
        Assert.True(clip.streamUnderruns > 0);
        // The position moves on through the silence, which keeps the song in step with the clock.
        Assert.Equal(Rate, source.timeSamples);

        // Freed, it is asked to start a little ahead of the mixer, which plays the song from there on.
        ramp.Gate.Set();
        rig.Device.Consume(441);
        Until(() => clip.streamBufferedFrames > Rate / 20, "the decoder caught up");
        var resumed = false;
        for (var block = 0; block < 10; block++)
        {
            // Read before rendering, so it names the clip frame that the block's first sample must
            // hold.
            var position = source.timeSamples;
            var after = AudioRig.Left(rig.RenderStereo(441));
            resumed |= after[0] != 0f;
            // Silent blocks are accepted until the first sound. From then on the first and last
            // frame of each block must match the position, so a late or shifted restart fails.
            if (resumed)
            {
                Assert.Equal(AudioRig.RampValue(position), after[0]);
                Assert.Equal(AudioRig.RampValue(position + 440), after[440]);
            }
        }

        Assert.True(resumed);
    }

    [Fact]
    public async Task A_streamed_clip_opens_its_reader_while_held_and_closes_it_after_the_last_hold()
    {
        var ramp = new RampSource(Rate);
        var clip = Streamed(ramp, Rate);

        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        // Making the clip opens nothing; the reader is opened by the load.
        Assert.Equal(0, ramp.Opened);
        var first = clip.KeepLoaded();
        var second = clip.KeepLoaded();
        Assert.True(await clip.LoadAudioDataAsync());
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(1, ramp.Opened);

        first.Dispose();
        // One of two holds is still there, so the clip stays loaded.
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        second.Dispose();

        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        // The state changes at once, but the reader may be closed a little later, so this is
        // polled.
        Until(() => ramp.Disposed, "the reader was closed");
    }

    [Fact]
    public async Task A_reader_that_cannot_open_fails_the_clip_with_a_logged_error_and_it_plays_silence()
    {
        var logged = new List<string>();
        using var sink = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                // The error may be logged from another thread, so the list is locked for writing
                // and for reading.
                lock (logged)
                {
                    logged.Add(e.Message);
                }
            }
        });
        var clip = AudioClip.Streamed("broken", Rate, 2, Rate, _ => throw new InvalidDataException("the file is damaged"));

        // The exception from the opening becomes a false result and a failed state, and does not
        // reach the caller.
        Assert.False(await clip.LoadAudioDataAsync());
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        lock (logged)
        {
            Assert.Contains(logged, m => m.Contains("'broken'") && m.Contains("the file is damaged"));
        }

        using var rig = new AudioRig();
        var source = rig.PlayingSource(clip);
        Assert.All(rig.RenderLeft(1000), v => Assert.Equal(0f, v));
        // A failed clip still advances its position by the frames rendered.
        Assert.Equal(1000, source.timeSamples);
    }

    [Fact]
    public void GetData_reads_a_streamed_clip_front_to_back_through_one_reader_and_seeks_only_for_a_jump()
    {
        var ramp = new RampSource(5000);
        var clip = Streamed(ramp, 5000);
        var data = new float[2 * 1024];

        // Four reads of 1024 frames, each starting where the last one ended, so the reader needs
        // no seek.
        for (var offset = 0; offset + 1024 <= 4096; offset += 1024)
        {
            Assert.True(clip.GetData(data, offset));
            Assert.Equal(AudioRig.RampValue(offset), data[0]);
            Assert.Equal(-AudioRig.RampValue(offset + 1023), data[^1]);
        }

        Assert.Equal(1, ramp.Opened);
        Assert.Equal(0, ramp.Seeks);

        // The last frames wrap around to the start, like a clip in memory.
        Assert.True(clip.GetData(data, 4500));
        // From 4500 there are 500 frames left: index 499 holds the last one, 4999, and index 500
        // holds frame 0 again.
        Assert.Equal(AudioRig.RampValue(4999), data[(499 * 2)]);
        Assert.Equal(AudioRig.RampValue(0), data[500 * 2]);
        Assert.False(clip.SetData(data, 0));
    }

    [Fact]
    public async Task Mixing_a_streamed_clip_allocates_nothing()
    {
        const int frames = Rate * 3;
        using var rig = new AudioRig(blockSize: 512);
        var clip = Streamed(new RampSource(frames), frames);
        using var hold = clip.KeepLoaded();
        Assert.True(await clip.LoadAudioDataAsync());
        var source = rig.PlayingSource(clip);
        source.pitch = 1.25f;
        // Renders a tenth of a second first, so that one-time allocations are over before counting
        // begins.
        rig.Device.Consume(Rate / 10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the calling thread, so the mixing is measured and a worker's decoding
        // is not. Two seconds at pitch 1.25 use 110250 frames, and with the warm-up that stays
        // within the clip's 132300, so it plays throughout.
        rig.Device.Consume(Rate * 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
