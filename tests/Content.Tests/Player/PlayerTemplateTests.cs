/*
 * Builds the player from its template in a headless world and checks what the spawner, the shop
 * and the animations do to it. Each test creates a Stage, which assembles the song, camera, spawn
 * point and spawner, injects the services and runs one step, so the player exists when the
 * constructor returns. Tests then act through the shop, the player's facade or its animation
 * controller, and run frames where the effect needs time. Results are read from transforms,
 * materials and active flags, or from a software-rendered picture where visibility is the point.
 */
using System.Numerics;
using CatCup.Content.Player;
using CatCup.Content.Scenes;
using CatCup.Content.Shop;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using Game;
using Game.Player;
using Tunewick;
using UI.Shop.Product;

namespace CatCup.Content.Tests.Player;

public class PlayerTemplateTests
{
    /// <summary>
    /// Stands in for the real shop with fixed answers: everything is owned and nothing can be
    /// bought. Only selection has an effect, and it accepts any key without looking it up.
    /// </summary>
    private sealed class SelectingShop(PlayerDataShop data, ProductDatabase products) : IShop
    {
        public Cat[] AllCats => products.Cats;

        /// <summary>
        /// The letter after "All" is a Cyrillic С; the same name typed with a Latin C is a
        /// different identifier.
        /// </summary>
        public Cup[] AllСups => products.Cups;

        public event Action? SelectedNewProduct;

        public bool TryBuy(string key, IWallet wallet, TypeProduct typeProduct) => false;

        public bool IsBought(string key) => true;

        public bool CanBuy(string key, TypeProduct typeProduct) => true;

        public Product[] GetAllProducts() => products.AllProducts;

        public Product? GetProductByKey(string key, TypeProduct typeProduct) => null;

        public bool TrySelect(string key, TypeProduct typeProduct)
        {
            if (typeProduct == TypeProduct.Cat)
            {
                data.SelectedCat = key;
            }
            else
            {
                data.SelectedCup = key;
            }

            // Raised after the key is stored, because a listener that reads the saved selection
            // would otherwise still see the old product.
            SelectedNewProduct?.Invoke();
            return true;
        }
    }

    private sealed class Stage
    {
        /// <summary>
        /// Order matters here: the template comes first, then the scene objects with their fields,
        /// then the injected services, and last the step. Runner is a property initializer and so
        /// runs before this body, which makes World usable from the first line.
        /// </summary>
        public Stage(PlayerDataShop? data = null, GlobalRandom? random = null)
        {
            Data = data ?? new PlayerDataShop();
            // Inside this class the bare name Products means the property, so the builder has to
            // be written with its full name.
            Products = global::CatCup.Content.Shop.Products.Build();
            Shop = new SelectingShop(Data, Products);
            var template = PlayerTemplate.Build(World);
            // Holds back activation until the block ends, so the components wake with playOnAwake
            // already off and the spawner's template, products and spawn point already set.
            using (World.DeferActivation())
            {
                var song = World.CreateGameObject("Song");
                SongManager = song.AddComponent<SongManager>();
                SongManager.playOnAwake = false;
                song.AddComponent<TrackManager>();
                Camera = World.CreateGameObject("Camera").AddComponent<FollowCamera>();
                SpawnPoint = World.CreateGameObject("SpawnPoint").transform;
                // A point away from the origin, so a player left at the default position fails the
                // placement test.
                SpawnPoint.position = new Vector3(2f, 0f, 1.5f);
                Spawner = World.CreateGameObject("Spawner").AddComponent<PlayerSpawner>();
                Spawner._playerMainTemplate = template;
                Spawner._productDatabase = Products;
                Spawner._playerSpawnPoint = SpawnPoint;
            }

            SongManager.Init(null, null);
            Spawner.Construct(Data, Shop, Wallet, SongManager, Camera, new NoLives(), random ?? new GlobalRandom(1));
            Runner.Step();
        }

        public HeadlessRunner Runner { get; } = new();

        public World World => Runner.World;

        public PlayerDataShop Data { get; }

        public ProductDatabase Products { get; }

        public SelectingShop Shop { get; }

        public CountingWallet Wallet { get; } = new();

        public SongManager SongManager { get; }

        public FollowCamera Camera { get; }

        public Transform SpawnPoint { get; }

        public PlayerSpawner Spawner { get; }

        /// <summary>
        /// Has a value only once the spawner has made its copy; the null-forgiving operator merely
        /// silences the compiler.
        /// </summary>
        public PlayerMain Player => Spawner.PlayerMain!;

        public PlayerView View => Player.PlayerView!;
    }

