/*
 * Switches a card between three mutually exclusive views and fills in the text or picture that the
 * chosen view needs. OpenFull, OpenHalf and Close all go through Show, so they may be called in
 * any order and repeated.
 */
using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.UI;

/// <summary>The state part of a song card: fully open with the best score, half open with the price, or closed.</summary>
public class MusicCardStatus : Behaviour
{
    public GameObject? _fullOpenStatus;

    public GameObject? _halfOpenStatus;

    public GameObject? _closeStatus;

    public Text? _scoreText;

    public Text? _priceText;

    public Image? _imageBlur;

    public void OpenFull(MusicCardStateData musicCardStateData)
    {
        Show(_fullOpenStatus);
        if (_scoreText != null)
        {
            // The invariant culture keeps the number's format independent of the device's
            // language.
            _scoreText.text = string.Format(CultureInfo.InvariantCulture, "Score : {0}", musicCardStateData.Score);
        }
    }

    public void OpenHalf(MusicInfo musicInfo)
    {
        Show(_halfOpenStatus);
        if (_imageBlur != null)
        {
            _imageBlur.sprite = musicInfo.BlurSprite;
        }

        if (_priceText != null)
        {
            _priceText.text = musicInfo.Price.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Close() => Show(_closeStatus);

    /// <summary>
    /// Hides all three before showing one, so no two views overlap; a null state leaves the card
    /// with none.
    /// </summary>
    private void Show(GameObject? state)
    {
        _fullOpenStatus?.SetActive(false);
        _halfOpenStatus?.SetActive(false);
        _closeStatus?.SetActive(false);
        state?.SetActive(true);
    }
}
