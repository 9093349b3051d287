using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Zembrook.Olvemark;

/// <summary>
/// A vertical list of age entries that snaps to the nearest entry; the entry at the snap point is the selected
/// age. Entry 0 stands for no age chosen; the others run from <see cref="_count"/> down to 1.
/// </summary>
public class SnapScrolling : Behaviour
{
    public int _count = 99;
    public int _spaceSize = 5;
    public float _snapSpeed = 3f;
    public ScrollRect? _scrollRect;
    public float _scrollVelocityThreshold = 400f;
    public AgeOption? _firstElementPrefab;
    public AgeOption? _defaultElementPrefab;
    public AgeOption? _lastElementPrefab;

    private int _selectedIndex;
    private RectTransform _contentRect = null!;
    private AgeOption[] _ageOptions = [];
    private Vector2[] _panelPositions = [];
    private bool _isScrolling;
    private Vector2 _contentVector;

    public event Action<AgeOption>? OnAgeOptionChanged;

    /// <summary>The content position that brings each entry to the snap point.</summary>
    public IReadOnlyList<Vector2> PanelPositions => _panelPositions;

    public int EntryCount => _ageOptions.Length;

    public AgeOption GetCurrentElement() => _ageOptions[_selectedIndex];

    /// <summary>Bound to the start (true) and end (false) of a drag on the list.</summary>
    public void Scrolling(bool value)
    {
        _isScrolling = value;
        if (value && _scrollRect is not null)
        {
            _scrollRect.inertia = true;
        }
    }

    protected override void Awake()
    {
        if (_firstElementPrefab is null || _defaultElementPrefab is null || _lastElementPrefab is null)
        {
            Log.Error("SnapScrolling needs its three entry templates", this);
            enabled = false;
            return;
        }

        _contentRect = UiObjects.RectOf(gameObject);
        int length = Math.Max(0, _count) + 1;
        _ageOptions = new AgeOption[length];
        _panelPositions = new Vector2[length];

        _ageOptions[0] = Instantiate(_firstElementPrefab, transform);
        float step = UiObjects.RectOf(_defaultElementPrefab.gameObject).rect.height + _spaceSize;
        for (int i = 1; i < length; i++)
        {
            var option = Instantiate(_defaultElementPrefab, transform);
            option.SetAge(_count - i + 1);
            _panelPositions[i] = -PlaceAbove(option, _ageOptions[i - 1], step);
            _ageOptions[i] = option;
        }

        // The end cap above the last age can never be selected.
        PlaceAbove(Instantiate(_lastElementPrefab, transform), _ageOptions[length - 1], step);
    }

    protected override void FixedUpdate()
    {
        if (_ageOptions.Length == 0)
        {
            return;
        }

        float y = _contentRect.anchoredPosition.Y;
        if (!_isScrolling && _scrollRect is not null && (y >= _panelPositions[0].Y || y <= _panelPositions[^1].Y))
        {
            _scrollRect.inertia = false;
        }

        int previous = _selectedIndex;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _panelPositions.Length; i++)
        {
            // Only a strictly nearer entry wins, so a tie keeps the lower index.
            float distance = MathF.Abs(y - _panelPositions[i].Y);
            if (distance < nearest)
            {
                nearest = distance;
                _selectedIndex = i;
            }
        }

        if (_selectedIndex != previous)
        {
            OnAgeOptionChanged?.Invoke(_ageOptions[_selectedIndex]);
        }

        float speed = MathF.Abs(_scrollRect?.velocity.Y ?? 0f);
        if (speed < _scrollVelocityThreshold)
        {
            if (_isScrolling)
            {
                return;
            }

            if (_scrollRect is not null)
            {
                _scrollRect.inertia = false;
            }
        }

        if (speed > _scrollVelocityThreshold || _isScrolling)
        {
            return;
        }

        float t = Math.Clamp(_snapSpeed * Time.FixedDeltaTime, 0f, 1f);
        float s = t * t * (3f - (2f * t));
        _contentVector.Y = (_panelPositions[_selectedIndex].Y * s) + (y * (1f - s));
        _contentRect.anchoredPosition = _contentVector;
    }

    // Each entry sits one entry height and one gap above the one before.
    private static Vector2 PlaceAbove(AgeOption option, AgeOption below, float step)
    {
        var rect = UiObjects.RectOf(option.gameObject);
        var belowRect = UiObjects.RectOf(below.gameObject);
        var position = new Vector2(rect.anchoredPosition.X, belowRect.anchoredPosition.Y + step);
        rect.anchoredPosition = position;
        return position;
    }
}
