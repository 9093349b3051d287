/*
 * Checks how landings turn into combo, score, miss count and display events by driving ComboSystem
 * and StatsSystem and listening to both. Counters puts the two components on the root object of a
 * RhythmRig, attaches listeners that append to lists, initialises a song and runs one frame. A
 * test then starts the song, makes landings and compares the counters or the journal. Starting a
 * song resets the counters, so it has to precede the landings, and the journal is cleared after it
 * where exact event lists matter. The last two tests use a bare HeadlessRunner world, with a lone
 * ComboSystem and with a ComboUI.
 */
using CatCup.Engine;
using CatCup.Engine.Localization;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.Runtime.Manager;

public class ComboSystemTests
{
    private const int Points = 10;

    /// <summary>The clock's object with the counters beside it, and a journal of what the interface is told.</summary>
    private sealed class Counters : IDisposable
    {
        public Counters(LocalizationService? localization = null)
        {
            // The callback runs inside the RhythmRig constructor, so Stats and Combo are already
            // assigned when the lines below use them.
            Rig = new RhythmRig(configure: r =>
            {
                Stats = r.Root.AddComponent<StatsSystem>();
                Combo = r.Root.AddComponent<ComboSystem>();
            });
            if (localization != null)
            {
                Combo.Construct(localization);
            }

            // Listeners go on before Init and the first frame, so the journal also holds whatever
            // setup and the song start publish; ClearJournal drops that before an exact
            // comparison.
            Combo.onComboUpdate.AddListener(t => ComboTexts.Add(t));
            Combo.onVisibilityChange.AddListener(v => Visibility.Add(v));
            Combo.onComboBreak.AddListener(() => Breaks++);
            Stats.onComboStatusUpdate.AddListener(t => StatusTexts.Add(t));
            Stats.onScoreUpdate.AddListener(t => ScoreTexts.Add(t));
            Stats.onMissedUpdate.AddListener(t => MissedTexts.Add(t));
            Stats.ScoreUpdated += s => Scores.Add(s);
            Song = MakeSong(30f, 120, N(0, 1f), N(1, 2f));
            Rig.Init(Song);
            Rig.Step();
        }

        public RhythmRig Rig { get; }

        public SongItem Song { get; }

        /// <summary>
        /// Filled by the configure callback in the constructor, which the compiler can't see, hence
        /// the null-forgiving initialiser.
        /// </summary>
        public StatsSystem Stats { get; private set; } = null!;

        public ComboSystem Combo { get; private set; } = null!;

        public List<string> ComboTexts { get; } = [];

        public List<bool> Visibility { get; } = [];

        public List<string> StatusTexts { get; } = [];

        public List<string> ScoreTexts { get; } = [];

        public List<string> MissedTexts { get; } = [];

        public List<int> Scores { get; } = [];

        public int Breaks { get; set; }

        public void ClearJournal()
        {
            ComboTexts.Clear();
            Visibility.Clear();
            StatusTexts.Clear();
            ScoreTexts.Clear();
            MissedTexts.Clear();
            Scores.Clear();
            Breaks = 0;
        }

