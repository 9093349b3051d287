using CatCup.Content.Scenes.Kit;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The objects of a built kit demo that the app and the tests reach.</summary>
public sealed record KitDemoStage(SongManager Song, TrackManager Tracks, KitDemoSession Session, CountDown CountDown, KitDemoInterface Interface);
