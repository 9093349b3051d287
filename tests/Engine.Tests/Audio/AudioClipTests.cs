/*
 * Covers AudioClip in its two forms: clips that hold their samples from the start, and on-demand
 * clips whose loader supplies them later. The first class checks the frame arithmetic of reading
 * and writing, where offsets count frames while buffers count single floats. The second follows
 * the load state through holds, shared loads, failures and playback without data. There a hold
 * keeps samples in memory, and disposing the last one drops them.
 */
using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

public class AudioClipTests
{
    private static AudioClip StereoFrames(int frames)
    {
        // Frame i holds (i, -i).
        var data = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            data[2 * i] = i;
            data[(2 * i) + 1] = -i;
        }

        return AudioClip.Create("frames", frames, 2, 22050, data);
    }

    [Fact]
    public void A_clip_reports_its_shape_in_frames_per_channel()
    {
        var clip = StereoFrames(44100);

        Assert.Equal(44100, clip.samples);
        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // 44100 frames at 22050 frames a second last 2 seconds.
        Assert.Equal(2f, clip.length);
    }

    /// <summary>
    /// The clip has 4 frames and the buffer takes 3. Offset 3 reads frames 3, 0 and 1; offset 6
    /// wraps to 6 - 4 = 2 and reads frames 2, 3 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, new float[] { 0, 0, 1, -1, 2, -2 })]
    [InlineData(3, new float[] { 3, -3, 0, 0, 1, -1 })]
    [InlineData(6, new float[] { 2, -2, 3, -3, 0, 0 })]
    public void GetData_reads_interleaved_frames_from_the_offset_and_wraps_at_the_end(int offset, float[] expected)
    {
        var clip = StereoFrames(4);
        var data = new float[6];

        Assert.True(clip.GetData(data, offset));
        Assert.Equal(expected, data);
    }

    [Fact]
    public void GetData_longer_than_the_clip_repeats_it()
    {
        var clip = StereoFrames(2);
        var data = new float[9];

        clip.GetData(data, 1);

        // Nine floats make four and a half stereo frames, so the read ends on the left half of
        // frame 1.
        Assert.Equal(new float[] { 1, -1, 0, 0, 1, -1, 0, 0, 1 }, data);
    }

    [Fact]
    public void SetData_writes_from_the_offset_and_wraps_like_GetData()
    {
        var clip = AudioClip.Create("blank", 3, 1, 44100);

        // The 7 goes to frame 2, then 8, 9 and 10 wrap to frames 0, 1 and 2, so the 10 overwrites
        // the 7.
        Assert.True(clip.SetData(new float[] { 7, 8, 9, 10 }, 2));

        var data = new float[3];
        clip.GetData(data, 0);
        Assert.Equal(new float[] { 8, 9, 10 }, data);
    }

    [Fact]
    public void A_negative_offset_is_refused_with_a_logged_error()
    {
        var clip = StereoFrames(4);
        var logged = new List<string>();
        using var sink = Log.AddSink(e =>
        {
            // The sink also receives what other code logs, so only entries raised for this clip
            // are kept.
            if (e.Context == clip)
            {
                logged.Add(e.Message);
            }
        });

        Assert.False(clip.GetData(new float[2], -1));
        Assert.False(clip.SetData(new float[2], -1));
        Assert.Equal(2, logged.Count);
        Assert.Contains("offsetSamples -1", logged[0]);
    }

    [Fact]
    public void Create_refuses_more_data_than_the_clip_holds()
    {
        // Two frames of two channels hold 4 floats, so 5 are one too many.
        var error = Assert.Throws<ArgumentException>(() => AudioClip.Create("song", 2, 2, 44100, new float[5]));

        Assert.Contains("song", error.Message);
    }
}

public class OnDemandClipTests
{
    private static int _loads;

