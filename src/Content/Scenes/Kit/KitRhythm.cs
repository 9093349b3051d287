using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.Animation;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The rhythm rig of a kit scene: the object carrying the clock, spawner and key handler, and the lanes in order.</summary>
public sealed record KitRhythm(GameObject Root, SongManager Song, TrackManager Tracks, KeyboardInputHandler? Keys, IReadOnlyList<Track> Lanes);
