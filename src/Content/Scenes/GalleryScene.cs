/*
 * Registers preview scenes that show one window each with made-up values, so the interface can be
 * pictured without running the game. Register ties each scene name to Build, which lays a canvas
 * and backdrop, runs the matching entry of the Windows table and then translates the texts. Most
 * entries build a window and hand it to Show, which switches game components off, fills in the
 * samples and activates the window. Catalogue and Shop also create their cards by hand, work
 * otherwise left to components that sleep or are removed here. Art draws straight onto the canvas
 * and needs no window.
 */
using System.Numerics;
using CatCup.Content.Catalogue;
using CatCup.Content.Themes;
using CatCup.Content.UI;
using CatCup.Content.UI.Art;
using CatCup.Content.UI.Catalogue;
using CatCup.Content.UI.Windows;
using CatCup.Engine;
using CatCup.Engine.Localization;
using CatCup.Engine.UI;
using SaveServices.PlayerData;
using UI.Shop.Product;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Content.Scenes;

/// <summary>
/// A look at one window at a time, for screenshots of the interface: the window's own layout over a plain sky,
/// filled with sample values, its game components left asleep (nothing is injected). Scene names are
/// "Gallery/WINDOW" or "Gallery/WINDOW/Russian"; "Gallery/Art" shows every icon and every song cover.
/// </summary>
public static class GalleryScene
{
    public const string Prefix = "Gallery/";

    /// <summary>
    /// The key serves twice: Register makes the scene name from it and Build looks the entry up by
    /// it, so a new line here is enough to get both language scenes. Matching is case-sensitive. An
    /// entry receives the world and the canvas, and must leave its window active under that canvas.
    /// </summary>
    private static readonly Dictionary<string, Action<World, Component>> Windows = new(StringComparer.Ordinal)
    {
        ["Menu"] = (_, c) => Show(MenuWindowBuilder.Build(c, withTestButtons: false), w => Sample(w._textStars, w._textCoins)),
        ["Game"] = (_, c) => Show(GameWindowBuilder.Build(c), Hud),
        ["Win"] = (_, c) => Show(WinWindowBuilder.Build(c), Win),
        ["Reward"] = (_, c) => Show(RewardWindowBuilder.Build(c), w => w._winningCoinsAmount!.text = "36"),
        ["Lose"] = (_, c) => Show(LoseWindowBuilder.Build(c), _ => { }),
        ["Pause"] = (_, c) => Show(PauseWindowBuilder.Build(c), _ => { }),
        ["Settings"] = (_, c) => Show(SettingsWindowBuilder.Build(c), _ => { }),
        ["Catalogue"] = Catalogue,
        ["Shop"] = Shop,
        ["OurGames"] = (_, c) => Show(OurGamesWindowBuilder.Build(c), _ => { }),
        ["DailyReward"] = (_, c) => Show(DailyRewardWindowBuilder.Build(c), w => w._dailyRewardButtonText!.text = "Get 50 coins?"),
        ["Info"] = (_, c) => Show(InformationWindowBuilder.Build(c), _ => { }),
        ["Art"] = Art,
    };

    /// <summary>
    /// Bare window names such as "Menu", without the prefix or language; put Prefix in front to get
    /// a scene name.
    /// </summary>
    public static IEnumerable<string> Names => Windows.Keys;

    public static void Register(World world)
    {
        foreach (var name in Windows.Keys)
        {
            foreach (var language in new[] { "English", "Russian" })
            {
                // English is the default and adds no suffix, so "Win" yields "Gallery/Win" and
                // "Gallery/Win/Russian".
                var scene = Prefix + name + (language == "English" ? string.Empty : "/" + language);
                world.Scenes.Register(scene, (_, w) => Build(w, name, language));
            }
        }
    }

    /// <summary>
    /// The window must be a key of the table; an unknown name throws at the lookup, when the canvas
    /// and sky already exist.
    /// </summary>
    public static void Build(World world, string window, string language)
    {
        var canvas = world.CreateCanvas("Gallery");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        // Same reference size and match as the canvas GameInterface builds, so a picture keeps the
        // proportions of the game.
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        // Comes before the window because later children of a canvas are drawn over earlier ones.
        Sky(canvas);
        Windows[window](world, canvas);

        // Nothing is injected in a gallery scene, so the texts get a service of their own, by
        // hand. It has its strings and language before the first Construct call.
        var localization = new LocalizationService();
        GameTexts.AddTo(localization);
        localization.CurrentLanguage = language;
        // Runs after the window's entry so that cards cloned there are translated too; true
        // includes inactive objects.
        foreach (var text in canvas.GetComponentsInChildren<LocalizedText>(true))
        {
            text.Construct(localization);
        }
    }

