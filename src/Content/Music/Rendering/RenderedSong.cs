using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;
using SongComposition = CatCup.Content.Music.Composition.Composition;

namespace CatCup.Content.Music.Rendering;

/// <summary>A rendered song: interleaved stereo samples at 44,100 Hz and the chart drawn from the same notes.</summary>
public sealed record RenderedSong(SongDescription Description, SongComposition Composition, float[] Samples, IReadOnlyList<ChartNote> Chart)
{
    public const int Channels = 2;

    public int SampleRate => DspMath.SampleRate;

    public int Frames => Samples.Length / Channels;

    public double DurationSeconds => Frames / (double)DspMath.SampleRate;
}
