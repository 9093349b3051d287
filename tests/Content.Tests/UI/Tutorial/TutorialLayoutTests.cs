/*
 * Checks the tutorial overlays in a headless world, on windows and cards built in code. One class
 * attaches the menu paw to a built menu window, steps frames to watch it move, and clicks through
 * a spotlight whose texture is then read back. The other gives a templated music card and a
 * spotlight to a MusicTutorial and follows the highlight from the demo button to the buy button.
 * Each test creates its own HeadlessRunner, so no state passes between them.
 */
using System.Numerics;
using CatCup.Content.UI.Catalogue;
using CatCup.Content.UI.Tutorial;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.UI;
using SaveServices.PlayerData;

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
        // The comparison covers order as well as content, and the music button is absent because
        // it has to stay clickable.
        Assert.Equal(
            new[] { menu._shopButton, menu._settingsButton, menu._ourGamesButton, menu._dailyRewardButton, menu._clearPlayerPrefs },
            tutorial._forDisableButtons);
        Assert.Same(menu._pressAnyKeyPanel!.gameObject, tutorial._pressAnyKeyPanel!.gameObject);
    }

    [Fact]
    public void The_menu_paw_taps_by_moving_between_its_two_points_beside_the_music_button()
    {
        var run = new HeadlessRunner();
        var menu = MenuWindowBuilder.Build(run.World.CreateCanvas("Windows"), withTestButtons: false);
        var paw = TutorialLayout.AttachMenuTutorial(menu)._pawTutorial!;
        var mover = paw.GetComponent<PowLoopMovement>()!;
        // The points hang on the button, not on the paw: as children of the paw they would move
        // along with it and it could not reach them.
        Assert.All(mover._points, p => Assert.Same(menu._musicButton!.transform, p.parent));

        // The menu shows, and the tutorial shows its paw.
        for (var t = paw.transform; t != null; t = t.parent)
        {
            // Activates the paw and every ancestor up to the root, because one inactive parent is
            // enough to keep it inactive in the hierarchy.
            t.gameObject.SetActive(true);
        }

        var reached = new HashSet<int>();
        var travelled = 0f;
        var last = paw.transform.position;
        for (var frame = 0; frame < 180; frame++)
        {
            run.Step();
            travelled += Vector3.Distance(last, paw.transform.position);
            last = paw.transform.position;
            reached.Add(mover.CurrentPoint);
        }

        // A HashSet promises no order, so the indices are sorted before they are compared.
        Assert.Equal([0, 1], reached.Order());
        var leg = Vector3.Distance(mover._points[0].position, mover._points[1].position);
        // The distance adds up in both directions, so more than two legs means the paw also came
        // back: with a leg of 40 it must travel over 80. The lower limit of 10 rules out points
        // that nearly coincide, where any small movement would pass.
        Assert.True(leg > 10f && travelled > 2f * leg, $"legs of {leg}, travelled {travelled}");
    }

    [Fact]
    public void The_spotlit_button_still_takes_a_tap_through_the_clear_centre_and_the_edges_are_dark()
    {
        var run = new HeadlessRunner();
        var canvas = run.World.CreateCanvas("Windows");
        var rect = canvas.CreateUiChild("Music");
        // Equal anchors make sizeDelta the real size, 200 by 100. The place is off centre, so the
        // click succeeds only if the clear part follows the button.
        rect.anchorMin = rect.anchorMax = new Vector2(0.3f, 0.3f);
        rect.sizeDelta = new Vector2(200f, 100f);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = rect.gameObject.AddComponent<Image>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Built after the button on the same canvas, so the click below has to get through the
        // overlay.
        var spotlight = TutorialLayout.BuildSpotlight(canvas);

        spotlight.ShowEffect(button.transform, 55f);
        run.RunSeconds(1f);
        var at = new Vector2(button.transform.position.X, button.transform.position.Y);
        run.Click(at);

        Assert.Equal(1, clicks);
        Assert.Equal(new Vector3(55f), spotlight.transform.localScale);
        var pixels = spotlight._darkness!.sprite!.texture.pixels!;
        int size = TutorialLayout.TextureSize;
        // A pixel takes four bytes with alpha last, so the index is (row * size + column) * 4 + 3.
        // With a size of 4 the centre is row 2, column 2, pixel 10, byte 43. Index 3 in the next
        // assertion is the alpha of the first pixel, in a corner.
        Assert.Equal(0, pixels[((((size / 2) * size) + (size / 2)) * 4) + 3]);
        Assert.True(pixels[3] > 128);
    }
}

public sealed class CatalogueTutorialOnTemplateCardTests
{
    [Fact]
    public void On_the_template_card_the_paws_move_from_the_demo_to_the_buy_and_play_buttons()
    {
        var run = new HeadlessRunner();
        // Stays installed for the whole test, as the tutorial's task completes while the frames
        // are being run.
        using var frameContext = run.World.Tasks.Install();
        var canvas = run.World.CreateCanvas("Windows");
        var card = run.World.Instantiate(MusicCardTemplate.Build(run.World), canvas.transform);
        var spotlight = TutorialLayout.BuildSpotlight(canvas);
        var tutorial = run.World.CreateGameObject("Tutorial").AddComponent<MusicTutorial>();
        tutorial.Construct(new TutorialData { FirstLevelIsCompleted = true }, spotlight);
        // The run after the tap lasts 5.2 seconds, just beyond the 5 passed here.
        tutorial.Init(card, 5f);
        static bool Shown(ScaleAnimationLoop? paw) => paw!.gameObject.activeInHierarchy;
        Assert.False(Shown(card._pawTutorialOnDemoMusic));

        var done = tutorial.TryShowTutorial();
        Assert.True(Shown(card._pawTutorialOnDemoMusic));
        Assert.Same(card.PlayMusicDemoButton!.transform, spotlight.Target);

        card.PlayMusicDemoButton.onClick.Invoke();
        run.RunSeconds(5.2f);

        Assert.True(done.IsCompletedSuccessfully);
        Assert.False(Shown(card._pawTutorialOnDemoMusic));
        // Reads the paw's own flag, unlike Shown, so it does not depend on whether the button
        // above it is visible.
        Assert.True(card._pawTutorialOnBuy!.gameObject.activeSelf);
        Assert.True(card._pawTutorialOnPlayGame!.gameObject.activeSelf);
        Assert.Same(card.BuyMusicButton!.transform, spotlight.Target);
    }
}