    [Fact]
    public void The_spawner_places_a_wired_active_player_at_the_spawn_point_and_the_camera_follows_it()
    {
        var stage = new Stage();

        Assert.True(stage.Player.gameObject.activeInHierarchy);
        Assert.Equal(stage.SpawnPoint.position, stage.Player.transform.position);
        Assert.Same(stage.SongManager, stage.Player.SongManager);
        Assert.Same(stage.View.transform, stage.Camera.Follow);
        // The copy is its own: its parts point inside it, not at the template.
        Assert.True(stage.View.transform.IsChildOf(stage.Player.transform));
        Assert.True(stage.Player.PlayerBehaviour!.transform.IsChildOf(stage.Player.PlayerMover!.transform));
        Assert.True(stage.View._eyesMeshs.idle!.transform.IsChildOf(stage.Player.transform));
    }

    [Fact]
    public void The_spawned_cat_draws_its_spins_from_the_generator_the_scope_gives_the_spawner()
    {
        // The copy is made after the scene was injected; a generator of its own would spin it unseeded.
        var stage = new Stage(random: new GlobalRandom(5));
        // A second generator with the same seed is drawn in step with the player's. One extra or
        // missing draw on either side shifts the sequence and the directions stop matching.
        var expected = new GlobalRandom(5);

        // A spin has only two outcomes, so a single match would prove little; eight in a row make
        // a coincidence unlikely.
        for (var i = 0; i < 8; i++)
        {
            stage.Player.PlayerBehaviour!.RotatePlayer(1f);

            var spin = Assert.IsType<CatCup.Engine.Tweening.RotateByTween>(stage.Player.PlayerBehaviour.Tween1);
            // A negative draw means a turn of -360 degrees, while zero or a positive one means
            // +360.
            Assert.Equal(expected.Range(-2, 2) < 0 ? -360f : 360f, spin.Degrees);
        }
    }

    [Fact]
    public void Selecting_a_new_cat_in_the_shop_reskins_cat_cup_and_eyes_at_once()
    {
        var stage = new Stage();
        var ginger = stage.Products.Cats.Single(c => c.Key == "Ginger");
        var mint = stage.Products.Cups.Single(c => c.Key == "Mint_Cup");
        // Written straight into the data without raising the event. Selecting the cat afterwards
        // must therefore refresh the cup as well, from the saved key.
        stage.Data.SelectedCup = mint.Key;

        stage.Shop.TrySelect(ginger.Key, TypeProduct.Cat);

        Assert.Equal(ginger.Materials, stage.View._catMesh!.sharedMaterials);
        Assert.Same(ginger.Mesh, stage.View._catMesh.sharedMesh);
        Assert.Equal(mint.Materials, stage.View._cupMesh!.sharedMaterials);
        var eyes = stage.View._eyesMeshs;
        Assert.Same(ginger.EyesMaterials.HappyMat, eyes.happy!.sharedMaterial);
        Assert.Same(ginger.EyesMaterials.IdleMat, eyes.idle!.sharedMaterial);
        Assert.Same(ginger.EyesMaterials.LaughtMat, eyes.laught!.sharedMaterial);
        Assert.Same(ginger.EyesMaterials.WinkMat, eyes.wink!.sharedMaterial);
    }

    [Fact]
    public void A_saved_skin_that_names_no_product_shows_the_first_one_with_a_warning()
    {
        // Capture starts before the stage is built, because the warning is logged while the player
        // is being set up.
        using var log = LogCapture.Start();
        var stage = new Stage(new PlayerDataShop { SelectedCat = "Removed_Cat" });

        Assert.Equal(stage.Products.Cats[0].Materials, stage.View._catMesh!.sharedMaterials);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Removed_Cat"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error || e.Exception != null);
    }

    [Fact]
    public void The_wings_show_and_hide_through_the_facade()
    {
        var stage = new Stage();
        // Stays installed until the test ends, so work that ShowWings spreads over frames can
        // continue while the runner advances.
        using var frameLoop = stage.World.Tasks.Install();
        var wings = stage.Player._wings!;
        Assert.False(wings.gameObject.activeSelf);

        stage.Player.ShowWings();
        stage.Runner.RunFrames(3);
        Assert.True(wings.gameObject.activeInHierarchy);

        stage.Player.HideWings();
        // No frames run in between: hiding takes effect within the call, whereas showing is given
        // three frames.
        Assert.False(wings.gameObject.activeSelf);
    }

