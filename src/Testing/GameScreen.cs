using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using Zembrook.Olvemark;

namespace CatCup.Testing;

/// <summary>
/// What the player sees, as a name: the loading overlay, the age screen or the open window, with the popup and the
/// tutorial's spotlight (and what it lights) on top. Two moments with the same name are the same screen to a player.
/// </summary>
public readonly record struct GameScreen(string Window, bool Popup, string? Spotlit, bool Advert = false)
{
    public const string Loading = "Loading";
    public const string Age = "Age";

    public bool IsMenu => Window == nameof(Menu) && Spotlit is null;

    public bool IsLevel => Window == nameof(GameWindow);

    public override string ToString() =>
        Window + (Advert ? " +advert" : string.Empty) + (Popup ? " +popup" : string.Empty) + (Spotlit is { } lit ? $" +spotlight on {lit}" : string.Empty);

    /// <summary>The screen shown now.</summary>
    public static GameScreen Read(World world)
    {
        if (world.FindObjectOfType<LoadingScreen>(includeInactive: true) is { _canvasGroup: { } group } && group.gameObject.activeInHierarchy)
        {
            return new GameScreen(Loading, false, null);
        }

        if (world.FindObjectOfType<OlvemarkManager>() is { _applyButton: not null })
        {
            return new GameScreen(Age, false, null);
        }

        var manager = world.FindObjectOfType<UIWindowManager>();
        if (manager?._currentWindow is not { } window)
        {
            return new GameScreen(Loading, false, null);
        }

        // The popup rests at scale 0 between messages.
        var popup = manager._popupMessage?._popupView is { } view && view.gameObject.activeInHierarchy
            && (view._transform ?? view.transform).localScale.X > 0.01f;
        var lit = SpotlitControl(world) is { } control ? control.gameObject.name : null;
        var advert = world.FindObjectOfType<HouseAdOverlay>(includeInactive: true) is { Panel: { } panel } && panel.activeInHierarchy;
        return new GameScreen(window.GetType().Name, popup, lit, advert);
    }

    /// <summary>The control under the tutorial's spotlight while its darkness is up, or null.</summary>
    public static Component? SpotlitControl(World world)
    {
        if (world.FindObjectOfType<BlackoutEffect>(includeInactive: true) is not { _darkness: { } darkness, Target: { } target }
            || !darkness.gameObject.activeInHierarchy)
        {
            return null;
        }

        for (var t = target; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Selectable>() is { } selectable)
            {
                return selectable;
            }

            if (t.gameObject.GetComponent<EventTrigger>() is { } trigger)
            {
                return trigger;
            }
        }

        return target;
    }
}