        /// <summary>G: a good landing, N: a near one, S: points without any combo change.</summary>
        public void Land(char kind)
        {
            // The combo changes before the points are added, so a landing is multiplied by the
            // combo it produced: the second G in a row scores 10 x 2, while an N scores 10 x 1.
            // Any other letter leaves the combo alone.
            switch (kind)
            {
                case 'G': Combo.AddCombo(1); break;
                case 'N': Combo.BreakCombo(); break;
            }

            Combo.AddScore(Points);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// A break sets the combo to 1, not 0, so the near landing still scores. GGNG gives 10, then 10
    /// + 20 = 30, then 30 + 10 = 40 after the break, then 40 + 20 = 60. A lone S multiplies by a
    /// combo of 0 and adds nothing.
    /// </summary>
    [Theory]
    [InlineData("GGNG", new[] { 1, 2, 1, 2 }, new[] { 10, 30, 40, 60 }, 1)]
    [InlineData("S", new[] { 0 }, new[] { 0 }, 0)]
    [InlineData("NN", new[] { 1, 1 }, new[] { 10, 20 }, 2)]
    [InlineData("GGGNG", new[] { 1, 2, 3, 1, 2 }, new[] { 10, 30, 60, 70, 90 }, 1)]
    public void Landings_grow_or_break_the_combo_and_score_points_times_the_combo(string landings, int[] combos, int[] scores, int missed)
    {
        using var c = new Counters();
        c.Rig.Song.PlaySong(c.Song, 0);

        for (var i = 0; i < landings.Length; i++)
        {
            c.Land(landings[i]);
            Assert.Equal(combos[i], c.Stats.combo);
            Assert.Equal(scores[i], c.Stats.score);
        }

        Assert.Equal(missed, c.Stats.missed);
    }

    [Fact]
    public void The_interface_hears_combo_texts_visibility_breaks_and_scores_in_order()
    {
        var localization = new LocalizationService(new()
        {
            ["English"] = new() { [LocalizationConstants.PerfectX] = "Perfect x" },
            ["Russian"] = new() { [LocalizationConstants.PerfectX] = "Идеально x" },
        });
        using var c = new Counters(localization);
        c.Rig.Song.PlaySong(c.Song, 0);
        // PlaySong has just published zeroed counters; without this they would head the lists
        // compared below.
        c.ClearJournal();

        foreach (var landing in "GGNG")
        {
            c.Land(landing);
        }

        Assert.Equal(["Perfect x1", "Perfect x2", "Perfect x1", "Perfect x2"], c.ComboTexts);
        // Visibility is published on a change, not per landing: the first G shows the combo, the
        // second is silent, N hides it and the last G shows it again.
        Assert.Equal([true, false, true], c.Visibility);
        Assert.Equal(1, c.Breaks);
        Assert.Equal(["", "", ""], c.StatusTexts);
        Assert.Equal([10, 30, 40, 60], c.Scores);
        Assert.Equal(["10", "30", "40", "60"], c.ScoreTexts);
        Assert.Equal(["1"], c.MissedTexts);

        // The combo stands at 2 here, so one more G gives x3, and the new word shows that the text
        // is looked up when it is built, not kept from the start.
        localization.CurrentLanguage = "Russian";
        c.Land('G');
        Assert.Equal("Идеально x3", c.ComboTexts[^1]);
    }

    [Fact]
    public void Without_a_translation_the_term_itself_is_shown()
    {
        using var c = new Counters();
        c.Rig.Song.PlaySong(c.Song, 0);
        c.Land('G');
        // No localization service was constructed into the combo system, so the term's key stands
        // in for its translation.
        Assert.Equal(LocalizationConstants.PerfectX + "1", c.ComboTexts[^1]);
    }

    [Fact]
    public void A_new_song_start_zeroes_score_misses_combo_and_hit_levels_and_refreshes_the_displays()
    {
        using var c = new Counters();
        var level = new StatsSystem.HitLevel { name = "Perfect", count = 4 };
        var levelTexts = new List<string>();
        level.onCountUpdate.AddListener(levelTexts.Add);
        c.Stats.levels.values.Add(level);
        c.Rig.Song.PlaySong(c.Song, 0);
        foreach (var landing in "GGNG")
        {
            c.Land(landing);
        }

        // These values are set by hand after the landings, because the PlaySong above has already
        // zeroed them. Both journals are emptied next, leaving just what the second start
        // publishes.
        c.Stats.maxCombo = 5;
        level.count = 4;
        levelTexts.Clear();
        c.ClearJournal();

        c.Rig.Song.PlaySong(c.Song, 0);

        Assert.Equal((0, 0, 0, 0), (c.Stats.score, c.Stats.missed, c.Stats.combo, c.Stats.maxCombo));
        Assert.Equal([0], c.Scores);
        Assert.Equal(["0"], c.ScoreTexts);
        Assert.Equal(["0"], c.MissedTexts);
        Assert.Equal([LocalizationConstants.PerfectX + "0"], c.ComboTexts);
        Assert.Equal(0, level.count);
        Assert.Equal(["0"], levelTexts);

        // The display stays shown across a start: only a break hides it.
        c.Land('G');
        // The combo was visible when the song restarted. The restart sent no hide, and the landing
        // after it finds the display already shown, so neither publishes anything.
        Assert.Empty(c.Visibility);
    }

    [Fact]
    public void The_final_score_is_published_when_the_song_finishes()
    {
        using var c = new Counters();
        var published = new List<int>();
        c.Stats.onSongEnd.AddListener(published.Add);
        // The test itself links the finish event to SaveScore, which passes the score on through
        // onSongEnd. Two good landings make 10 + 20 = 30.
        c.Rig.Song.onSongFinished.AddListener(c.Stats.SaveScore);
        c.Rig.Song.PlaySong(c.Song, 0);
        c.Land('G');
        c.Land('G');

        c.Rig.RunToPosition(31f);

        Assert.Equal([30], published);
    }

    [Fact]
    public void A_score_beyond_the_int_range_holds_at_the_largest_value()
    {
        using var c = new Counters();
        c.Rig.Song.PlaySong(c.Song, 0);
        // A combo of 1000 turns 10 points into 10,000, far more than the 5 left below
        // int.MaxValue. Plain int arithmetic would wrap to a negative score; the second call shows
        // that adding straight to the stats stops at the same limit.
        c.Combo.AddCombo(1000);
        c.Stats.score = int.MaxValue - 5;

        c.Combo.AddScore(Points);
        Assert.Equal(int.MaxValue, c.Stats.score);
        c.Stats.AddScore(Points);
        Assert.Equal(int.MaxValue, c.Stats.score);
    }

    [Fact]
    public void Combo_system_without_stats_beside_it_logs_and_changes_nothing()
    {
        using var capture = LogCapture.Start();
        var run = new HeadlessRunner();
        var combo = run.World.CreateGameObject("Lonely").AddComponent<ComboSystem>();
        var texts = new List<string>();
        combo.onComboUpdate.AddListener(texts.Add);

        combo.AddCombo(1);
        combo.BreakCombo();
        combo.AddScore(10);
        run.Step();

        // Three calls and a frame produce a single error, so the missing component is reported
        // once and not per call.
        Assert.Equal(1, capture.Count(LogLevel.Error, "needs a StatsSystem"));
        Assert.Empty(texts);
    }

    [Fact]
    public void Combo_ui_sets_the_increase_trigger_and_the_visibility_bool_and_logs_missing_names()
    {
        using var capture = LogCapture.Start();
        var run = new HeadlessRunner();
        var go = run.World.CreateGameObject("Combo");
        var animator = go.AddComponent<Animator>();
        animator.AddParameter("Add", AnimatorControllerParameterType.Trigger);
        animator.AddParameter("Visible", AnimatorControllerParameterType.Bool);
        var ui = go.AddComponent<ComboUI>();
        // Order matters: entry 0 names the trigger set by OnComboAdd, entry 1 the bool set by
        // OnVisibilityChanged.
        ui.animatorParams = ["Add", "Visible"];
        run.Step();

        ui.OnComboAdd();
        ui.OnVisibilityChanged(true);
        Assert.True(animator.GetTrigger("Add"));
        Assert.True(animator.GetBool("Visible"));
        ui.OnVisibilityChanged(false);
        Assert.False(animator.GetBool("Visible"));

        // With one name left there is no entry 1, so the visibility call logs an error and the
        // bool keeps its earlier false.
        ui.animatorParams = ["Add"];
        ui.OnVisibilityChanged(true);
        Assert.False(animator.GetBool("Visible"));
        Assert.Equal(1, capture.Count(LogLevel.Error, "needs 2 animator parameter"));
    }
}
