/*
 * Checks the language of texts shown outside the game's windows: the age screen, the video overlay
 * and the start-up failure message. The first test walks a new game from the age question through
 * a lost level to the video; the second makes the content fail to load and reads the overlay's
 * message.
 */
using CatCup.Content.Scenes;
using CatCup.Engine;
using CatCup.Engine.Services;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;
using Zembrook.Olvemark;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The screens outside the windows speak the game's language too.</summary>
public class LanguageTests
{
    [Fact]
    public void In_the_Russian_game_the_age_screen_and_the_video_screen_read_Russian()
    {
        using var folder = new DataFolder();
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        // With one life, the first miss loses the level, which is the shortest way to the video.
        using var rig = new GameRig(folder, livesPerLevel: 1);
        rig.StartUp();

        var age = rig.World.FindObjectOfType<OlvemarkManager>()!;
        // No language was saved, so Russian is what the game uses by default.
        Assert.Equal(("Сколько тебе лет?", "Готово"), (age._infoMessage!.text, age._applyText!.text));
        rig.AnswerAge(30);

        rig.Steering.Enabled = true;
        rig.Steering.MissEvery = 1;
        rig.Click(rig.Window<Menu>()._pressAnyKeyPanel!);
        Assert.True(rig.RunUntil(() => rig.Current is LoseWindow, 10f));
        // The steering hand is switched off before the click, so that it does not interfere with
        // the pointer.
        rig.Steering.Enabled = false;
        rig.Run.Step();
        rig.Click(rig.Window<LoseWindow>()._absButton!);
        Assert.True(rig.RunUntil(() => rig.AdOverlay.Panel!.activeSelf, 5f), "the video never showed");

        var texts = rig.AdOverlay.Panel!.GetComponentsInChildren<CatCup.Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains("Реклама", texts);
        Assert.Contains("Пропустить", texts);
    }

    /// <summary>
    /// The null row saves no settings at all and expects Russian; the other row saves English
    /// first.
    /// </summary>
    [Theory]
    [InlineData(null, "Игра не смогла запуститься.", "Не удалось загрузить игровую сцену")]
    [InlineData("English", "The game could not start.", "The game scene could not be loaded")]
    public void A_start_up_failure_reads_in_the_saved_language(string? saved, string first, string reason)
    {
        using var folder = new DataFolder();
        if (saved != null)
        {
            folder.Saves.Save(SaveConstants.SettingsData, new SettingsData { Language = saved });
        }

        // An already failed task makes the start scene meet the error while it prepares the
        // content.
        using var rig = new StartupRig(folder, contentReady: Task.FromException(new IOException("song cache unreadable")));
        rig.World.Scenes.LoadScene(StartScene.Name);
        rig.Run.RunSeconds(4f);

        var lines = rig.Overlay._message!.text.Split('\n');
        Assert.Equal(first, lines[0]);
        // The second line joins the translated reason to the untranslated cause, which ends with
        // the exception's own message.
        Assert.Equal($"{reason}: its content could not be prepared: song cache unreadable", lines[1]);
    }
}
