/*
 * Shows one star as reached by tinting its image, then starting its scale animation and particles;
 * unset references are skipped.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;

/// <summary>One star mark on the level score bar.</summary>
public class StarInProgressbar : Behaviour
{
    public ScaleAnimationOneIncrease? _animation;

    public Image? _star;

    public Color _passedStarColor = Color.white;

    public ParticleSystem? _effect;

    /// <summary>
    /// Keeps no record of earlier calls, so a repeat starts both effects again.
    /// </summary>
    public void OnAchieved()
    {
        if (_star != null)
        {
            _star.color = _passedStarColor;
        }

        _animation?.StartAnimation();
        _effect?.Play();
    }
}
