/*
 * Checks the note templates that PlatformStyles.Build makes for every platform style. The database
 * is built in a field, so xUnit, which creates the class anew for each test case, gives each case
 * its own world. The PlatformStyles constants serve both as positions in notesPrefab and as the
 * results expected from GetNoteType, so the tests tie the order of the templates to the chart's
 * octaves.
 */
using CatCup.Content.Music.Chart;
using CatCup.Content.Platforms;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Game.Coins;
using Tunewick;

namespace CatCup.Content.Tests.Platforms;

public class PlatformStylesTests
{
    /// <summary>
    /// Order matters: the list is compared element by element with each style's templates, so it
    /// has to follow the positions that the PlatformStyles constants index.
    /// </summary>
    private static readonly Note.NoteAction[] Kinds =
        [Note.NoteAction.Tap, Note.NoteAction.LongPress, Note.NoteAction.Swipe, Note.NoteAction.Spark, Note.NoteAction.Coin, Note.NoteAction.Intro];

    private readonly PrefabMappingDatabase _styles = PlatformStyles.Build(new World());

    [Fact]
    public void Each_style_has_a_note_template_per_kind_and_the_styles_differ_in_shape()
    {
        Assert.Equal(Enum.GetValues<EPlatformMapping>().Length, _styles.notePrefabsMapping.Count);
        foreach (var style in _styles.notePrefabsMapping)
        {
            var templates = style.notesPrefab.Select(e => e.prefab!).ToArray();
            Assert.Equal(Kinds, templates.Select(t => t.GetComponent<Note>()!.action));
            Assert.All(templates, t => Assert.Equal("Note", t.tag));
            Assert.All(templates, t => Assert.NotNull(t.GetComponent<BoxCollider>()));
            Assert.IsType<NoteIntro>(templates[PlatformStyles.Intro].GetComponent<Note>());
        }

        var tapShapes = _styles.notePrefabsMapping
            .Select(s => s.notesPrefab[PlatformStyles.Tap].prefab!.GetComponent<Note>()!.meshRenderer!.sharedMesh!.name);
        // Shapes are told apart by mesh name, so styles whose tap meshes share a name count once.
        Assert.Equal(3, tapShapes.Distinct().Count());
    }

    /// <summary>
    /// Only the octave varies while the note name stays E, and both swipe directions must land on
    /// the same template.
    /// </summary>
    [Theory]
    [InlineData(ChartConvention.TapOctave, PlatformStyles.Tap)]
    [InlineData(3, PlatformStyles.Tap)]
    [InlineData(ChartConvention.LongPressOctave, PlatformStyles.LongPress)]
    [InlineData(ChartConvention.SwipeRightOctave, PlatformStyles.Swipe)]
    [InlineData(ChartConvention.SwipeDownOctave, PlatformStyles.Swipe)]
    [InlineData(ChartConvention.SparkOctave, PlatformStyles.Spark)]
    [InlineData(ChartConvention.CoinOctave, PlatformStyles.Coin)]
    [InlineData(ChartConvention.IntroOctave, PlatformStyles.Intro)]
    public void Chart_notes_pick_the_template_of_their_kind_in_every_style(int octave, int template)
    {
        var note = new SongItem.MidiNote { noteName = SongItem.NoteName.E, noteOctave = octave };

        Assert.All(_styles.notePrefabsMapping, style => Assert.Equal(template, style.GetNoteType(note)));
    }

    [Fact]
    public void Coins_keep_their_gold_when_the_themes_recolour_platforms()
    {
        foreach (var style in _styles.notePrefabsMapping)
        {
            var coinNote = style.notesPrefab[PlatformStyles.Coin].prefab!;
            var coin = coinNote.GetComponent<CollectibleCoin>()!;
            Assert.NotNull(coin._modelContainer);
            Assert.NotNull(coin._model);
            Assert.True(coinNote.GetComponent<BoxCollider>()!.isTrigger);
            // No recolouring runs here. The test rests on the renderer type: a coin has no skinned
            // renderer, even on inactive children, while a tap platform has at least one.
            Assert.Empty(coinNote.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));

            var tap = style.notesPrefab[PlatformStyles.Tap].prefab!;
            Assert.NotEmpty(tap.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
        }
    }
}
