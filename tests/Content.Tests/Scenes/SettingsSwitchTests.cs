/*
 * Taps the sound, vibration and language switches of the settings window at four spots each and
 * checks that every tap flips both the saved setting and the slider. The game starts past its
 * introductions and age question, so the menu's settings button can be clicked at once. The taps
 * on a switch follow one another in the same window, each starting from the state the last one
 * left.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Tests.Scenes;

/// <summary>The settings window's switches as a player taps them in the game.</summary>
public class SettingsSwitchTests
{
    /// <summary>
    /// The knob moves with the switch's state while the other three spots stay fixed on the track,
    /// so one of the ends may coincide with the knob.
    /// </summary>
    public enum Spot
    {
        Knob,
        Centre,
        LeftEnd,
        RightEnd,
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("vibration")]
    [InlineData("language")]
    public void Each_switch_flips_on_a_tap_anywhere_on_it(string which)
    {
        using var folder = new DataFolder();
        folder.Saves.Save(SaveConstants.PlayerDataShop, new PlayerDataShop { BrumoInfoShowed = true, BrumoDataInfoShowed = true });
        var preferences = new MemoryPreferences();
        preferences.SetInt("user_age", 30);
        using var rig = new GameRig(folder, preferences: preferences);
        rig.StartUp();
        rig.Click(rig.Window<Menu>()._settingsButton!);
        var window = rig.Window<SettingsWindow>();
        Assert.Same(window, rig.Current);
        var settings = rig.Startup.Resolve<SettingsData>();
        Component control = which switch
        {
            "sound" => window._soundsSlider!,
            "vibration" => window._vibrationSlider!,
            _ => window._languageSlider!,
        };
        // Reads the setting anew on each call. The values come back boxed, so they are compared
        // with Equals, not by reference.
        object State() => which switch
        {
            "sound" => settings.Sounds,
            "vibration" => settings.Vibration,
            _ => settings.Language!,
        };
        var slider = control.GetComponent<Slider>()!;

        foreach (var spot in Enum.GetValues<Spot>())
        {
            var before = State();
            var knobBefore = slider.value;
            // Measured on screen, so that the end spots lie 10 px inside the track's edges.
            var track = UiObjects.RectOf(control.gameObject).GetScreenRect();
            var at = spot switch
            {
                Spot.Knob => slider.handleRect!.ScreenCentre(),
                Spot.Centre => track.center,
                Spot.LeftEnd => new Vector2(track.xMin + 10f, track.center.Y),
                _ => new Vector2(track.xMax - 10f, track.center.Y),
            };
            // Looks first at what the tap would hit, so a covered switch fails with the name of
            // the object in the way and not as a switch that did not flip.
            var hit = rig.World.UI.Raycast(at);
            Assert.True(hit != null && IsUnder(hit.transform, control.transform), $"the {which} switch is covered at {at} by {hit?.name}");
            rig.ClickAt(at);
            // Gives the knob a second to arrive, since its value is compared exactly below.
            rig.Run.RunSeconds(1f);

            Assert.True(!Equals(before, State()), $"a tap on the {which} switch's {spot} left it at {before}");
            // The slider only rests at 0 or 1, so a flip turns 0 into 1 and 1 into 0.
            Assert.Equal(1f - knobBefore, slider.value);
            if (which == "language")
            {
                // The lit name under the switch is the chosen language, on the knob's side.
                var lit = window.GetComponentsInChildren<Text>().Single(t => t.name is "Russian" or "English" && t.color.a == 1f);
                Assert.Equal(settings.Language, lit.name);
                // At 1 the lit name must lie right of the track's centre, and at 0 it must not.
                Assert.Equal(slider.value == 1f, lit.rectTransform.GetScreenRect().center.X > track.center.X);
            }
        }
    }

    /// <summary>
    /// Climbs from the object hit to the root. The switch itself counts as under it, as do its knob
    /// and other children; null gives false.
    /// </summary>
    private static bool IsUnder(Transform? t, Transform parent)
    {
        for (; t != null; t = t.parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }
}
