using CatCup.Content.Catalogue;
using CatCup.Engine;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Testing;

/// <summary>
/// A player's saved state, written through the game's own save service and records (only a damaged record is
/// written as bytes of its own): where the explorer and the scripted player start from.
/// </summary>
/// <param name="Name">A short name for tables and folder names.</param>
/// <param name="AgeAnswered">Whether the age is stored in the preferences.</param>
/// <param name="Damaged">The record whose file is written damaged, or null.</param>
public sealed record SavedState(string Name, bool AgeAnswered, Action<SavedState.Records>? Fill = null, string? Damaged = null)
{
    /// <summary>The records a state fills in; each is saved when set.</summary>
    public sealed class Records(IReadOnlyList<MusicInfo> songs)
    {
        public IReadOnlyList<MusicInfo> Songs { get; } = songs;

        public PlayerDataShop? Shop { get; set; }

        public PlayerDataMusicScore? Music { get; set; }

        public TutorialData? Tutorial { get; set; }

        public SettingsData? Settings { get; set; }

        /// <summary>The song progress with the catalogue's entries, made on first use.</summary>
        public PlayerDataMusicScore Progress()
        {
            if (Music is null)
            {
                Music = new PlayerDataMusicScore();
                Music.CreatePlayerDataMusics(Songs);
            }

            return Music;
        }
    }

    public override string ToString() => Name;

    /// <summary>Writes the state into <paramref name="folder"/> and <paramref name="preferences"/> for a catalogue of <paramref name="songs"/>.</summary>
    public void Write(string folder, IPreferences preferences, IReadOnlyList<MusicInfo> songs)
    {
        Directory.CreateDirectory(folder);
        var records = new Records(songs);
        Fill?.Invoke(records);
        var saves = new BinarySerializerSaveService(folder);
        Save(saves, SaveConstants.PlayerDataShop, records.Shop);
        Save(saves, SaveConstants.PlayerDataMusicScore, records.Music);
        Save(saves, SaveConstants.TutorialData, records.Tutorial);
        Save(saves, SaveConstants.SettingsData, records.Settings);
        if (Damaged is { } key)
        {
            // A file cut short in the middle of its record, as a crash during a copy leaves it.
            var path = Path.Combine(folder, key);
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [0x00, 0x01, 0x00, 0x00];
            File.WriteAllBytes(path, bytes[..Math.Max(1, bytes.Length / 2)]);
        }

        if (AgeAnswered)
        {
            preferences.SetInt(AgeKey, 30);
            preferences.Save();
        }
    }

    /// <summary>Where the preferences keep the answered age.</summary>
    public const string AgeKey = "user_age";

    /// <summary>The App's catalogue as the records see it: ids and prices, no audio.</summary>
    public static IReadOnlyList<MusicInfo> AppSongs()
    {
        var database = new MusicDatabase([.. CatalogueSongs.All.Select(s => new MusicInfo { Name = s.Title, Price = s.Price })]);
        database.UpdateMusicsIdByIndex();
        return database.MusicInfos;
    }

    /// <summary>The table of states: a new player, returning players of each kind and each record damaged.</summary>
    public static IReadOnlyList<SavedState> All { get; } =
    [
        new("fresh", AgeAnswered: false),
        new("won-0-stars", true, r => Returning(r, stars: 0, firstWon: true)),
        new("tutorial-pending", true, r => Returning(r, stars: 10, firstWon: true)),
        new("all-songs-bought", true, r =>
        {
            Returning(r, stars: 10, firstWon: true, tutorialDone: true);
            foreach (var entry in r.Progress().Musics!.Values)
            {
                entry.IsFullOpen = true;
                entry.IsHalfOpen = true;
            }
        }),
        new("no-money", true, r => Returning(r, stars: 0, firstWon: true, coins: 0f)),
        new("english", true, r =>
        {
            Returning(r, stars: 0, firstWon: false);
            r.Settings = new SettingsData { Language = "English" };
        }),
        .. DamagedStates(),
    ];

    /// <summary>The state named <paramref name="name"/>; throws naming the table when there is none.</summary>
    public static SavedState Named(string name) =>
        All.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"No saved state \"{name}\"; the table has {string.Join(", ", All.Select(s => s.Name))}.");

    private static IEnumerable<SavedState> DamagedStates()
    {
        foreach (var key in new[] { SaveConstants.PlayerDataShop, SaveConstants.PlayerDataMusicScore, SaveConstants.TutorialData, SaveConstants.SettingsData })
        {
            yield return new SavedState($"damaged-{key}", true, r =>
            {
                Returning(r, stars: 10, firstWon: true, tutorialDone: true);
                r.Settings = new SettingsData();
            }, key);
        }
    }

    private static void Returning(Records r, int stars, bool firstWon, float coins = 100f, bool tutorialDone = false)
    {
        r.Shop = new PlayerDataShop { Stars = stars, Coins = coins, BrumoInfoShowed = true, BrumoDataInfoShowed = true };
        var progress = r.Progress();
        if (firstWon && progress.Musics!.TryGetValue(1, out var first))
        {
            first.Score = 1;
        }

        r.Tutorial = new TutorialData { FirstLevelIsCompleted = firstWon, TutorialIsAlreadyShown = tutorialDone };
    }

    private static void Save<T>(BinarySerializerSaveService saves, string key, T? record)
        where T : class
    {
        if (record is not null)
        {
            saves.Save(key, record);
        }
    }
}
