using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Audio;
using Game;
using Tunewick;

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
}
