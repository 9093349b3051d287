using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Services;
using Game;
using Game.Player.PlayerStates;
using SaveServices.PlayerData;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Tests.Scenes;

public class GameScenePlayerTests
{
    [Fact]
    public void In_the_game_scene_the_spawned_cat_hops_onto_each_platform_as_its_note_sounds()
    {
        using var folder = new DataFolder();
        using var rig = new StartupRig(folder);
        foreach (var music in rig.Content.Music.MusicInfos)
        {
            music.SongItem!.clip ??= AudioClip.Create("silence", 8000, 1, 1000);
        }

        // The song clock follows the host's audio device, which plays in step with the frames.
        Assert.True(rig.StartUp());
        var song = rig.Resolve<SongManager>();
        var player = rig.Resolve<PlayerSpawner>().PlayerMain!;
        var behaviour = player.PlayerBehaviour!;
        var mover = player.PlayerMover!.transform;
        var stats = song.comboSystem!.StatsSystem;
        var landings = new List<float>();
        stats.ScoreUpdated += score =>
        {
            if (score > 0)
            {
                landings.Add(song.songPosition);
            }
        };

        // Platforms two units apart per beat, so they visibly travel towards the cat.
        song.trackManager!.beatSize = 2f;
        song.PlaySong();
        var highest = 0f;
        for (var frame = 0; frame < 600 && landings.Count < 8; frame++)
        {
            // Steered onto the lane of the platform the cat is heading for.
            var target = behaviour.CurrentNoteTarget;
            if (target != null)
            {
                mover.position = mover.position with { X = target.transform.position.X };
            }

            rig.Run.Step();
            highest = MathF.Max(highest, behaviour.transform.localPosition.Y);
        }

        Assert.Equal(8, landings.Count);
        for (var i = 0; i < 8; i++)
        {
            Assert.InRange(landings[i], 1f + (i * 0.5f) - 1e-3f, 1f + (i * 0.5f) + (1f / 60f) + 1e-3f);
        }

        Assert.Equal(8, stats.combo);
        // With the scene's lead-in the first platform starts eight units ahead at two units per beat: the first,
        // longest hop goes as high as the jump power allows.
        Assert.Equal(1f, WindowsScene.LeadIn);
        Assert.InRange(highest, behaviour.JumpPower - 0.1f, behaviour.JumpPower + 0.01f);
        Assert.False(behaviour.PlayerLose);
    }

    [Fact]
    public void A_ride_platform_carries_the_cat_while_it_is_steered_across_the_lanes_to_the_sparks()
    {
        // A swipe platform on lane 1, then sparks on the outer lanes, then taps back on lane 1.
        var first = StartupRig.Song(1);
        var ride = first.SongItem!;
        ride.notes.Clear();
        (SongItem.NoteName Lane, int Octave, float Time)[] chart =
        [
            (SongItem.NoteName.D, 6, 1f), (SongItem.NoteName.F, 1, 1.5f), (SongItem.NoteName.C, 1, 2f),
            (SongItem.NoteName.F, 1, 2.5f), (SongItem.NoteName.D, 4, 3f), (SongItem.NoteName.D, 4, 3.5f),
        ];
        foreach (var (lane, octave, time) in chart)
        {
            ride.notes.Add(new SongItem.MidiNote { noteName = lane, noteOctave = octave, time = time });
        }

        var catalogue = new MusicDatabase([first, StartupRig.Song(2), StartupRig.Song(3)]);
        catalogue.UpdateMusicsIdByIndex();
        using var folder = new DataFolder();
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        var preferences = new MemoryPreferences();
        preferences.SetInt("user_age", 30);
        using var rig = new GameRig(folder, preferences: preferences, catalogue: catalogue);
        rig.StartUp();
        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        rig.Steering.Enabled = true;

        var behaviour = rig.Player.PlayerBehaviour!;
        var mover = rig.Player.PlayerMover!.transform;
        var rideFrames = 0;
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var frame = 0; frame < 60 * 5 && rig.Song.songPosition < 2.9f; frame++)
        {
            rig.Run.Step();
            if (behaviour.CurrentState is PlayerStateRide { RideObject: { } copy })
            {
                rideFrames++;
                Assert.True(copy.activeInHierarchy, $"the ride platform went at {rig.Song.songPosition:0.00} s");
                Assert.Same(mover, copy.transform.parent);
                lowest = MathF.Min(lowest, mover.position.X);
                highest = MathF.Max(highest, mover.position.X);
            }
        }

        Assert.InRange(rideFrames, 60, 150);
        // The cat was steered across at least one whole lane on each side of its own.
        Assert.True(highest - lowest > 2f * WindowsScene.LaneSpacing, $"steered from {lowest} to {highest}");
        Assert.False(behaviour.PlayerLose);
    }
}
