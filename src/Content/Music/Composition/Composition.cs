using CatCup.Content.Music.Synth;

namespace CatCup.Content.Music.Composition;

/// <summary>The composed song: every note event of every part, sorted by part role then time.</summary>
public sealed class Composition
{
    public Composition(string name, int bpm, int beatsPerBar, double totalBeats, double tailSeconds, IReadOnlyList<NoteEvent> events, IReadOnlyList<SectionSpan> sections)
    {
        Name = name;
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        TotalBeats = totalBeats;
        TailSeconds = tailSeconds;
        Events = events;
        Sections = sections;
    }

    public string Name { get; }

    public int Bpm { get; }

    public int BeatsPerBar { get; }

    public double TotalBeats { get; }

    public double TailSeconds { get; }

    public IReadOnlyList<NoteEvent> Events { get; }

    public IReadOnlyList<SectionSpan> Sections { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    public double DurationSeconds => (TotalBeats * SecondsPerBeat) + TailSeconds;

    public int TotalFrames => (int)Math.Ceiling(DurationSeconds * DspMath.SampleRate);

    /// <summary>The first sample of a beat position; chart times and voice starts both come from here.</summary>
    public long BeatToFrame(double beat) => (long)Math.Round(beat * SecondsPerBeat * DspMath.SampleRate);

    public IEnumerable<NoteEvent> LeadEvents => Events.Where(e => e.Role == PartRole.Lead);
}
