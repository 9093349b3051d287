/*
 * Loads the kit's scenes through KitScenesRig and checks that the components in them are wired up
 * and take effect, not merely present. Layout and camera tests set the screen and compare anchors,
 * offsets or the field of view with values worked out from its size. Play tests run frames until
 * the song reaches some state, gathering hits, bounces or pops on the way, then compare them with
 * the chart or the statistics. Lookups cover both the active scene and the kept one, inactive
 * objects included.
 */
using System.Numerics;
using CatCup.Content.Scenes;
using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Tests.Scenes.Kit;

/// <summary>What each kit scene holds of the kit's components, and that each does its part there.</summary>
public sealed class KitSceneContentTests
{
    private const int W = KitScenesRig.Width;
    private const int H = KitScenesRig.Height;

    [Fact]
    public void The_selection_page_fits_its_widgets_to_the_safe_area_shows_the_kit_version_and_keeps_the_apps_frame_rate()
    {
        using var rig = new KitScenesRig();
        // Cuts 48 pixels from the top and the bottom of the 960 pixel screen, before the scene
        // loads so that its start-up already sees the inset.
        rig.World.Screen.safeArea = new Rect(0f, 48f, W, H - 96f);
        rig.Load(KitScenes.DemoSelection);

        Assert.Equal((60, ScreenOrientation.Portrait), (rig.World.Screen.targetFrameRate, rig.World.Screen.orientation));
        Assert.Single(rig.All<ForceFPS>());
        Assert.Single(rig.All<OrientationHelper>());
        Assert.Equal("v" + KitPackage.Version, rig.All<Text>().Single(t => t.name == DemoSelectionScene.VersionName).text);
        Assert.Same(KitPackage.Json, rig.Find<PackageVersionSetter>().packageJson);
        // The guide can still be found after it has switched itself off because the rig's search
        // includes inactive objects.
        var guide = Assert.Single(rig.All<DisableOnStart>());
        Assert.False(guide.gameObject.activeSelf);

        // Every kit canvas (the page's and the kept back control's) fits its safe area; the backdrop reaches past it.
        var helpers = rig.All<CanvasHelper>();
        Assert.Equal(2, helpers.Count);
        // The anchors are fractions of the screen height: 48 / 960 = 0.05 at the bottom and (960 -
        // 48) / 960 = 0.95 at the top.
        Assert.All(helpers.Select(h => KitUi.Content(h.GetComponent<Canvas>()!)), area =>
            Assert.Equal((KitUi.SafeAreaName, new Vector2(0f, 0.05f), new Vector2(1f, 0.95f)), (area.name, area.anchorMin, area.anchorMax)));
        // The offsets are the 48 pixel inset turned outwards, which brings the backdrop back to
        // the screen's edges.
        var backdrop = Assert.Single(rig.All<CanvasSafeAreaExtender>()).GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(0f, -48f), new Vector2(0f, 48f)), (backdrop.offsetMin, backdrop.offsetMax));

        // Still a working page: the first entry opens its scene.
        rig.Click(DemoSelectionScene.EntryCentre(0, W, H));
        Assert.Equal(KitScenes.Entries[0].Scene, rig.ActiveScene);
    }

    [Fact]
    public void In_the_basic_demo_the_ball_presses_the_lanes_through_trigger_volumes_and_notes_bounce_before_it_lands()
    {
        using var rig = new KitScenesRig();
        rig.Load(KitScenes.Basic);
        var tracks = rig.Find<TrackManager>();
        var song = rig.Find<SongManager>();
        var presses = rig.Find<TriggerInputHandler>();
        Assert.Equal(KitDemoScene.LaneCount, presses.keyMapping.Count);
        Assert.All(presses.keyMapping.values, s => Assert.Equal(BasicDemoScene.BallTag, s.colliderTag));
        Assert.Equal(KitDemoScene.LaneCount, rig.All<LandingZone>().Count);
        var ball = rig.Find<BasicDemoBall>().ball!;
        Assert.NotNull(ball.GetComponent<ResetPosition>());
        Assert.Equal(Vector3.Zero, ball.localPosition);

        var hits = new List<Note>();
        tracks.onNoteTriggered.AddListener(hits.Add);
        // Pooled objects serve many notes: a note is known by its time.
        var bounced = new HashSet<float>();
        // The condition also does the collecting, as it runs again while frames pass.
        // SongHasStarted is false before the song as well as after it, so at least one hit is
        // required to tell the end from the beginning.
        Assert.True(rig.Runner.RunUntil(
            () =>
            {
                foreach (var note in tracks.pooledNotes)
                {
                    if (note.inUse && note.anim?.currentClipName == KitDemoScene.BounceTrigger)
                    {
                        // Two notes at the same time on different lanes count once here, so the
                        // set can only understate the bounces.
                        bounced.Add(note.noteTime);
                    }
                }

                return song.currnetNotes != null && !song.SongHasStarted && hits.Count > 0;
            },
            maxFrames: 60 * 30));

        var taps = song.currnetNotes!.Count(n => n.noteOctave is 3 or 4);
        // Four fifths is enough: with 20 taps in the chart, 16 hits pass.
        Assert.True(hits.Count >= taps * 0.8, $"{hits.Count} hits by the ball of {taps} taps");
        Assert.True(bounced.Count >= taps * 0.8, $"{bounced.Count} notes bounced of {taps} taps");
        Assert.True(rig.All<NoteEffect>().Any(e => e.name.StartsWith("Tap Effect", StringComparison.Ordinal)), "no tap effect was made");
    }

    [Fact]
    public void The_kit_cameras_keep_the_lanes_width_on_a_wide_screen()
    {
        using var rig = new KitScenesRig();
        rig.Load(KitScenes.Basic);
        var camera = rig.Find<Camera>();
        Assert.Equal(60f, camera.fieldOfView, 0.1f);

        // Swapping the sides makes the screen 960x540. The step afterwards lets MatchWidth work
        // out the camera's angle anew.
        rig.World.Screen.SetResolution(H, W);
        rig.Runner.Step();

        Assert.Equal(KitDemoScene.HorizontalFieldOfView, rig.Find<MatchWidth>().horizontalFoV);
        // Vertical angle from the horizontal one: the tangent of half the angle scales with height
        // over width, here 540 / 960. A view about 36 degrees across, which is 60 degrees high in
        // portrait, becomes about 20.7 degrees high.
        var expected = 2f * MathF.Atan(MathF.Tan(KitDemoScene.HorizontalFieldOfView * 0.5f * MathF.PI / 180f) * W / H) * 180f / MathF.PI;
        Assert.Equal(expected, camera.fieldOfView, 0.1f);
    }

    [Fact]
    public void A_finger_on_a_colourful_lane_pad_hits_the_note_on_that_lane()
    {
        using var rig = new KitScenesRig();
        rig.Load(KitScenes.Colorful);
        var pads = rig.All<UIEventTrackTrigger>();
        Assert.Equal(KitDemoScene.LaneCount, pads.Count);
        // One listener for each pad: with none a touch would do nothing, and with two it would
        // press twice.
        Assert.All(pads, p => Assert.Equal(1, p.triggerArea!.OnNoteTrigger.ListenerCount));
        Assert.Single(rig.All<InputSystemHandler>());
        Assert.Single(rig.All<InputSystemTouchHandler>());

        var song = rig.Find<SongManager>();
        var tracks = rig.Find<TrackManager>();
        Assert.True(rig.Runner.RunUntil(() => song.SongHasStarted, maxFrames: 60 * 8), "the song did not start");
        // The earliest tap after the first second, on whichever lane it lies, together with that
        // lane's index.
        var (lane, tap) = tracks.Tracks.SelectMany((t, i) => t.allNotes.Select(n => (i, n))).Where(p => p.n.noteOctave == 4 && p.n.time > 1f).MinBy(p => p.n.time);
        var hits = new List<(Track?, float)>();
        // Track and time are copied as the note is hit, because the pooled object may serve
        // another note before the comparison.
        tracks.onNoteTriggered.AddListener(n => hits.Add((n.parentTrack, n.noteTime)));
        // Stops just short of the note. For a tap at 2 s the first frame at or past 1.97 s ends
        // the run, and the touch is handled on the next step.
        Assert.True(rig.Runner.RunUntil(() => song.songPosition >= tap.time - 0.03f, maxFrames: 60 * 20));

        var (min, max) = ColorfulDemoScene.PadRect(lane);
        var at = KitUi.OnScreen((min + max) * 0.5f, W, H);
        rig.Runner.Input.TouchDown(0, at);
        rig.Runner.Step();
        rig.Runner.Input.TouchUp(0, at);
        rig.Runner.Step();

        // Comparing the whole list also proves that the touch hit no second note and no other
        // lane.
        Assert.Equal([(tracks.Tracks[lane], tap.time)], hits);
    }

    [Fact]
    public void The_kit_demos_combo_display_pops_on_every_combo_increase_and_its_animator_knows_it_is_shown()
    {
        using var rig = new KitScenesRig(autoplay: true);
        rig.World.Scenes.LoadScene(KitDemoScene.Name);
        rig.Runner.Step();
        // The demo session loads its own song, so the rig's Load, which waits for the shared kit
        // songs, is not used. A session without a loading task counts as ready.
        Assert.True(rig.Find<KitDemoSession>().Loading?.Wait(TimeSpan.FromSeconds(90)) ?? true, "the song did not load");
        var combo = rig.Find<ComboUI>();
        Assert.Equal([KitDemoScene.ComboPopTrigger, KitDemoScene.ComboVisibleBool], combo.animatorParams);
        var animator = combo.GetComponent<Animator>()!;
        var stats = rig.Find<StatsSystem>();

        var pops = 0;
        var last = 0;
        Assert.True(rig.Runner.RunUntil(
            () =>
            {
                // The last combo moves on only when a pop is seen, so a clip that starts a frame
                // after the increase is still counted, and one clip is not counted again while the
                // combo stands still.
                if (stats.combo > last && animator.currentClipName == KitDemoScene.ComboPopTrigger)
                {
                    pops++;
                    last = stats.combo;
                }

                return stats.combo >= 5;
            },
            maxFrames: 60 * 40),
            "the autoplayer made no combo of 5");

        // Four are enough for a combo of 5, since the run stops as soon as the combo gets there,
        // perhaps before the animator has switched to the fifth pop.
        Assert.True(pops >= 4, $"{pops} pops for a combo of {stats.combo}");
        Assert.True(animator.GetBool(KitDemoScene.ComboVisibleBool));
    }
}
