using Audio;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Scenes;

/// <summary>The scene's sound-effect player and popup, the two pieces every window leans on.</summary>
public static class InterfaceAudio
{
    /// <summary>
    /// The one player of interface sounds, with a source of its own; <paramref name="clips"/> come from
    /// <see cref="CatCup.Content.Audio.InterfaceSounds.RenderAsync"/>, rendered before the scene is built.
    /// </summary>
    public static AudioController CreateController(World world, AudioSystem audio, List<AudioClip?> clips)
    {
        var go = world.CreateGameObject("AudioController");
        go.SetActive(false);
        var controller = go.AddComponent<AudioController>();
        // The source goes with the scene: every reload builds a new player.
        controller._audioSource = OwnedAudioSource.Create(go, audio, "Interface sounds");
        controller._audioClips = clips;
        go.SetActive(true);
        return controller;
    }

    /// <summary>The popup text above every window; it lets pointers through to the window under it.</summary>
    public static PopupMessage CreatePopup(Component canvas)
    {
        var rect = canvas.CreateUiChild("PopupMessage");
        rect.anchorMin = new System.Numerics.Vector2(0.1f, 0.45f);
        rect.anchorMax = new System.Numerics.Vector2(0.9f, 0.55f);
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        rect.transform.localScale = System.Numerics.Vector3.Zero;
        var background = rect.gameObject.AddComponent<Image>().Round(48f);
        background.color = UiPalette.Shade;
        background.raycastTarget = false;
        var label = rect.CreateUiChild("Text", stretch: true).gameObject.AddComponent<Text>();
        label.fontSize = 48;
        label.bold = true;
        label.raycastTarget = false;
        var popup = rect.gameObject.AddComponent<PopupMessage>();
        popup._message = label;
        popup._popupView = rect.gameObject.AddComponent<ScaleAnimationIncreaseAndHide>();
        return popup;
    }
}
