/*
 * Builds the scene the tutorial tests run in and offers helpers to read it. The constructor
 * creates the world first, then the spotlight, the menu and the catalogue, because both tutorials
 * are handed the same data and spotlight. Tests change Data or call the tutorials, advance time
 * through Run, and read the buttons, paws, spotlight and Raised list. The rig must be disposed to
 * undo the task context it installs.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;
using SaveServices.PlayerData;

namespace CatCup.Game.Tests.Scripts.UI.Tutorial;

/// <summary>A menu and a catalogue card on one canvas, sharing one spotlight, as the scene lays them out.</summary>
internal sealed class TutorialRig : IDisposable
{
    private readonly IDisposable _frameContext;

    public TutorialRig(bool firstLevelCompleted, bool alreadyShown)
    {
        Run = new HeadlessRunner();
        // Done before any tutorial is started, so that their waits are tied to this world's frames
        // and time passes only when a test runs it.
        _frameContext = Run.World.Tasks.Install();
        Data = new TutorialData { FirstLevelIsCompleted = firstLevelCompleted, TutorialIsAlreadyShown = alreadyShown };
        var canvas = Run.World.CreateCanvas("Canvas");

        var darkness = canvas.CreateUiChild("Blackout");
        darkness.sizeDelta = new Vector2(20f, 20f);
        DarknessImage = darkness.gameObject.AddComponent<Image>();
        Spotlight = darkness.gameObject.AddComponent<BlackoutEffect>();
        Spotlight._darkness = DarknessImage;
        Spotlight._duration = 0.5f;
        // Starts hidden, so a visible spotlight in a test was opened by the code under test. The
        // image and duration are assigned first because the effect works on them.
        Spotlight.HideEffect();

        MenuButtons = [Button(canvas, "Settings", new(100f, 100f)), Button(canvas, "Shop", new(200f, 100f))];
        TapPanel = canvas.CreateUiChild("TapPanel", stretch: true).gameObject.AddComponent<PressAnyKeyPanel>();
        MenuPaw = Paw(canvas.gameObject, new Vector2(300f, 400f));
        Menu = canvas.gameObject.AddComponent<ClickOnMusicButtonTutorial>();
        Menu.Construct(Data, Spotlight);
        Menu._forDisableButtons = MenuButtons;
        Menu._pressAnyKeyPanel = TapPanel;
        Menu._pawTutorial = MenuPaw;

        var cardObject = canvas.CreateUiChild("Card").gameObject;
        Card = cardObject.AddComponent<MusicCard>();
        Card._playMusicDemoButton = Button(cardObject, "Demo", new(120f, 600f));
        Card._buyMusicButton = Button(cardObject, "Buy", new(240f, 700f));
        Card._playGameButton = Button(cardObject, "Play", new(360f, 700f));
        // Each card paw is a child of the button it points at, so a zero offset places it there
        // and it moves along with the button.
        Card._pawTutorialOnDemoMusic = Paw(Card._playMusicDemoButton.gameObject, Vector2.Zero);
        Card._pawTutorialOnBuy = Paw(Card._buyMusicButton.gameObject, Vector2.Zero);
        Card._pawTutorialOnPlayGame = Paw(Card._playGameButton.gameObject, Vector2.Zero);
        CatalogueButtons = [Button(canvas, "Back", new(50f, 50f))];
        Scroll = canvas.CreateUiChild("List").gameObject.AddComponent<ScrollRect>();
        Catalogue = canvas.gameObject.AddComponent<MusicTutorial>();
        Catalogue.Construct(Data, Spotlight);
        Catalogue._forDisableButtons = CatalogueButtons;
        Catalogue._scrollRect = Scroll;
        // Records each announcement in order; tests compare the whole list, so an extra or
        // repeated one fails too.
        Catalogue.TutorialSetActive += active => Raised.Add(active);
        // The 5 is the demo time in seconds: the buy step follows that long after the demo click,
        // and the waits in the tests are chosen around it.
        Catalogue.Init(Card, 5f);
    }

    public HeadlessRunner Run { get; }

    public TutorialData Data { get; }

    public Image DarknessImage { get; }

    public BlackoutEffect Spotlight { get; }

    public Button[] MenuButtons { get; }

    public PressAnyKeyPanel TapPanel { get; }

    public ScaleAnimationLoop MenuPaw { get; }

    public ClickOnMusicButtonTutorial Menu { get; }

    public MusicCard Card { get; }

    public Button[] CatalogueButtons { get; }

    public ScrollRect Scroll { get; }

    public MusicTutorial Catalogue { get; }

    public List<bool> Raised { get; } = [];

    /// <summary>
    /// Looks at the overlay object's own active flag, which is true during narrowing and widening
    /// as well.
    /// </summary>
    public bool SpotlightShown => DarknessImage.gameObject.activeSelf;

    /// <summary>The result of a tutorial run that must have ended by now.</summary>
    public static bool Outcome(Task<bool> run)
    {
        // Reading Result on an unfinished task would block the thread that has to step the frames
        // and hang the test, so completion is asserted first.
        Assert.True(run.IsCompletedSuccessfully, "the tutorial run has not ended");
        return run.Result;
    }

    /// <summary>
    /// Reads the paw's own flag only; an inactive parent would not change the answer.
    /// </summary>
    public static bool Active(ScaleAnimationLoop? paw) => paw!.gameObject.activeSelf;

    /// <summary>Asserts the spotlight is open over <paramref name="target"/>.</summary>
    public void AssertSpotlightOn(Component target)
    {
        // Scale is not checked, so this also passes while the spotlight is still narrowing. Tests
        // that care about the final size compare localScale themselves.
        Assert.True(SpotlightShown);
        Assert.Same(target.transform, Spotlight.Target);
        Assert.Equal(target.transform.position, DarknessImage.transform.position);
    }

    public void Dispose() => _frameContext.Dispose();

    private static Button Button(Component parent, string name, Vector2 at) => Button(parent.gameObject, name, at);

    /// <summary>
    /// Both anchors sit in one corner of the parent, so the position is an offset from that corner
    /// and the size stays 80 by 40. Distinct positions matter, because AssertSpotlightOn compares
    /// where the overlay lies.
    /// </summary>
    private static Button Button(GameObject parent, string name, Vector2 at)
    {
        var rect = parent.CreateUiChild(name);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = at;
        rect.sizeDelta = new Vector2(80f, 40f);
        var image = rect.gameObject.AddComponent<Image>();
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    private static ScaleAnimationLoop Paw(GameObject parent, Vector2 at)
    {
        var rect = parent.CreateUiChild("Paw");
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = at;
        var paw = rect.gameObject.AddComponent<ScaleAnimationLoop>();
        // Paws begin inactive, so finding one active means that a tutorial or the card switched it
        // on.
        rect.gameObject.SetActive(false);
        return paw;
    }
}
