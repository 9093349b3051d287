using CatCup.Engine.UI;
using Tunewick;
using Tunewick.QuickStart.Basic.Scenes;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The objects of a built basic demo that the tests reach.</summary>
public sealed record BasicDemoStage(
    SongManager Song,
    TrackManager Tracks,
    BasicDemoBall Ball,
    TestBall TestBall,
    CountDown CountDown,
    View Intro,
    View Finished,
    Button PlayAgain,
    KitSongsGate Gate);
