/*
 * Tests that a song's onset detection gives the same result as running the audio analysis directly
 * on its clip with the same sensitivity. The result is only returned, not kept on the song, and a
 * song without a clip yields an empty result and a logged error.
 */
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using Tunewick;

namespace CatCup.Game.Tests.ChartGeneration;

public class GenerateOnsetTests
{
    [Fact]
    public void Song_onsets_come_from_its_clip_at_its_sensitivity_and_are_not_stored()
    {
        // Seeded noise repeats from run to run; across two channels this makes 80 blocks of 1024
        // samples each.
        var samples = AudioAnalysisTests.Noise(2 * 80 * 1024, seed: 8);
        var song = new SongItem { name = "noise", clip = AudioClip.FromSamples("noise", 2, 44100, samples), onsetSensitivity = 0.7f };

        var onsets = song.GenerateOnset();

        var analysis = new AudioAnalysis(song.clip);
        analysis.DetectOnsets(0.7f);
        Assert.Equal(analysis.GetOnsets(), onsets);
        // Guards against two all-zero results passing as equal.
        Assert.Contains(onsets, v => v > 0);
        Assert.Null(song.onsetData);
    }

    [Fact]
    public void Song_without_a_clip_logs_an_error_and_has_no_onsets()
    {
        using var log = LogCapture.Start();

        Assert.Empty(new SongItem { name = "silent" }.GenerateOnset());
        Assert.True(log.Contains(LogLevel.Error, "'silent'"));
    }
}
