using CatCup.Engine;
using CatCup.Engine.IO;
using CatCup.Engine.Services;
using SaveServices.PlayerData;

namespace CatCup.Fuzz.Tests.Saving;

/// <summary>
/// The records the kill run saves: generation g of every key, each record carrying g in a way that lets a
/// reader tell a whole record of one generation from anything else.
/// </summary>
public static class SaveLoop
{
    public const string Command = "save-loop";

    /// <summary>The record keys, and last the confirmed age in the preferences file.</summary>
    public static readonly string[] Keys = ["PlayerDataShop", "PlayerDataMusicScore", "SettingsData", "TutorialData", "YoungMode", UserAge];

    public const string UserAge = "user_age";

    public const string PreferencesFile = FilePreferences.DefaultFileName;

    public static FilePreferences Preferences(string folder) => new(new LocalFileSystem(), Path.Combine(folder, PreferencesFile));

    /// <summary>The child: saves every key in turn, generation after generation, and prints "key g" after each save.</summary>
    public static void Run(string folder, int firstGeneration)
    {
        var service = new BinarySerializerSaveService(folder);
        var preferences = Preferences(folder);
        var output = Console.Out;
        for (var g = firstGeneration; ; g++)
        {
            foreach (var key in Keys)
            {
                Save(service, preferences, key, g);
                output.WriteLine($"{key} {g}");
            }
        }
    }

    public static void Save(ISaveService service, IPreferences preferences, string key, int g)
    {
        switch (key)
        {
            case UserAge:
                preferences.SetInt(key, g);
                break;
            case "PlayerDataShop":
                var shop = new PlayerDataShop { Coins = g, Stars = g, SelectedCat = $"cat-{g}", UpdateTime = new DateTime(2026, 1, 1).AddSeconds(g) };
                for (var i = 0; i < g % 40; i++)
                {
                    shop.ProductStates[$"product-{i}"] = true;
                }

                service.Save(key, shop);
                break;
            case "PlayerDataMusicScore":
                var score = new PlayerDataMusicScore();
                score.CreatePlayerDataMusics(Enumerable.Range(1, 1 + (g % 300)).Select(i => new MusicInfo { Name = $"s{i}", Id = i, Price = i % 3 }));
                score.Musics![1].Score = g;
                service.Save(key, score);
                break;
            case "SettingsData":
                service.Save(key, new SettingsData { Language = $"lang-{g}", Sounds = g % 2 == 0 });
                break;
            case "TutorialData":
                service.Save(key, new TutorialData { FirstLevelIsCompleted = g % 2 == 1, TutorialIsAlreadyShown = g % 4 >= 2 });
                break;
            default:
                service.Save(key, new YoungModeService.Data { Age = g });
                break;
        }
    }

    /// <summary>
    /// The generation a key's record holds, read through the service; throws when the record is not whole
    /// (fields of two generations, a map of the wrong size). TutorialData gives its generation modulo 4.
    /// </summary>
    public static int Generation(ISaveService service, IPreferences preferences, string key)
    {
        switch (key)
        {
            case UserAge:
                return preferences.GetInt(key, -1);
            case "PlayerDataShop":
                var shop = service.Load<PlayerDataShop>(key)!;
                var g = shop.Stars;
                Require(shop.Coins == g && shop.SelectedCat == $"cat-{g}" && shop.ProductStates.Count == 2 + (g % 40)
                    && shop.UpdateTime == new DateTime(2026, 1, 1).AddSeconds(g), key);
                return g;
            case "PlayerDataMusicScore":
                var score = service.Load<PlayerDataMusicScore>(key)!;
                var s = score.Musics![1].Score;
                Require(score.Musics.Count == 1 + (s % 300), key);
                return s;
            case "SettingsData":
                var settings = service.Load<SettingsData>(key)!;
                var l = int.Parse(settings.Language["lang-".Length..]);
                Require(settings.Sounds == (l % 2 == 0), key);
                return l;
            case "TutorialData":
                var tutorial = service.Load<TutorialData>(key)!;
                return (tutorial.FirstLevelIsCompleted ? 1 : 0) + (tutorial.TutorialIsAlreadyShown ? 2 : 0);
            default:
                return service.Load<YoungModeService.Data>(key)!.Age;
        }
    }

    private static void Require(bool whole, string key)
    {
        if (!whole)
        {
            throw new InvalidDataException($"\"{key}\" holds fields of different generations");
        }
    }
}
