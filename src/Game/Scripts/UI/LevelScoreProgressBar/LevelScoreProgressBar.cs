using CatCup.Engine;
using CatCup.Engine.UI;

/// <summary>The HUD's score bar: glides toward the share of the three-star score reached and lights a star at each third.</summary>
public class LevelScoreProgressBar : Behaviour
{
    public Slider? _progressLevel;

    public StarInProgressbar[] _stars = [];

    private MusicInfo? _currentMusicInfo;

    private CancellationTokenSource? _stopChangeProgressCancellation;

    private Action<float>? _updateColorStars;

    public bool OneStar { get; private set; }

    public bool TwoStars { get; private set; }

    public bool WonAllStars { get; private set; }

    public float MaxScoreOnLevel => _currentMusicInfo?.ThreeStarsScore ?? 0f;

    public void Init(MusicInfo musicInfo)
    {
        WonAllStars = false;
        _currentMusicInfo = musicInfo;
        _progressLevel?.onValueChanged.AddListener(_updateColorStars ??= UpdateColorStars);
    }

    /// <summary>Glides the bar to <paramref name="score"/>; ends cancelled when a newer score or the bar's disabling stops it.</summary>
    public async Task SetValue(float score, float duration)
    {
        _stopChangeProgressCancellation?.Cancel();
        _stopChangeProgressCancellation?.Dispose();
        _stopChangeProgressCancellation = new CancellationTokenSource();
        await SmoothChangeProgress(score, duration, _stopChangeProgressCancellation.Token);
    }

    protected override void OnDisable()
    {
        _stopChangeProgressCancellation?.Cancel();
        if (_updateColorStars != null)
        {
            _progressLevel?.onValueChanged.RemoveListener(_updateColorStars);
        }
    }

    protected override void OnDestroy() => _stopChangeProgressCancellation?.Dispose();

    private async Task SmoothChangeProgress(float score, float duration, CancellationToken cancellationToken)
    {
        if (_progressLevel == null || _currentMusicInfo == null)
        {
            return;
        }

        float target = score / _currentMusicInfo.ThreeStarsScore;
        float start = _progressLevel.value;
        float t = 0f;
        while (t < duration)
        {
            _progressLevel.value = start + (Math.Clamp(t / duration, 0f, 1f) * (target - start));
            t += Time.DeltaTime;
            await World.Tasks.NextFrame(cancellationToken);
        }

        _progressLevel.value = target;
    }

    private void UpdateColorStars(float sliderValue)
    {
        if (sliderValue == 1f && !WonAllStars)
        {
            _stars[2].OnAchieved();
            WonAllStars = true;
        }
        else if (sliderValue >= 0.66f && !TwoStars)
        {
            _stars[1].OnAchieved();
            TwoStars = true;
        }
        else if (sliderValue >= 0.33f && !OneStar)
        {
            _stars[0].OnAchieved();
            OneStar = true;
        }
    }
}
