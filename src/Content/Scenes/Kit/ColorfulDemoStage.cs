using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The objects of a built colourful demo that the tests reach.</summary>
public sealed record ColorfulDemoStage(SongManager Song, TrackManager Tracks, ColorfulNotesHandler Colors, View Banner, AnimationEventsHandler Events, KitSongsGate Gate);
