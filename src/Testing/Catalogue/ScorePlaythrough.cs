using CatCup.Content.Catalogue;
using CatCup.Content.Music.Catalogue;
using CatCup.Content.Music.Rendering;
using CatCup.Content.Scenes;
using CatCup.Content.Songs;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.DI;
using CatCup.Engine.Localization;
using CatCup.Engine.Services;
using Game;
using Game.Player;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Testing.Catalogue;

/// <summary>What a scripted player scored on one song.</summary>
public sealed record PlaythroughResult(string Song, int Score, int Landings, int OffCentre, int Breaks, int LivesLeft, bool Lost, bool Finished, double Seconds);

/// <summary>
/// Plays one catalogue song headless in the game's own start-up and game scene, with a cat steered onto each
/// platform it heads for. Every <c>offCentreEvery</c>-th landing (counting taps, long presses, swipes and the
/// intro, the notes the cat is judged on) is steered a unit beside the platform's centre, towards the middle: beyond the perfect
/// offset, well inside the platform, so it breaks the combo without costing a life. 0 plays every landing
/// squarely. Scores do not depend on the audio, so the clips may be silent stand-ins of the songs' lengths.
/// </summary>
public static class ScorePlaythrough
{
    /// <summary>How far beside the centre an off-centre landing is steered, in world units.</summary>
    public const float OffCentre = 1f;

    public static PlaythroughResult Play(MusicDatabase catalogue, int songId, int offCentreEvery, float seconds = 0f)
    {
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Seed = songId });
        var run = host.Run;
        // The whole start-up, until the loading overlay has faded out over the built game scene.
        host.StartUp();
        var container = host.GameScope!;
        var content = host.Content;
        var info = catalogue.MusicInfos.Single(m => m.Id == songId);

        // As the catalogue's play action does: make the song current, prepare its notes on a fresh style.
        container.Resolve<PlayerDataMusicScore>().SetCurrentSongId(songId);
        var song = container.Resolve<SongManager>();
        song.InitTrackManager(info.SongItem!, content.PlatformStyles.GetPlatformPrefabMapping());

        // As the main menu's tap does: fresh lives, then the song.
        var lives = container.Resolve<IPlayerLives>();
        lives.ResetHealth();
        var player = container.Resolve<PlayerSpawner>().PlayerMain!;
        var behaviour = player.PlayerBehaviour!;
        var mover = player.PlayerMover!.transform;
        var stats = song.comboSystem!.StatsSystem;
        var finished = false;
        song.onSongFinished.AddListener(() => finished = true);
        song.PlaySong();

        var limit = seconds > 0f ? seconds : info.SongItem!.clip!.length + 10f;
        Note? last = null;
        var lastTime = float.NaN;
        var landings = 0;
        var offCentre = false;
        var offCentreCount = 0;
        var judgedAt = (Score: 0, Missed: 0);
        var frames = 0;
        while (!finished && !behaviour.PlayerLose && song.songPosition < limit && frames < 60 * 600)
        {
            var target = behaviour.CurrentNoteTarget;
            if (target != null)
            {
                if (!ReferenceEquals(target, last) || target.noteTime != lastTime)
                {
                    last = target;
                    lastTime = target.noteTime;
                    offCentre = false;
                    judgedAt = (stats.score, stats.missed);
                    if (target.action is Note.NoteAction.Tap or Note.NoteAction.LongPress or Note.NoteAction.Swipe or Note.NoteAction.Intro)
                    {
                        landings++;
                        offCentre = offCentreEvery > 0 && landings % offCentreEvery == 0;
                        offCentreCount += offCentre ? 1 : 0;
                    }
                }

                // Off the centre only until the landing is judged: a slide then goes on from the middle.
                var arriving = (stats.score, stats.missed) == judgedAt;
                // Towards the middle: the steering keeps the cat between the outer lanes.
                var aside = target.transform.position.X > 0f ? -OffCentre : OffCentre;
                var x = target.transform.position.X + (offCentre && arriving ? aside : 0f);
                mover.position = mover.position with { X = x };
            }

            run.Step();
            frames++;
        }

        return new PlaythroughResult(info.Name, stats.score, landings, offCentreCount, stats.missed, lives.RemainingLives, behaviour.PlayerLose, finished, song.songPosition);
    }
}

/// <summary>The catalogue as the game builds it, for playthroughs.</summary>
public static class PlaythroughCatalogue
{
    /// <summary>
    /// Every catalogue song with its real chart: the derived charts on silent clips, and the onset song
    /// rendered and analysed as the game does, since its chart comes from its audio.
    /// </summary>
    public static MusicDatabase Build(GlobalRandom random, IClock clock)
    {
        var records = SongBook.All.Select(d =>
        {
            if (d.Name != GeneratedCharts.OnsetSongName)
            {
                return SynthSongs.ToSilentSongItem(d);
            }

            var item = SynthSongs.ToSongItem(SongRenderer.Render(d, threads: SongRenderer.BackgroundThreads));
            GeneratedCharts.UseOnsetGenerator(item, random, clock);
            return item;
        });
        return CatalogueBuilder.Build(CatalogueSongs.All, new SongRecordList(records), DifficultyTable.Create());
    }
}
