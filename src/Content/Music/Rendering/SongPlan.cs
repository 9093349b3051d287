using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using CatCup.Content.Music.Chart;
using CatCup.Content.Music.Composition;
using CatCup.Content.Music.Synth;
using SongComposition = CatCup.Content.Music.Composition.Composition;

namespace CatCup.Content.Music.Rendering;

/// <summary>A song before its audio: composition, chart, cache key and the file that holds (or will hold) its audio.</summary>
public sealed record SongPlan(SongDescription Description, SongComposition Composition, byte[] Key, string Path, IReadOnlyList<ChartNote> Chart)
{
    /// <summary>Frames per channel of the song's audio at 44,100 Hz.</summary>
    public int Frames => Composition.TotalFrames;

    public double DurationSeconds => Frames / (double)DspMath.SampleRate;
}