    [Fact]
    public void The_cat_body_touching_a_coin_trigger_collects_it()
    {
        var stage = new Stage();
        var coin = stage.World.CreateGameObject("Coin");
        var trigger = coin.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        coin.AddComponent<Game.Coins.CollectibleCoin>();
        // Half a unit above the behaviour's position puts the coin inside the cat's body, so they
        // overlap without any movement.
        coin.transform.position = stage.Player.PlayerBehaviour!.transform.position + new Vector3(0f, 0.5f, 0f);

        stage.Runner.RunFrames(5);

        // Five frames have passed, yet the coin counts exactly once.
        Assert.Equal(1f, stage.Wallet.CoinsCurrentLevel);
    }

    [Fact]
    public void Turned_to_the_screen_the_cat_shows_the_camera_its_eyes_and_while_playing_its_back()
    {
        var stage = new Stage();
        var cameraObject = stage.World.CreateGameObject("Picture Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = WindowsScene.CameraFieldOfView;
        // Uses the game scene's own offset, pitch and field of view, so the picture shows the cat
        // from the angle a player sees.
        cameraObject.transform.SetLocalPositionAndRotation(stage.View.transform.position + WindowsScene.CameraOffset, QuaternionEx.Euler(WindowsScene.CameraPitch, 0f, 0f));
        var eyes = stage.Products.Cats[0].EyesMaterials.IdleMat!.color;

        Assert.Equal(0, EyePixels(stage.World, camera, eyes));

        stage.Player.RotateToScreen();
        stage.Runner.RunFrames(30);

        Assert.True(EyePixels(stage.World, camera, eyes) >= 4);
    }

    [Fact]
    public void The_jump_and_win_parameters_pose_the_cat_and_change_its_eyes()
    {
        var stage = new Stage();
        var body = stage.View._catMesh!.transform;
        var eyes = stage.View._eyesMeshs;
        var anim = stage.Player.PlayerBehaviour!._animController!;
        // Vectors are value types, so this is a snapshot that later animation cannot change.
        var rest = (body.localPosition, body.localScale);

        // The argument is progress through the jump: at 0.4 the cat is in the air, and at 1 it is
        // back at rest height with idle eyes.
        anim.PlayJumpAnim(0.4f);
        stage.Runner.RunFrames(1);
        Assert.True(body.localPosition.Y > rest.localPosition.Y + 0.05f, "the cat peeks out of the cup in the air");
        Assert.NotEqual(rest.localScale, body.localScale);
        Assert.Equal((true, false), (eyes.happy!.gameObject.activeSelf, eyes.idle!.gameObject.activeSelf));

        anim.PlayJumpAnim(1f);
        stage.Runner.RunFrames(1);
        Assert.Equal(rest.localPosition.Y, body.localPosition.Y, 3);
        Assert.True(eyes.idle.gameObject.activeSelf);

        anim.PlayWinAnim();
        // Twelve frames land in the hop and sixty more in the spin; changing the win clip's timing
        // means adjusting these counts.
        stage.Runner.RunFrames(12);
        Assert.True(eyes.laught!.gameObject.activeSelf);
        Assert.True(body.localPosition.Y > rest.localPosition.Y + 0.1f, "the cat hops");
        stage.Runner.RunFrames(60);
        Assert.True(QuaternionEx.Angle(Quaternion.Identity, body.localRotation) > 90f, "the cat spins round to the camera");

        // Waits for the clip to finish instead of counting frames, and fails to settle if it takes
        // over 200. The extra frame lets the next clip write its pose before it is measured.
        stage.Runner.RunUntil(() => stage.Player.PlayerBehaviour.GetComponent<Animator>()!.currentClipName != PlayerClips.Win, maxFrames: 200);
        stage.Runner.RunFrames(1);
        Assert.Equal(0f, QuaternionEx.Angle(Quaternion.Identity, body.localRotation), 1);
        Assert.True(eyes.idle.gameObject.activeSelf);
        Assert.False(eyes.laught.gameObject.activeSelf);
    }

    // Unlit eyes keep their exact colour on the picture.
    private static int EyePixels(World world, Camera camera, Color eyes)
    {
        var raster = new SoftwareRasterizer(120, 120);
        raster.DrawWorld(world, camera);
        var pixels = raster.GetPixels();
        var count = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Pixels are four bytes each, with colours scaled from 0-1 to 0-255. A channel of 0.5
            // gives 127.5 and accepts 125 to 130, which absorbs rounding; the alpha test skips
            // pixels where nothing was drawn.
            if (Math.Abs(pixels[i] - (eyes.r * 255f)) < 3 && Math.Abs(pixels[i + 1] - (eyes.g * 255f)) < 3 && Math.Abs(pixels[i + 2] - (eyes.b * 255f)) < 3 && pixels[i + 3] > 0)
            {
                count++;
            }
        }

        return count;
    }
}
