/*
 * Checks the menu, game, win, reward, lose and pause windows as their builders leave them, with no
 * manager or injection. BuildAll puts them on one canvas; reflection then looks for unset fields,
 * and a search through the labels collects terms to look up in both languages. The last test
 * initialises the row of wings with a fixed number of lives.
 */
using System.Reflection;
using CatCup.Content.UI;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.Tests.UI.Windows;

public sealed class WindowBuildersTests
{
    /// <summary>
    /// The first test compares window types in this order, so a window added here must be added to
    /// its expected list too.
    /// </summary>
    private static List<UIWindowBase> BuildAll(World world)
    {
        var canvas = world.CreateCanvas("Windows");
        return
        [
            MenuWindowBuilder.Build(canvas, withTestButtons: true),
            GameWindowBuilder.Build(canvas),
            WinWindowBuilder.Build(canvas),
            RewardWindowBuilder.Build(canvas),
            LoseWindowBuilder.Build(canvas),
            PauseWindowBuilder.Build(canvas),
        ];
    }

    [Fact]
    public void Every_window_is_stored_inactive_with_all_its_scene_fields_set()
    {
        var windows = BuildAll(new HeadlessRunner().World);

        Assert.Equal(
            [UIWindowType.MainMenu, UIWindowType.GameWindow, UIWindowType.WinWindow, UIWindowType.Reward, UIWindowType.LoseWindow, UIWindowType.PauseWindow],
            windows.Select(w => w.WindowType));
        foreach (var window in windows)
        {
            Assert.False(window.gameObject.activeSelf);
            // Looks only at public instance fields declared by the concrete window class, so a
            // newly added one is checked without changing the test. Value types cannot show
            // whether they were set and are skipped. The tutorial field is exempt because
            // TutorialLayout.AttachMenuTutorial fills it, not the builder.
            var unset = window.GetType()
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType && f.GetValue(window) is null && f.Name != "_clickOnMusicButtonTutorial")
                .Select(f => $"{window.GetType().Name}.{f.Name}");
            // The names are collected instead of a count, so a failure says which class and field
            // were left unset.
            Assert.Empty(unset);
        }
    }

    [Fact]
    public void Every_text_on_the_windows_is_translated_in_both_languages()
    {
        var world = new HeadlessRunner().World;
        // The windows are inactive, so the search must include inactive children or it would miss
        // their labels. The video problem term is appended so that it is checked even if no label
        // carries it.
        var terms = BuildAll(world)
            .SelectMany(w => w.gameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
            .Select(t => t.term)
            .Append(LocalizationConstants.ProblemsLoadingVideo)
            .Distinct()
            .ToList();

        // Assert.All passes on an empty list, so one known term must be found first.
        Assert.Contains(WindowTexts.MultiplyScore, terms);
        Assert.All(terms, term =>
        {
            Assert.True(GameTexts.Russian.ContainsKey(term), $"no Russian text for \"{term}\"");
            Assert.True(GameTexts.English.ContainsKey(term), $"no English text for \"{term}\"");
        });
    }

    [Fact]
    public void The_wing_row_makes_one_icon_per_life_of_the_song()
    {
        var world = new HeadlessRunner().World;
        var hud = GameWindowBuilder.Build(world.CreateCanvas("Windows"));
        // Two of three lives remain, which should give two wings in the normal colour followed by
        // one in the lost colour.
        var lives = new FixedLives(2);

        hud._playerLivesView!.Init(lives, new MusicInfo { Id = 1, LivesPerLevel = 3 });

        Assert.Equal(
            [GameWindowBuilder.WingColor, GameWindowBuilder.WingColor, GameWindowBuilder.LostWingColor],
            hud._playerLivesView.AllLives.Select(i => i.color));
        // Counts the children as well as the icons, so an extra object left in the row would make
        // this four.
        Assert.Equal(3, hud._playerLivesView.transform.childCount);
    }

    /// <summary>
    /// Keeps the number of lives constant, so the row's colours depend only on the value passed in.
    /// </summary>
    private sealed class FixedLives(int remaining) : IPlayerLives
    {
        public bool LifeIsAvailable => remaining > 0;

        public int RemainingLives => remaining;

        /// <summary>
        /// The empty accessors accept a subscriber and drop it, so the view can attach itself but
        /// no notification arrives.
        /// </summary>
        public event Action<int>? StartImmortal { add { } remove { } }

        public event Action? EndImmortal { add { } remove { } }

        public event Action<int>? SecondsLeft { add { } remove { } }

        public void ResetHealth()
        {
        }

        public void UnPauseTimerImmortal()
        {
        }

        public void PauseTimerImmortal()
        {
        }

        public bool TryReduceLive() => false;
    }
}
