using System.Numerics;
using CatCup.Content.UI.AgeScreen;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using Zembrook.Olvemark;

namespace CatCup.Content.Scenes;

/// <summary>
/// A scripted player for the whole game, for window runs: it answers the age screen, reads the welcome, looks into
/// the catalogue, the shop and the settings, plays the current song to the end with the steering hand and stops at
/// the win window. Every step is a click through the pointer, at the centre of what it presses.
/// </summary>
public sealed class GameAutoplayer : ITickable
{
    /// <summary>Frames between two steps, so each window is drawn before the next click.</summary>
    public const int StepFrames = 30;

    private readonly World _world;
    private readonly GameSteering _steering;
    private readonly Action<string> _shot;
    private readonly Action _finished;
    private int _wait;
    private int _clickFrames;
    private Stage _stage;
    private bool _midShot;
    private UIWindowManager? _manager;

    /// <param name="shot">Asked for a picture of the current screen, by name ("menu", "level", "win"...).</param>
    /// <param name="finished">Called once the win window is up and pictured.</param>
    public GameAutoplayer(World world, GameSteering steering, Action<string> shot, Action finished)
    {
        _world = world;
        _steering = steering;
        _shot = shot;
        _finished = finished;
        _steering.Enabled = false;
    }

    private enum Stage
    {
        Start,
        Catalogue,
        CatalogueShown,
        Shop,
        ShopShown,
        Settings,
        SettingsShown,
        Play,
        Playing,
        Done,
    }

    /// <summary>True from the tap that starts the level until the level's end window is up.</summary>
    public bool Playing => _stage == Stage.Playing;

    public void Tick(GameTime time)
    {
        var input = _world.Input;
        if (_clickFrames > 0 && --_clickFrames == 0)
        {
            input.SetMouseButton(0, false);
        }

        if (_stage == Stage.Done || _clickFrames > 0 || --_wait > 0)
        {
            return;
        }

        _wait = StepFrames;

        // The loading overlay takes every click until it lifts; the menu under it is not yet the player's.
        if (_stage == Stage.Start && _world.FindObjectOfType<LoadingScreen>() != null)
        {
            return;
        }

        // Searches are for the menus only: the frames of the level are measured and must not allocate.
        if (_stage != Stage.Playing && _world.FindObjectOfType<OlvemarkManager>() is { _snapScrollingAge: { } drum, _applyButton: { } apply })
        {
            // The drum's spin is put where it comes to rest; the answer itself is a click.
            AgeScreenLayout.RestOn(drum, 30);
            if (apply.interactable)
            {
                Click(apply);
            }

            return;
        }

        if (_manager == null || _manager.IsDestroyed)
        {
            _manager = _world.FindObjectOfType<UIWindowManager>();
        }

        var manager = _manager;
        var current = manager?._currentWindow;
        if (manager == null || current == null)
        {
            return;
        }

        switch (_stage, current)
        {
            case (_, InformationWindow info):
                Click(info._backButton);
                break;
            case (Stage.Start, Menu menu):
                _shot("menu");
                Click(menu._musicButton);
                _stage = Stage.Catalogue;
                break;
            case (Stage.Catalogue, MusicWindow):
                _shot("catalogue");
                _stage = Stage.CatalogueShown;
                break;
            case (Stage.CatalogueShown, MusicWindow music):
                Click(music._backButton);
                _stage = Stage.Shop;
                break;
            case (Stage.Shop, Menu menu):
                Click(menu._shopButton);
                break;
            case (Stage.Shop, ShopMain shop):
                _shot("shop");
                _stage = Stage.ShopShown;
                break;
            case (Stage.ShopShown, ShopMain shop):
                Click(shop._backButton);
                _stage = Stage.Settings;
                break;
            case (Stage.Settings, Menu menu):
                Click(menu._settingsButton);
                break;
            case (Stage.Settings, SettingsWindow settings):
                _shot("settings");
                _stage = Stage.SettingsShown;
                break;
            case (Stage.SettingsShown, SettingsWindow settings):
                Click(settings._backButton);
                _stage = Stage.Play;
                break;
            case (Stage.Play, Menu menu):
                _steering.Enabled = true;
                Click(menu._pressAnyKeyPanel);
                _stage = Stage.Playing;
                break;
            case (Stage.Playing, GameWindow):
                _wait = 1;
                if (!_midShot && manager.SongManager is { } song && song.songPosition > 0f && song.songPosition >= song.defaultSong!.clip!.length * 0.5f)
                {
                    _midShot = true;
                    _shot("level");
                }

                break;
            case (Stage.Playing, WinWindow):
                _steering.Enabled = false;
                _shot("win");
                _stage = Stage.Done;
                _finished();
                break;
            case (Stage.Playing, LoseWindow):
                _steering.Enabled = false;
                _shot("lose");
                _stage = Stage.Done;
                _finished();
                break;
        }
    }

    private void Click(Component? target)
    {
        if (target == null)
        {
            return;
        }

        var input = _world.Input;
        input.SetMousePosition(target.ScreenCentre());
        input.SetMouseButton(0, true);
        _clickFrames = 2;
    }
}
