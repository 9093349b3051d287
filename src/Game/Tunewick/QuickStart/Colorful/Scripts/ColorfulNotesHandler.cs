/*
 * Colours notes and counts their hits, using the name of the note's game object as the link
 * between the two. OnNoteInit draws an entry, tints the note's sprites and renames the note after
 * the entry; OnNoteTriggered reads that name back to find the entry to count. Awake finds the song
 * manager, which Start needs in order to reset the counts at each song start. Start also looks up
 * the label and image below each entry's display.
 */
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>
/// The colourful sample: every spawned note takes a colour drawn at random from the list, and hits are
/// counted per colour on the entries' labels. Bound in the scene to the track manager's note events.
/// </summary>
public class ColorfulNotesHandler : Behaviour
{
    private const string SwipeIndicatorName = "Swipe Indicator";
    private const string NoCount = "-";

    public List<ColorEntry> randomColors = new();

    [NonCopied]
    private SongManager? songManager;

    [NonCopied]
    private GlobalRandom? _random;

    [NonCopied]
    private readonly List<SpriteRenderer> _sprites = new();

    [NonCopied]
    private readonly NumberTexts _countTexts = new();

    [Inject]
    public void Construct(GlobalRandom random) => _random = random;

    public void OnNoteInit(Note note)
    {
        if (randomColors.Count == 0)
        {
            return;
        }

        // Without an injected generator the handler creates its own at the first note and keeps
        // it.
        _random ??= new GlobalRandom();
        var entry = randomColors[_random.Range(0, randomColors.Count)];
        // Refills one reused list, so that spawning a note does not need a new one.
        note.GetComponentsInChildren(true, _sprites);
        for (var i = 0; i < _sprites.Count; i++)
        {
            // The swipe indicator keeps its own colour.
            if (_sprites[i].gameObject.name != SwipeIndicatorName)
            {
                _sprites[i].color = entry.color;
            }
        }

        // Lets go of the renderers, so the handler holds no references to a note's sprites between
        // spawns.
        _sprites.Clear();
        // Nothing may rename the note between here and its hit, or the hit is not counted.
        note.gameObject.name = entry.name;
    }

    public void OnNoteTriggered(Note note)
    {
        var noteName = note.gameObject.name;
        for (var i = 0; i < randomColors.Count; i++)
        {
            var entry = randomColors[i];
            // The first match wins, so entries need distinct names: with two entries of the same
            // name, hits on both colours count for the earlier one.
            if (entry.name != noteName)
            {
                continue;
            }

            entry.count++;
            if (entry.label != null)
            {
                entry.label.text = _countTexts.Get((int)entry.count);
            }

            return;
        }
    }

    protected override void Awake() => songManager = World.FindObjectOfType<SongManager>(includeInactive: true);

    protected override void Start()
    {
        foreach (var entry in randomColors)
        {
            // An entry without a display keeps a null label; its hits are counted but not shown.
            if (entry.uiDisplay == null)
            {
                continue;
            }

            entry.label = entry.uiDisplay.GetComponentInChildren<Text>(includeInactive: true);
            if (entry.label != null)
            {
                entry.label.text = NoCount;
            }

            var image = entry.uiDisplay.GetComponentInChildren<Image>(includeInactive: true);
            if (image != null)
            {
                image.color = entry.color;
            }
        }

        songManager?.onSongStart.AddListener(ResetCounts);
    }

    private void ResetCounts()
    {
        foreach (var entry in randomColors)
        {
            entry.count = 0f;
            if (entry.label != null)
            {
                entry.label.text = NoCount;
            }
        }
    }

    /// <summary>A colour of the sample, with the display that counts its hits.</summary>
    [Serializable]
    public class ColorEntry
    {
        public string name = string.Empty;

        public Color color = Color.white;

        /// <summary>An object with a text and an image below it.</summary>
        public GameObject? uiDisplay;

        [NonSerialized]
        public Text? label;

        [NonSerialized]
        public float count;
    }
}
