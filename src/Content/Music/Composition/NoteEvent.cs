using CatCup.Content.Music.Synth;

namespace CatCup.Content.Music.Composition;

/// <summary>One sounding note: when (in beats from the song's start), how long, which pitch and instrument.</summary>
public readonly record struct NoteEvent(double Beat, double LengthBeats, int Midi, float Velocity, Patch Patch, PartRole Role, int Section);
