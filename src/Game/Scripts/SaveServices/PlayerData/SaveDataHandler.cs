using CatCup.Engine;
using CatCup.Engine.DI;

namespace SaveServices.PlayerData;

/// <summary>
/// Turns the final score of a finished song into saved progress: best score, the level's stars, the next
/// song. Bound in the scene to the score keeper's song-end event.
/// </summary>
public class SaveDataHandler : Behaviour
{
    private ISaveService _saveService = null!;

    private PlayerDataMusicScore _playerDataMusicScore = null!;

    private PlayerDataShop _playerDataShop = null!;

    private IMusicCollectionService _musicCollectionService = null!;

    [Inject]
    public void Construct(
        ISaveService saveService,
        PlayerDataMusicScore playerDataMusicScore,
        PlayerDataShop playerDataShop,
        IMusicCollectionService musicCollectionService)
    {
        _saveService = saveService;
        _playerDataMusicScore = playerDataMusicScore;
        _playerDataShop = playerDataShop;
        _musicCollectionService = musicCollectionService;
    }

    public void SaveScore(int score)
    {
        _playerDataMusicScore.SetBestSongScore(score);

        // Graded before the current song advances, so against the song just played.
        SaveCurrentStars(score);
        _playerDataMusicScore.SetNextCurrentSongId();
        _playerDataShop.ScoreOnCurrentLevel = score;

        // The shop record is saved by the win window once it has granted the level's coins and stars.
        _saveService.Save(SaveConstants.PlayerDataMusicScore, _playerDataMusicScore);
    }

    private void SaveCurrentStars(int score)
    {
        var music = _musicCollectionService.GetMusicByID(_playerDataMusicScore.GetCurrentSongId());
        if (music == null)
        {
            // The look-up has logged the unknown id; a finished song still earns its one star.
            _playerDataShop.StarsOnCurrentLevel = 1;
            return;
        }

        float value = score;
        _playerDataShop.StarsOnCurrentLevel = value >= music.ThreeStarsScore ? 3 : value >= music.TwoStarsScore ? 2 : 1;
    }
}
