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
        Assert.Equal(2f, clip.length);
    }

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

        Assert.Equal(new float[] { 1, -1, 0, 0, 1, -1, 0, 0, 1 }, data);
    }

    [Fact]
    public void SetData_writes_from_the_offset_and_wraps_like_GetData()
    {
        var clip = AudioClip.Create("blank", 3, 1, 44100);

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
        var error = Assert.Throws<ArgumentException>(() => AudioClip.Create("song", 2, 2, 44100, new float[5]));

        Assert.Contains("song", error.Message);
    }
}
