/*
 * Checks how a song list turns its songs into rows in a headless world. Both tests create a
 * SongListHandler under deferred activation, give it a container, a row template and songs, then
 * step the runner once and read the rows found under the container. SongRow supplies the template
 * with its text, button and image parts, and Song supplies the data shown in them.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using CatCup.Game.Tests.Tunewick.Runtime.Recorder;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.Runtime.SongList;

public class SongListHandlerTests
{
    private static GameObject SongRow(World world)
    {
        var template = world.CreateTemplate("Song row");
        var item = template.AddComponent<SongListItem>();
        item.label = template.CreateChild("Name").AddComponent<Text>();
        item.authorLabel = template.CreateChild("Author").AddComponent<Text>();
        item.indexLabel = template.CreateChild("Number").AddComponent<Text>();
        item.button = template.CreateChild("Button").AddComponent<Button>();
        item.difficultiesFill = template.CreateChild("Difficulty").AddComponent<Image>();
        item.coverArtImage = template.CreateChild("Cover").AddComponent<Image>();
        return template;
    }

    private static SongItem Song(string name, string author, int? difficulty = null)
    {
        var song = MakeSong(10f);
        (song.name, song.author) = (name, author);
        song.coverArt = Sprite.Create(new Texture2D(name, 4, 4));
        // Without a difficulty no "difficulties" entry is added, which is the case where the row's
        // difficulty bar ends up inactive. A difficulty of 0 does add an entry, and the bar then
        // stays active with a fill of 0.
        if (difficulty is { } value)
        {
            song.metadata.values.Add(new SongItem.Metadata { id = "difficulties", intValue = value });
        }

        return song;
    }

    [Fact]
    public void Each_present_song_gets_a_numbered_row_and_a_click_raises_the_event_with_that_song()
    {
        var run = new HeadlessRunner();
        SongItem first = Song("First", "Ann", difficulty: 2), second = Song("Second", "Bob");
        SongListHandler list;
        // The fields are filled inside this scope so that the handler has its container, template
        // and songs before it becomes active.
        using (run.World.DeferActivation())
        {
            list = run.World.CreateGameObject("Songs").AddComponent<SongListHandler>();
            list.container = run.World.CreateGameObject("Rows").transform;
            list.itemPrefab = SongRow(run.World);
            // The null in the middle must give no row and use up no number: Second is the third
            // entry but is numbered "2".
            list.songItems.values.AddRange([first, null!, second]);
        }

        var chosen = new List<SongItem>();
        list.onItemSelect.AddListener(chosen.Add);
        run.Step();

        var rows = ListFixtures.RowNames(list.container!).Select(n => ListFixtures.Row(list.container!, n).GetComponent<SongListItem>()!).ToArray();
        Assert.Equal(
            [("First", "First", "Ann", "1"), ("Second", "Second", "Bob", "2")],
            rows.Select(r => (r.targetSongItem!.name, r.label!.text, r.authorLabel!.text, r.indexLabel!.text)));
        Assert.Same(second.coverArt, rows[1].coverArtImage!.sprite);
        Assert.Equal(2f / 3f, rows[0].difficultiesFill!.fillAmount);
        Assert.False(rows[1].difficultiesFill!.gameObject.activeSelf);

        rows[1].button!.onClick.Invoke();
        Assert.Equal([second], chosen);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f / 3f)]
    [InlineData(3, 1f)]
    public void The_difficulty_bar_fills_by_thirds(int difficulty, float fill)
    {
        var run = new HeadlessRunner();
        SongListHandler list;
        var setUp = 0;
        using (run.World.DeferActivation())
        {
            list = run.World.CreateGameObject("Songs").AddComponent<SongListHandler>();
            list.container = run.World.CreateGameObject("Rows").transform;
            list.itemPrefab = SongRow(run.World);
            // The listener is added to the template, yet it counts the setup of the row made from
            // it. The expected count of 1 means one setup for the one song.
            list.itemPrefab.GetComponent<SongListItem>()!.onItemSetup.AddListener(() => setUp++);
            list.songItems.values.Add(Song("Only", "Ann", difficulty));
        }

        run.Step();

        var row = list.container!.GetChild(0).GetComponent<SongListItem>()!;
        Assert.Equal((fill, true, 1), (row.difficultiesFill!.fillAmount, row.difficultiesFill.gameObject.activeSelf, setUp));
    }
}