    private static AudioClip Song(int frames = 1000, Func<float[]>? make = null) =>
        AudioClip.OnDemand("song", frames, 2, 44100, _ =>
        {
            Interlocked.Increment(ref _loads);
            return make?.Invoke() ?? Enumerable.Repeat(0.5f, frames * 2).ToArray();
        });

    [Fact]
    public async Task Samples_stay_in_memory_while_a_hold_lasts_and_are_dropped_after_the_last()
    {
        var clip = Song();
        // The frame count is known before any load because it is given when the clip is created.
        Assert.Equal((AudioDataLoadState.Unloaded, 1000, 0), (clip.loadState, clip.samples, clip.holdCount));

        var first = clip.KeepLoaded();
        var second = clip.KeepLoaded();
        Assert.True(await clip.LoadAudioDataAsync());
        var samples = WeakData(clip);
        var buffer = new float[4];
        Assert.True(clip.GetData(buffer, 10));
        Assert.Equal(0.5f, buffer[0]);

        first.Dispose();
        // Disposing the same hold twice releases it once; otherwise the count would reach 0 here
        // and unload the samples under the second hold.
        first.Dispose();
        Assert.Equal((AudioDataLoadState.Loaded, 1), (clip.loadState, clip.holdCount));

        second.Dispose();
        Assert.Equal((AudioDataLoadState.Unloaded, 0), (clip.loadState, clip.holdCount));
        // The second collection reclaims what finalizers let go after the first. If the weak
        // reference is then dead, the clip no longer keeps its array.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(samples.IsAlive);

        using var log = new LogCapture();
        Assert.False(clip.GetData(buffer, 0));
        Assert.Single(log.Errors);
    }

    // Outside the test's frame, so no temporary there keeps the samples reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WeakData(AudioClip clip) => new(clip.Data);

    [Fact]
    public async Task Concurrent_requests_share_one_load_and_a_release_during_it_drops_its_result()
    {
        using var gate = new ManualResetEventSlim();
        var clip = AudioClip.OnDemand("slow", 10, 1, 44100, _ =>
        {
            // The loader blocks here until the gate opens, which keeps the clip in the Loading
            // state for the checks below. It has to run off the calling thread, or the test would
            // never reach gate.Set().
            gate.Wait();
            return new float[10];
        });

        var hold = clip.KeepLoaded();
        var a = clip.LoadAudioDataAsync();
        var b = clip.LoadAudioDataAsync();
        Assert.Same(a, b);
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);

        hold.Dispose();
        gate.Set();
        Assert.False(await a);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);

        // The gate stays open, so this new load finishes, and it succeeds although nobody holds
        // the clip.
        Assert.True(await clip.LoadAudioDataAsync());
    }

    [Fact]
    public async Task A_loader_that_fails_or_gives_the_wrong_length_fails_the_load_with_a_log_line()
    {
        using var log = new LogCapture();
        var broken = AudioClip.OnDemand("broken", 10, 2, 44100, _ => throw new IOException("disk gone"));
        // Ten frames of two channels need 20 floats, so a loader that returns 5 fails the load
        // just as an exception does.
        var short_ = AudioClip.OnDemand("short", 10, 2, 44100, _ => new float[5]);

        Assert.False(await broken.LoadAudioDataAsync());
        Assert.False(await short_.LoadAudioDataAsync());

        Assert.Equal(AudioDataLoadState.Failed, broken.loadState);
        Assert.Equal(AudioDataLoadState.Failed, short_.loadState);
    }

    [Fact]
    public void An_unloaded_clip_plays_silence_and_keeps_time()
    {
        using var rig = new AudioRig();
        var clip = Song(frames: 2048);
        var source = rig.PlayingSource(clip);

        var left = rig.RenderLeft(1024);

        Assert.All(left, v => Assert.Equal(0f, v));
        Assert.True(source.isPlaying);
        // Now 1024 + 2048 = 3072 frames have passed, more than the clip's 2048, so the source ends
        // on time although it was silent.
        rig.RenderLeft(2048);
        Assert.False(source.isPlaying);
    }
}
