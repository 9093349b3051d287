/*
 * Saves four kinds of record through one BinarySerializerSaveService and loads them through
 * another on the same temporary folder, so the values can only have travelled through the files.
 * Shop and music records are compared by RecordSamples, the two small ones by their fields.
 */
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.SaveServices;

public sealed class BinarySerializerSaveServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit calls this after each test, so the temporary folder is released even when an assertion
    /// fails.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Records_written_in_one_run_read_back_field_for_field_in_the_next()
    {
        var shop = RecordSamples.Shop();
        var music = RecordSamples.MusicScore(12);
        var settings = new SettingsData { Sounds = false, Vibration = false, Language = "English" };
        var tutorial = new TutorialData { FirstLevelIsCompleted = true, TutorialIsAlreadyShown = true };
        var first = new BinarySerializerSaveService(_folder.Path);
        first.Save(SaveConstants.PlayerDataShop, shop);
        first.Save(SaveConstants.PlayerDataMusicScore, music);
        first.Save(SaveConstants.SettingsData, settings);
        first.Save(SaveConstants.TutorialData, tutorial);

        // A new instance holds none of the first one's state, which stands for a restart of the
        // game.
        var second = new BinarySerializerSaveService(_folder.Path);
        RecordSamples.AssertSame(shop, second.Load<PlayerDataShop>(SaveConstants.PlayerDataShop)!);
        RecordSamples.AssertSame(music, second.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore)!);
        var settingsBack = second.Load<SettingsData>(SaveConstants.SettingsData)!;
        Assert.Equal((false, false, "English"), (settingsBack.Sounds, settingsBack.Vibration, settingsBack.Language));
        var tutorialBack = second.Load<TutorialData>(SaveConstants.TutorialData)!;
        Assert.Equal((true, true), (tutorialBack.FirstLevelIsCompleted, tutorialBack.TutorialIsAlreadyShown));
        // Each key is the whole file name, with no extension, and no other file may be left
        // behind. The names are sorted because GetFiles promises no order.
        Assert.Equal(
            ["PlayerDataMusicScore", "PlayerDataShop", "SettingsData", "TutorialData"],
            Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }
}
