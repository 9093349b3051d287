/*
 * Builds the rows once, in Start: old rows under the container are cleared, then each non-null
 * song gets a row that Fill writes into its SongListItem. Songs must be in songItems before Start,
 * since nothing rebuilds the rows later. Clicks leave through onItemSelect, so listeners there
 * decide what a selection does.
 */
using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>The kit's song list: a row per song with name, author, number, cover and difficulty; a click raises <see cref="onItemSelect"/>.</summary>
public class SongListHandler : Behaviour
{
    /// <summary>The "difficulties" metadata holds 0 to 3; the bar is full at this value.</summary>
    private const float MaxDifficulty = 3f;

    /// <summary>Parent of the rows.</summary>
    public Transform? container;

    /// <summary>Row template carrying a <see cref="SongListItem"/>.</summary>
    public GameObject? itemPrefab;

    public SongItemList songItems = new();

    /// <summary>Raised with the clicked song.</summary>
    public SongItemEvent onItemSelect = new();

    protected override void Start() => RefreshUI();

    private void RefreshUI()
    {
        if (container == null || itemPrefab == null)
        {
            return;
        }

        ListRows.Clear(World, container);
        var number = 0;
        foreach (var song in songItems)
        {
            if (song == null)
            {
                continue;
            }

            // Counted after the null check, so gaps leave no hole: A, null, B are numbered 1 and
            // 2. A row lacking SongListItem still uses up its number.
            number++;
            var row = ListRows.Create(World, itemPrefab, container, song.name);
            var item = row.GetComponent<SongListItem>();
            if (item == null)
            {
                Log.Warning($"The song row \"{song.name}\" has no SongListItem; it shows only the name.", this);
                continue;
            }

            Fill(item, song, number);
        }
    }

    private void Fill(SongListItem item, SongItem song, int number)
    {
        item.targetSongItem = song;
        SetText(item.label, song.name);
        SetText(item.authorLabel, song.author ?? string.Empty);
        SetText(item.indexLabel, number.ToString(CultureInfo.InvariantCulture));
        if (item.coverArtImage != null)
        {
            item.coverArtImage.sprite = song.coverArt;
        }

        if (item.difficultiesFill != null)
        {
            if (song.TryGetMetadata("difficulties", out var difficulties))
            {
                // The float divisor keeps the fraction: difficulty 2 gives 2 / 3f, about 0.67.
                item.difficultiesFill.fillAmount = difficulties.intValue / MaxDifficulty;
            }
            else
            {
                // Without the metadata the fill is hidden, or it would show the template's amount
                // as if it were this song's.
                item.difficultiesFill.gameObject.SetActive(false);
            }
        }

        // The lambda captures this call's song, so changing targetSongItem later does not alter
        // what a click raises.
        item.button?.onClick.AddListener(() => onItemSelect.Invoke(song));
        // Raised last, so listeners find the labels, cover and click handler already set.
        item.onItemSetup.Invoke();
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    [Serializable]
    public class SongItemList : ReorderableList<SongItem>
    {
    }
}
