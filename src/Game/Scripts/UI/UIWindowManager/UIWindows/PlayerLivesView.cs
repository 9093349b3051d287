using CatCup.Engine;
using CatCup.Engine.UI;

namespace UI.UIWindowManager.UIWindows;

/// <summary>The row of wing icons: one per life of the song, the remaining ones wing-coloured.</summary>
public class PlayerLivesView : Behaviour
{
    /// <summary>One wing icon; carries an image.</summary>
    public GameObject? _wingIconTemplate;

    [NonCopied]
    private List<Image> _allLives = [];

    public Color _transparentColor = new(1f, 1f, 1f, 0.25f);

    public Color _defaultColor = Color.white;

    private int _index;

    public IReadOnlyList<Image> AllLives => _allLives;

    /// <summary>Rebuilds the icons from the song's lives and the lives left.</summary>
    public void Init(IPlayerLives playerLives, MusicInfo musicInfo)
    {
        ClearLives();
        _index = 0;
        if (_wingIconTemplate == null)
        {
            Log.Warning($"PlayerLivesView on \"{name}\" has no wing icon template; no wings are shown.", this);
            return;
        }

        for (int i = 0; i < musicInfo.LivesPerLevel; i++)
        {
            var icon = World.Instantiate(_wingIconTemplate, transform);
            icon.SetActive(true);
            var image = icon.GetComponent<Image>() ?? icon.AddComponent<Image>();
            _allLives.Add(image);
            image.color = _transparentColor;
        }

        // The wing-coloured icons come first and are dimmed from the first one onward.
        int remaining = Math.Min(playerLives.RemainingLives, _allLives.Count);
        for (int i = 0; i < remaining; i++)
        {
            _allLives[i].color = _defaultColor;
        }
    }

    public void ClearLives()
    {
        _allLives.Clear();
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            World.DestroyImmediate(transform.GetChild(i).gameObject);
        }
    }

    public bool TryReduceWing()
    {
        if (_allLives.Count == 0)
        {
            return false;
        }

        // More lost lives than icons cannot happen in a level; a stray call leaves the row as it is.
        if (_index < _allLives.Count)
        {
            _allLives[_index].color = _transparentColor;
            _index++;
        }

        return true;
    }
}