    private static void Sky(Component canvas)
    {
        var theme = StageThemes.Palettes[0];
        var sky = canvas.CreateUiChild("Sky", stretch: true).gameObject.AddComponent<Image>();
        sky.color = Color.FromHex(theme.Sky);
        var road = canvas.CreateUiChild("Road");
        // With sizeDelta at zero the road fills exactly the area between its anchors: the middle
        // 40% of the width, from the bottom up to 60% of the height.
        road.anchorMin = new Vector2(0.3f, 0f);
        road.anchorMax = new Vector2(0.7f, 0.6f);
        road.sizeDelta = Vector2.Zero;
        road.gameObject.AddComponent<Image>().color = Color.FromHex(theme.Road);
    }

    // Game components stay asleep: they would reach for services nobody injected.
    private static void Show<T>(T window, Action<T> fill)
        where T : Component
    {
        foreach (var behaviour in window.GetComponentsInChildren<Behaviour>(true))
        {
            // A component declared outside the assembly of Behaviour counts as the game's and is
            // disabled; those of the engine itself keep working. This happens before SetActive
            // below, so activation finds the game's components already off.
            if (behaviour.GetType().Assembly != typeof(Behaviour).Assembly)
            {
                behaviour.enabled = false;
            }
        }

        fill(window);
        window.gameObject.SetActive(true);
    }

    private static void Sample(Text? stars, Text? coins)
    {
        stars!.text = "12";
        coins!.text = "1 250";
    }

    private static void Hud(GameWindow hud)
    {
        var view = hud._playerLivesView!;
        // Three wings with the last one transparent: the look of two lives left out of three.
        for (var i = 0; i < 3; i++)
        {
            var wing = hud.World.Instantiate(view._wingIconTemplate!, view.transform);
            wing.GetComponent<Image>()!.color = i < 2 ? view._defaultColor : view._transparentColor;
        }

        var bar = hud._levelScoreProgressBar!;
        // Sets the bar without raising its change event, so no listener reacts to the sample
        // value.
        bar._progressLevel!.SetValueWithoutNotify(0.45f);
        bar._stars![0]._star!.color = bar._stars[0]._passedStarColor;
        hud._wingsOfLifeTimer!.gameObject.SetActive(true);
        hud._wingsOfLifeTimer._timer!.text = "3";
    }

    private static void Win(WinWindow win)
    {
        win._currentScoreText!.text = "4 820";
        win._currentWinnings!.text = "24";
        win._roulette!._slider!.SetValueWithoutNotify(0.42f);
        win._roulette._coinsTextLeft!.text = "+24";
        win._roulette._coinsTextRight!.text = "+24";
        // Lights the first two stars, so the stars' parent needs at least two children.
        for (var i = 0; i < 2; i++)
        {
            win._starsParent!.GetChild(i).gameObject.SetActive(true);
        }
    }

    private static void Catalogue(World world, Component canvas)
    {
        var window = MusicWindowBuilder.Build(canvas);
        var list = CatalogueList.Build(window.gameObject);
        var template = MusicCardTemplate.Build(world);
        var songs = CatalogueSongs.All;
        var cards = new List<MusicCard>();
        for (var i = 0; i < songs.Count; i++)
        {
            var card = world.Instantiate(template, list.Content.transform).GetComponent<MusicCard>()!;
            // Put to sleep at once, before Init, without waiting for Show to reach it.
            card.enabled = false;
            card.Init(Info(songs[i]));
            cards.Add(card);
        }

        Show(window, w => w._starsText!.text = "7");
        for (var i = 0; i < cards.Count; i++)
        {
            // One card of each state: open with two stars, for sale, closed.
            var state = i % 3;
            // Remainder 2 has no branch: cards 2, 5, 8 and so on keep the look Init gave them.
            if (state == 0)
            {
                cards[i].SetStatusCardBySavings(new MusicCardStateData(true, 2500, false), false);
            }
            else if (state == 1)
            {
                cards[i].SetStatusCardBySavings(new MusicCardStateData(false, 0, true), true);
            }
        }

        // Scrolls last, when the cards are in the list and the window is active.
        list.Snap.GoToScreen(1);
    }

