using System.Numerics;
using CatCup.Content.UI.Tutorial;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.Tests.UI.Tutorial;

public sealed class TutorialLayoutTests
{
    [Fact]
    public void The_menu_tutorial_points_at_the_music_button_and_locks_every_other_control()
    {
        var world = new HeadlessRunner().World;
        var menu = MenuWindowBuilder.Build(world.CreateCanvas("Windows"), withTestButtons: true);

        var tutorial = TutorialLayout.AttachMenuTutorial(menu);

        Assert.Same(tutorial, menu._clickOnMusicButtonTutorial);
        Assert.Same(menu._musicButton!.transform, tutorial._pawTutorial!.transform.parent);
        Assert.False(tutorial._pawTutorial.gameObject.activeSelf);
        Assert.Equal(
            new[] { menu._shopButton, menu._settingsButton, menu._ourGamesButton, menu._dailyRewardButton, menu._clearPlayerPrefs },
            tutorial._forDisableButtons);
        Assert.Same(menu._pressAnyKeyPanel!.gameObject, tutorial._pressAnyKeyPanel!.gameObject);
    }

    [Fact]
    public void The_spotlit_button_still_takes_a_tap_through_the_clear_centre_and_the_edges_are_dark()
    {
        var run = new HeadlessRunner();
        var canvas = run.World.CreateCanvas("Windows");
        var rect = canvas.CreateUiChild("Music");
        rect.anchorMin = rect.anchorMax = new Vector2(0.3f, 0.3f);
        rect.sizeDelta = new Vector2(200f, 100f);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = rect.gameObject.AddComponent<Image>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var spotlight = TutorialLayout.BuildSpotlight(canvas);

        spotlight.ShowEffect(button.transform, 55f);
        run.RunSeconds(1f);
        var at = new Vector2(button.transform.position.X, button.transform.position.Y);
        run.Input.MoveMouse(at).MouseDown();
        run.Step();
        run.Input.MouseUp();
        run.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(new Vector3(55f), spotlight.transform.localScale);
        var pixels = spotlight._darkness!.sprite!.texture.pixels!;
        int size = TutorialLayout.TextureSize;
        Assert.Equal(0, pixels[((((size / 2) * size) + (size / 2)) * 4) + 3]);
        Assert.True(pixels[3] > 128);
    }
}
