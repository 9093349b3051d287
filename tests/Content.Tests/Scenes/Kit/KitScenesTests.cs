/*
 * Opens the kit's scenes as registered for the App and checks navigation between them, the short
 * scene names, and the two demo scenes from start to finish. The scene tests go through one
 * KitScenesRig: Load brings in a scene and waits for the songs, Find picks components out of it,
 * and RunUntil steps frames while a callback samples state that would be gone by the end.
 * Assertions on those samples follow once the song has stopped.
 */
using CatCup.Content.Scenes;
using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Tunewick;
using Tunewick.QuickStart.Basic.Scenes;

namespace CatCup.Content.Tests.Scenes.Kit;

public sealed class KitScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene or song state
    /// carries over from one to the next. Autoplay is on because the tests send no input to hit
    /// notes.
    /// </summary>
    private readonly KitScenesRig _rig = new(autoplay: true);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gathers the back controls of the active and the kept scene, inactive ones included and
    /// destroyed ones left out. It returns a list rather than the first match so that Assert.Single
    /// can expose a duplicate left by a scene change.
    /// </summary>
    private List<DemoSelection> BackControls()
    {
        var found = new List<DemoSelection>();
        foreach (var scene in new[] { _rig.World.Scenes.GetActiveScene(), _rig.World.Scenes.KeptScene })
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                found.AddRange(root.GetComponentsInChildren<DemoSelection>(true).Where(d => !d.IsDestroyed));
            }
        }

        return found;
    }

    [Fact]
    public void The_selection_opens_every_kit_scene_and_the_one_kept_back_control_returns_to_it()
    {
        _rig.Load(KitScenes.DemoSelection);
        Assert.Equal(KitScenes.DemoSelection, _rig.ActiveScene);
        // The control already exists on the selection screen, but its button is hidden because
        // there is nothing to return to.
        Assert.False(Assert.Single(BackControls()).button!.activeSelf);

        foreach (var (scene, _) in KitScenes.Entries)
        {
            _rig.Click(DemoSelectionScene.EntryCentre(scene, KitScenesRig.Width, KitScenesRig.Height));
            Assert.Equal(scene, _rig.ActiveScene);
            var back = Assert.Single(BackControls());
            Assert.Equal(("BackControl", true), (back.gameObject.name, back.button!.activeSelf));
            // Living in the kept scene is what lets the control survive the load of another scene;
            // in the active scene it would be unloaded with it.
            Assert.Same(_rig.World.Scenes.KeptScene, back.gameObject.scene);

            _rig.Click(KitBackControl.ButtonCentre(KitScenesRig.Width, KitScenesRig.Height));
            Assert.Equal(KitScenes.DemoSelection, _rig.ActiveScene);
            // Checked after each return, since loading the selection again could otherwise add a
            // second control.
            Assert.False(Assert.Single(BackControls()).button!.activeSelf);
        }
    }

    /// <summary>
    /// Covers aliases as well as a full scene name, which must resolve to itself.
    /// </summary>
    [Theory]
    [InlineData("demos", KitScenes.DemoSelection)]
    [InlineData("Recorder", KitScenes.Recorder)]
    [InlineData("basic", KitScenes.Basic)]
    [InlineData("colorful", KitScenes.Colorful)]
    [InlineData(KitScenes.Basic, KitScenes.Basic)]
    [InlineData("kit-demo", KitDemoScene.Name)]
    public void Short_names_stand_for_the_kit_scenes(string name, string scene) => Assert.Equal(scene, KitScenes.Resolve(name));

    [Fact]
    public void The_demo_ball_lands_on_every_note_in_time_while_the_test_ball_bobs_and_the_views_frame_the_run()
    {
        _rig.Load(KitScenes.Basic);
        var ball = _rig.Find<BasicDemoBall>();
        var song = _rig.Find<SongManager>();
        var intro = _rig.Find<View>();
        var testBall = _rig.Find<TestBall>();
        Assert.False(intro.isHidden);

        var lowest = float.MaxValue;
        var (bobLow, bobHigh) = (float.MaxValue, float.MinValue);
        var landedLate = 0f;
        Note? target = null;
        Assert.True(_rig.Runner.RunUntil(
            () =>
            {
                lowest = MathF.Min(lowest, ball.ball!.position.Y);
                var y = testBall._ball!.position.Y;
                (bobLow, bobHigh) = (MathF.Min(bobLow, y), MathF.Max(bobHigh, y));
                // Landings are inferred from a change of target. If the target changes at song
                // position 1.02 for a note at 1.00, the error is 0.02, within the 0.05 allowed. A
                // null target is skipped, so a last landing with no successor is covered only by
                // the hop count below.
                if (ball.JumpState?.CurrentJumpTarget is { } now && now != target)
                {
                    // A new target means the ball has just come down on the previous one.
                    if (target != null)
                    {
                        landedLate = MathF.Max(landedLate, MathF.Abs(song.songPosition - target.noteTime));
                    }

                    target = now;
                }

                // SongHasStarted is also false before the song begins, so the hop count must be
                // above zero too, or the run would end on its first frame.
                return !song.SongHasStarted && ball.Hops > 0 && song.currnetNotes != null;
            },
            maxFrames: 60 * 30));

        Assert.True(intro.isHidden);
        Assert.Equal(song.currnetNotes!.Count, ball.Hops);
        Assert.True(lowest > -0.5f, $"the ball fell to {lowest}");
        Assert.True(landedLate < 0.05f, $"a landing came {landedLate} s off its note");
        Assert.True(bobHigh - bobLow > 0.5f, $"the test ball bobbed only {bobHigh - bobLow}");

        // The scene has more than one View and the rig's Find returns the first, so the end panel
        // is picked by name; Single throws unless exactly one matches.
        var finished = _rig.World.Scenes.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<View>(true)).Single(v => v.name == "Finished");
        Assert.False(finished.isHidden);
        _rig.Click(KitUi.OnScreen(
            KitUi.Centre(BasicDemoScene.FinishedMin, BasicDemoScene.FinishedMax, BasicDemoScene.PlayAgainMin, BasicDemoScene.PlayAgainMax),
            KitScenesRig.Width,
            KitScenesRig.Height));
        Assert.True(finished.isHidden);
        Assert.True(_rig.Runner.RunUntil(() => ball.Hops > 0 && song.SongHasStarted, maxFrames: 60 * 8), "the second run did not start hopping");
    }

    [Fact]
    public void Colourful_notes_count_their_hits_per_colour_with_effects_and_the_banner_follows_its_clip()
    {
        _rig.Load(KitScenes.Colorful);
        var colours = _rig.Find<ColorfulNotesHandler>();
        var tracks = _rig.Find<TrackManager>();
        var song = _rig.Find<SongManager>();
        var banner = _rig.Find<AnimationEventsHandler>().GetComponent<View>()!;
        var sustains = _rig.World.Scenes.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<NoteArea>(true)).Select(a => a.sustainEffect!.GetComponent<ParticleSystem>()!).ToList();
        // Keyed by the note object's name, which is also the name of its colour entry, so these
        // counts can be compared with the labels at the end.
        var hits = new Dictionary<string, int>();
        var wrongColour = 0;
        tracks.onNoteTriggered.AddListener(n => hits[n.gameObject.name] = hits.GetValueOrDefault(n.gameObject.name) + 1);
        // Mismatches are added up here and asserted after the song. Single throws if a note's name
        // matches no colour entry or several; the swipe indicator is left out because it need not
        // carry the note's colour.
        tracks.onNoteInit.AddListener(n =>
        {
            var entry = colours.randomColors.Single(e => e.name == n.gameObject.name);
            wrongColour += n.GetComponentsInChildren<SpriteRenderer>(true).Count(s => s.gameObject.name != "Swipe Indicator" && s.color != entry.color);
        });
        Assert.False(banner.isHidden);
        _rig.Runner.RunSeconds(3.2f);
        Assert.True(banner.isHidden);

        var taps = _rig.Find<TapEffectPool>().transform.Find("Effects")!.GetComponentsInChildren<NoteEffect>(true);
        var (sustained, tapped) = (false, false);
        Assert.True(_rig.Runner.RunUntil(
            () =>
            {
                // Effects come and go while the song plays, so each flag stays set once a frame
                // has seen its effect active.
                sustained |= sustains.Any(s => s.isPlaying);
                tapped |= taps.Any(t => t.inUse);
                return song.SongHasStarted && song.songPosition > 11.5f;
            },
            maxFrames: 60 * 20));
        // A second wait is needed because the first one stops while the song is still playing, and
        // final counts and stopped effects can only be checked after it.
        Assert.True(_rig.Runner.RunUntil(() => !song.SongHasStarted, maxFrames: 60 * 5), "the song did not finish");

        Assert.True(hits.Values.Sum() >= 10, $"only {hits.Values.Sum()} hits");
        Assert.True(hits.Count >= 2, "every hit went to one colour");
        Assert.Equal(0, wrongColour);
        foreach (var entry in colours.randomColors)
        {
            var count = hits.GetValueOrDefault(entry.name);
            // A colour without hits must show a dash, not 0; four hits must read "4".
            Assert.Equal(count == 0 ? "-" : count.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.label!.text);
        }

        Assert.True(sustained, "no sustained effect while a long note was held");
        Assert.All(sustains, s => Assert.False(s.isPlaying));
        Assert.True(tapped, "no tap effect played on a hit");
    }
}