    private static void Shop(World world, Component canvas)
    {
        var window = ShopWindowBuilder.Build(canvas);
        var products = CatCup.Content.Shop.Products.Build();
        foreach (var presenter in window.GetComponentsInChildren<ShopPresenter>(true))
        {
            // The presenter would ask the shop service for its products; the gallery lays the cards out itself.
            var list = presenter._typeProduct == TypeProduct.Cat ? (Product[])products.Cats : products.Cups;
            for (var i = 0; i < list.Length; i++)
            {
                var card = world.Instantiate(presenter._cardProductTemplate!, presenter._container);
                card.enabled = false;
                card.Init(list[i]);
                // The first product of each list is shown as the selected one.
                if (i == 0)
                {
                    card.SetSelectImage();
                }
            }

            // Removed only after its template and container have been used, and before Show
            // activates the window, so it never starts filling the shop itself. Only the component
            // goes; the cards stay.
            world.DestroyImmediate(presenter);
        }

        Show(window, w => Sample(w._textStars, w._textCoins));
    }

    private static MusicInfo Info(CatalogueSong song)
    {
        var (cover, blurred) = SongCovers.Make(song.Title, song.LevelColors);
        // A price below 1 is raised to 1, and the level colours are copied into a new collection.
        return new MusicInfo
        {
            Name = song.Title,
            Price = Math.Max(1, song.Price),
            Sprite = cover,
            BlurSprite = blurred,
            ThreeStarsScore = song.ThreeStarsScore,
            TwoStarsScore = song.TwoStarsScore,
            OneStarsScore = song.OneStarsScore,
            LevelColors = [.. song.LevelColors],
        };
    }

    /// <summary>Where the art sheet puts its <paramref name="index"/>-th cover, as a fraction of the screen.</summary>
    public static Vector2 CoverCell(int index) => new(0.18f + ((index % 3) * 0.32f), 0.64f - ((index / 3) * 0.125f));

    private static void Art(World world, Component canvas)
    {
        var icons = Enum.GetValues<UiIcon>();
        var colours = new[] { UiPalette.Gold, UiPalette.Coin, UiPalette.Wing, UiPalette.Text, UiPalette.Action, UiPalette.Secondary, UiPalette.Reward };
        for (var i = 0; i < icons.Length; i++)
        {
            var cell = canvas.CreateUiChild(icons[i].ToString());
            // Five icons to a row, with both anchors on one point so sizeDelta alone sets the
            // size. Icon 7 falls in column 2 of row 1: x = 0.1 + 0.4 = 0.5, y = 0.94 - 0.085 =
            // 0.855.
            cell.anchorMin = cell.anchorMax = new Vector2(0.1f + ((i % 5) * 0.2f), 0.94f - ((i / 5) * 0.085f));
            cell.sizeDelta = new Vector2(150f, 150f);
            var back = cell.gameObject.AddComponent<Image>().Round(30f);
            back.color = UiPalette.Window;
            var icon = cell.CreateUiChild("Icon");
            icon.sizeDelta = new Vector2(120f, 120f);
            var image = icon.gameObject.AddComponent<Image>();
            image.sprite = UiIcons.Get(icons[i]);
            // The seven colours repeat, so icon 7 is gold again like icon 0.
            image.color = colours[i % colours.Length];
        }

        // The covers in a grid of three, sharp ones first, then as many blurred twins as there is room for.
        var covers = CatalogueSongs.All.Select(song => SongCovers.Make(song.Title, song.LevelColors)).ToList();
        // Fifteen pictures make five rows of three; the last row sits at 0.64 - 4 * 0.125 = 0.14
        // of the height. With ten songs, for example, five blurred covers would fit.
        var pictures = covers.Select(c => c.Cover).Concat(covers.Select(c => c.Blurred)).Take(15).ToList();
        for (var i = 0; i < pictures.Count; i++)
        {
            var rect = canvas.CreateUiChild(pictures[i].name);
            rect.anchorMin = rect.anchorMax = CoverCell(i);
            // Multiplying 330f first keeps the arithmetic in floats, so the height follows the
            // cover's proportions without integer rounding.
            rect.sizeDelta = new Vector2(330f, 330f * SongCovers.Height / SongCovers.Width);
            rect.gameObject.AddComponent<Image>().sprite = pictures[i];
        }
    }
}
