using CatCup.Engine;
using CatCup.Engine.UI;

namespace Audio;

/// <summary>Makes its button click. The listener stays for the component's life: both share one object.</summary>
public class ButtonSound : Behaviour
{
    /// <summary>The button that clicks; the button of the same object when not set.</summary>
    public Button? soundButton;

    protected override void Start()
    {
        soundButton ??= GetComponent<Button>();
        soundButton?.onClick.AddListener(PlayClick);
    }

    public void PlayClick()
    {
        if (AudioController.Instance is null)
        {
            Log.Warning($"Cant play clip by type {ESoundType.ButtonPress}", this);
            return;
        }

        AudioController.Instance.PlaySound(ESoundType.ButtonPress);
    }
}
