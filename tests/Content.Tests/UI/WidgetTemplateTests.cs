/*
 * Instantiates the widget templates in a headless world and checks the state their components
 * reach: a music card's buttons and stars, the snapping catalogue list, the level score bar and
 * the win roulette. A test builds a template, makes a copy under a canvas, feeds it song data or
 * input, then runs frames and reads the fields of the copy. Time moves only through the runner, so
 * the values after a given run are repeatable.
 */
using System.Numerics;
using CatCup.Content.UI.Catalogue;
using CatCup.Content.UI.Hud;
using CatCup.Content.UI.Win;
using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;
using SaveServices.PlayerData;

namespace CatCup.Content.Tests.UI;

public class WidgetTemplateTests
{
    [Fact]
    public void A_card_offers_play_only_while_open_and_buy_only_while_half_open()
    {
        var run = new HeadlessRunner();
        var canvas = run.World.CreateCanvas("Windows");
        var card = run.World.Instantiate(MusicCardTemplate.Build(run.World), canvas.transform);
        var song = new MusicInfo { Name = "Milk Moon", Id = 3, Price = 10, ThreeStarsScore = 3, TwoStarsScore = 2, OneStarsScore = 1 };

        card.Init(song);
        Assert.False(card.BuyMusicButton!.gameObject.activeInHierarchy);
        Assert.False(card.PlayGameButton!.gameObject.activeInHierarchy);
        Assert.True(card.PlayMusicDemoButton!.gameObject.activeInHierarchy);

        // Not open, but half open: the card may be bought, and the price comes from the song given
        // to Init.
        card.SetStatusCardBySavings(new MusicCardStateData(false, 0, false), isHalfOpen: true);
        Assert.True(card.BuyMusicButton.gameObject.activeInHierarchy);
        Assert.False(card.PlayGameButton.gameObject.activeInHierarchy);
        Assert.Equal("10", card._musicCardStatus!._priceText!.text);

        card.SetStatusCardBySavings(new MusicCardStateData(true, 2, false), isHalfOpen: true);
        Assert.False(card.BuyMusicButton.gameObject.activeInHierarchy);
        Assert.True(card.PlayGameButton.gameObject.activeInHierarchy);
        Assert.Equal("Score : 2", card._musicCardStatus._scoreText!.text);
        // A score of 2 reaches the one-star and two-star limits of 1 and 2 but not the three-star
        // limit of 3, so two of the three stars are on.
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => card._starsParent!.GetChild(i).gameObject.activeSelf));

        card.ShowPawOnBuyButton();
        // Reads activeSelf because the buy button is hidden at this point; activeInHierarchy would
        // be false for a paw under it even when the paw is switched on.
        Assert.True(card._pawTutorialOnBuy!.gameObject.activeSelf);
        Assert.True(card._pawTutorialOnPlayGame!.gameObject.activeSelf);
        Assert.False(card._pawTutorialOnDemoMusic!.gameObject.activeSelf);
    }

    [Fact]
    public void The_catalogue_list_reports_focus_by_catalogue_position_and_shows_the_focused_card_full_size()
    {
        var run = new HeadlessRunner();
        var canvas = run.World.CreateCanvas("Windows");
        var list = CatalogueList.Build(canvas.gameObject);
        var template = MusicCardTemplate.Build(run.World);
        // Ids run from 1 and list positions from 0, so position 2 holds song 3. The difference
        // lets the journal show that a position is reported and not an id.
        for (int id = 1; id <= 4; id++)
        {
            run.World.Instantiate(template, list.Content.transform).Init(new MusicInfo { Name = "Song " + id, Id = id });
        }

        var journal = new List<string>();
        list.Snap.OnItemUnfocused.AddListener((item, i) => journal.Add($"out {i} {item.gameObject.GetComponent<MusicCard>()!.MusicID}"));
        list.Snap.OnItemFocused.AddListener((item, i) => journal.Add($"in {i} {item.gameObject.GetComponent<MusicCard>()!.MusicID}"));
        list.Snap.OnFocusChanged.AddListener(i => journal.Add($"focus {i}"));
        // The first frames may report the list's starting focus. The journal is cleared after
        // them, so it holds only the two moves made below.
        run.RunFrames(2);
        journal.Clear();

        list.Snap.GoToScreen(2);
        run.RunSeconds(1f);
        list.Snap.NextScreen();
        run.RunSeconds(1f);

        // Each move reports the card left, then the card reached, then the new index. The jump
        // from 0 to 2 passes card 1 without reporting it.
        Assert.Equal(["out 0 1", "in 2 3", "focus 2", "out 2 3", "in 3 4", "focus 3"], journal);
        Assert.Equal(3, list.Snap.CurrentIndex);
        Assert.Equal(Vector3.One, list.Snap.GetItem(3)!.localScale);
        Assert.Equal(CatalogueList.UnfocusedScale, list.Snap.GetItem(2)!.localScale.X);
    }

    [Fact]
    public void The_score_bar_lights_its_marks_in_the_lit_colour_and_sparkles()
    {
        var run = new HeadlessRunner();
        using var context = run.World.Tasks.Install();
        var canvas = run.World.CreateCanvas("Game");
        var bar = run.World.Instantiate(LevelScoreBarTemplate.Build(run.World), canvas.transform);
        bar.Init(new MusicInfo { Id = 1, ThreeStarsScore = 900f });

        // Not awaited, since the fill advances only while the runner steps frames. The 1.2 seconds
        // below outlast the 1 second asked for.
        bar.SetValue(600f, 1f).Forget();
        run.RunSeconds(1.2f);

        // 600 of 900 fills two thirds of the bar, so the first two marks are lit and the third
        // stays dark.
        Assert.Equal(2f / 3f, bar._progressLevel!.value, 5);
        Assert.Equal(LevelScoreBarTemplate.LitStar, bar._stars[0]._star!.color);
        Assert.Equal(LevelScoreBarTemplate.LitStar, bar._stars[1]._star!.color);
        Assert.Equal(LevelScoreBarTemplate.DarkStar, bar._stars[2]._star!.color);
        Assert.True(bar._stars[1]._effect!.isPlaying);
        Assert.False(bar._stars[2]._effect!.isPlaying);
    }

    [Fact]
    public void The_roulette_swings_and_labels_both_sides()
    {
        var run = new HeadlessRunner();
        var canvas = run.World.CreateCanvas("Win");
        var roulette = run.World.Instantiate(RouletteTemplate.Build(run.World, speed: 0.5f), canvas.transform);

        run.RunFrames(30);
        roulette.Stop();

        // At speed 0.5 a value of 0.25 is half a second of swing, which the 30 frames supply. At
        // this stop 20 coins pay 35, a factor of 1.75.
        Assert.Equal(0.25f, roulette._slider!.value, 3);
        Assert.Equal(35f, roulette.GetTotalAmount(20f));
        Assert.Equal("+35", roulette._coinsTextLeft!.text);
        Assert.Equal("+35", roulette._coinsTextRight!.text);
    }
}
