using SaveServices.PlayerData;
using UI.Shop.Product;

namespace CatCup.Testing.Soak;

/// <summary>
/// The soak player's own account of its progress, kept from what it did and what the screens told it: the wallet,
/// the songs it opened and their best scores, the current song, the skins it owns and wears, its settings and the
/// tutorial flags. At the end the saved records must say the same.
/// </summary>
public sealed class SoakLedger
{
    private readonly MusicDatabase _music;

    public SoakLedger(MusicDatabase music, StartGameConfig start)
    {
        _music = music;
        Coins = start.StartCoins;
        Stars = start.StartStars;
        foreach (var song in music.MusicInfos)
        {
            if (song.Price == 0)
            {
                Open.Add(song.Id);
            }

            Best[song.Id] = 0;
        }
    }

    public float Coins { get; private set; }

    public int Stars { get; private set; }

    public int CurrentSong { get; private set; } = 1;

    public int LastScore { get; private set; }

    public HashSet<int> Open { get; } = [];

    public Dictionary<int, int> Best { get; } = [];

    public HashSet<string> Owned { get; } = ["Default_Cat", "Default_Cup"];

    public string SelectedCat { get; private set; } = "Default_Cat";

    public string SelectedCup { get; private set; } = "Default_Cup";

    public bool Sounds { get; set; } = true;

    public string Language { get; set; } = SettingsServiceUI.Russian;

    public bool FirstLevelCompleted { get; private set; }

    public bool TutorialShown { get; private set; }

    /// <summary>
    /// The menu tutorial holds the player between the first won level and the first song bought, while the
    /// tutorial's song (the second) is still closed and the stars pay for it.
    /// </summary>
    public bool TutorialActive =>
        FirstLevelCompleted && !TutorialShown && _music.MusicInfos.ElementAtOrDefault(TutorialSong.ListedIndex) is { } song
        && !Open.Contains(song.Id) && song.Price <= Stars;

    public MusicInfo Song(int id) => _music.MusicInfos.First(s => s.Id == id);

    /// <summary>The stars a won level of the current song earns for <paramref name="score"/>.</summary>
    public int StarsFor(int score)
    {
        var song = Song(CurrentSong);
        return score >= song.ThreeStarsScore ? 3 : score >= song.TwoStarsScore ? 2 : 1;
    }

    /// <summary>A won level's score is in: best score, the current song moves on to the next open one or back to the first.</summary>
    public int Won(int score)
    {
        var stars = StarsFor(score);
        Best[CurrentSong] = Math.Max(Best[CurrentSong], score);
        LastScore = score;
        CurrentSong = Open.Contains(CurrentSong + 1) ? CurrentSong + 1 : 1;
        return stars;
    }

    /// <summary>The win window paid out: the level's coins (or the roulette's) and its stars.</summary>
    public void PaidOut(float coins, int stars)
    {
        Coins += coins;
        Stars += stars;
    }

    public void RewardClosed() => FirstLevelCompleted = true;

    public void DailyReward(float coins) => Coins += coins;

    public void BoughtSong(int id)
    {
        Stars -= Song(id).Price;
        Open.Add(id);
        TutorialShown = true;
    }

    public void Chose(int id) => CurrentSong = id;

    public void BoughtProduct(Product product, TypeProduct type)
    {
        Coins -= product.Price;
        Owned.Add(product.Key);
        Selected(product, type);
    }

    public void Selected(Product product, TypeProduct type)
    {
        if (type == TypeProduct.Cup)
        {
            SelectedCup = product.Key;
        }
        else
        {
            SelectedCat = product.Key;
        }
    }

    /// <summary>Every way the saved records differ from this account, one line each.</summary>
    public List<string> Compare(PlayerDataShop? shop, PlayerDataMusicScore? progress, SettingsData? settings, TutorialData? tutorial)
    {
        var faults = new List<string>();
        void Check<T>(string what, T expected, T saved)
        {
            if (!EqualityComparer<T>.Default.Equals(expected, saved))
            {
                faults.Add($"{what}: expected {expected}, saved {saved}");
            }
        }

        if (shop is null || progress is null || settings is null || tutorial is null)
        {
            faults.Add("a record is missing");
            return faults;
        }

        Check("coins", Coins, shop.Coins);
        Check("stars", Stars, shop.Stars);
        Check("last level's score", LastScore, shop.ScoreOnCurrentLevel);
        Check("selected cat", SelectedCat, shop.SelectedCat);
        Check("selected cup", SelectedCup, shop.SelectedCup);
        Check("owned products", string.Join(",", Owned.Order()), string.Join(",", shop.ProductStates.Keys.Order()));
        Check("current song", CurrentSong, progress.GetCurrentSongId());
        foreach (var (id, best) in Best)
        {
            if (progress.Musics is null || !progress.Musics.TryGetValue(id, out var entry))
            {
                faults.Add($"song {id}: no saved state");
                continue;
            }

            Check($"song {id} best score", best, (int)entry.Score);
            Check($"song {id} open", Open.Contains(id), entry.IsFullOpen);
        }

        Check("sounds", Sounds, settings.Sounds);
        Check("language", Language, settings.Language);
        Check("first level completed", FirstLevelCompleted, tutorial.FirstLevelIsCompleted);
        Check("tutorial shown", TutorialShown, tutorial.TutorialIsAlreadyShown);
        return faults;
    }
}
