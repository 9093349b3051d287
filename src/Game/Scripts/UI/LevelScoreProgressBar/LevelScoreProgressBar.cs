using CatCup.Engine;
using CatCup.Engine.UI;

/// <summary>The HUD's score bar: glides toward the share of the three-star score reached and lights a star at each third.</summary>
/// <remarks>
/// A glide is stepped by the bar's own frame hook rather than by a task per score, so a landing costs one small
/// completion and no thrown cancellation; each new score still ends the glide before it, which then stops
/// before it moves the bar again.
/// </remarks>
public class LevelScoreProgressBar : Behaviour
{
    public Slider? _progressLevel;

    public StarInProgressbar[] _stars = [];

    private MusicInfo? _currentMusicInfo;

    [NonCopied]
    private TaskCompletionSource? _stopChangeProgressCancellation;

    [NonCopied]
    private Action<float>? _updateColorStars;

    [NonCopied]
    private bool _gliding;

    [NonCopied]
    private float _glideStart;

    [NonCopied]
    private float _glideTarget;

    [NonCopied]
    private float _glideTime;

    [NonCopied]
    private float _glideDuration;

    [NonCopied]
    private int _glideFrame;

    public bool OneStar { get; private set; }

    public bool TwoStars { get; private set; }

    public bool WonAllStars { get; private set; }

    public float MaxScoreOnLevel => _currentMusicInfo?.ThreeStarsScore ?? 0f;

    public void Init(MusicInfo musicInfo)
    {
        WonAllStars = false;
        _currentMusicInfo = musicInfo;
        if (!(musicInfo.ThreeStarsScore > 0f))
        {
            Log.Warning($"Song {musicInfo.Id} has no three-star score above 0; the score bar stays where it is", this);
        }

        _progressLevel?.onValueChanged.AddListener(_updateColorStars ??= UpdateColorStars);
    }

    /// <summary>
    /// Glides the bar to <paramref name="score"/> with nobody waiting for the end: the HUD's way, which a landing pays
    /// nothing for. A newer score or the bar's disabling stops it, as it stops <see cref="SetValue"/>.
    /// </summary>
    public void GlideTo(float score, float duration)
    {
        StopGlide();
        SmoothChangeProgress(score, duration);
    }

    /// <summary>Glides the bar to <paramref name="score"/>; ends cancelled when a newer score or the bar's disabling stops it.</summary>
    public Task SetValue(float score, float duration)
    {
        StopGlide();
        var completion = new TaskCompletionSource();
        _stopChangeProgressCancellation = completion;
        SmoothChangeProgress(score, duration);
        return completion.Task;
    }

    protected override void OnDisable()
    {
        StopGlide();
        if (_updateColorStars != null)
        {
            _progressLevel?.onValueChanged.RemoveListener(_updateColorStars);
        }
    }

    protected override void Update()
    {
        // A glide started during this frame makes its first move on the next one.
        if (_gliding && Time.FrameCount != _glideFrame)
        {
            StepGlide();
        }
    }

    private void SmoothChangeProgress(float score, float duration)
    {
        // Without a positive three-star score there is no share to fill (it would be infinite or not a number).
        if (_progressLevel == null || _currentMusicInfo == null || !(_currentMusicInfo.ThreeStarsScore > 0f))
        {
            _stopChangeProgressCancellation?.TrySetResult();
            return;
        }

        _glideTarget = score / _currentMusicInfo.ThreeStarsScore;
        _glideStart = _progressLevel.value;
        _glideTime = 0f;
        _glideDuration = duration;
        _glideFrame = Time.FrameCount;
        _gliding = true;
        StepGlide();
    }

    private void StepGlide()
    {
        if (_glideTime < _glideDuration)
        {
            _progressLevel!.value = _glideStart + (Math.Clamp(_glideTime / _glideDuration, 0f, 1f) * (_glideTarget - _glideStart));
            _glideTime += Time.DeltaTime;
            return;
        }

        _gliding = false;
        var completion = _stopChangeProgressCancellation;
        _stopChangeProgressCancellation = null;
        _progressLevel!.value = _glideTarget;
        completion?.TrySetResult();
    }

    private void StopGlide()
    {
        _gliding = false;
        var completion = _stopChangeProgressCancellation;
        _stopChangeProgressCancellation = null;
        completion?.TrySetCanceled();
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
