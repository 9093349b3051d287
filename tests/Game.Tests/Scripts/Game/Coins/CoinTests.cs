/*
 * Runs collectible coins against a player in a headless world and checks contact, payment,
 * animation and reuse. The constructor puts the coin at the origin and the player ten units away,
 * then runs a frame, so each test decides when they first touch. MovePlayer shifts the player's
 * parent and runs frames so that the contact is noticed, after which the tests read the wallet and
 * the coin's own state. The test of a coin's worth builds a second world with a real Wallet in
 * place of the counting one.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Game.Tests.Scripts.SaveServices;
using Game.Coins;
using Game.Player;
using SaveServices.PlayerData;
using Tunewick;

namespace CatCup.Game.Tests.Scripts.Game.Coins;

public sealed class CoinTests
{
    private readonly HeadlessRunner _run = new();
    private readonly CountingWallet _wallet = new();
    private readonly PlayerBehaviour _player;
    private readonly CollectibleCoin _coin;

    public CoinTests()
    {
        _player = MakePlayer(_run.World, _wallet, new Vector3(10f, 0f, 0f));
        _coin = MakeCoin(_run.World, Vector3.Zero);
        _run.RunFrames(1);
    }

    [Fact]
    public void A_coin_touched_twice_adds_one_coin_and_flies_off_then_hides()
    {
        // The player touches, leaves and touches again, so the second contact meets a coin that is
        // already collected.
        MovePlayer(Vector3.Zero);
        MovePlayer(new Vector3(10f, 0f, 0f));
        MovePlayer(Vector3.Zero);

        Assert.Equal(1, _wallet.LevelCoins);
        Assert.True(_coin.IsCollected);

        // Gives the flight time to end: the model has then reached FlyAwayZ and shrunk to nothing,
        // and its container is switched off.
        _run.RunSeconds(0.7f);
        Assert.False(_coin._modelContainer!.activeSelf);
        Assert.Equal(CollectibleCoin.FlyAwayZ, _coin._model!.transform.localPosition.Z, 3);
        Assert.Equal(0f, _coin._model.transform.localScale.X, 3);
    }

    [Fact]
    public void A_collider_without_a_player_does_not_collect()
    {
        // This object has a collider and a kinematic Rigidbody like the player's cat, but no
        // PlayerBehaviour, so the contact alone must not pay.
        var stranger = _run.World.CreateGameObject("Lane");
        stranger.AddComponent<BoxCollider>();
        stranger.AddComponent<Rigidbody>().isKinematic = true;
        stranger.transform.position = Vector3.Zero;
        _run.RunFrames(3);

        Assert.Equal(0, _wallet.LevelCoins);
        Assert.False(_coin.IsCollected);
    }

    [Fact]
    public void Collection_plays_the_sound_and_effect_when_they_are_set()
    {
        var effect = _coin.gameObject.CreateChild("Sparkle").AddComponent<ParticleSystem>();
        // With playOnAwake off, the effect is expected to play because of the collection.
        effect.playOnAwake = false;
        effect.loop = false;
        _coin._collectVFX = effect;

        MovePlayer(Vector3.Zero);

        Assert.True(effect.isPlaying);
        Assert.Equal(1, _wallet.LevelCoins);
    }

    [Fact]
    public void A_coin_handed_out_again_by_the_pool_is_visible_and_collectable_again()
    {
        MovePlayer(Vector3.Zero);
        _run.RunSeconds(0.7f);
        // The player steps away before the coin is reused, so that the last move makes a new
        // contact.
        MovePlayer(new Vector3(10f, 0f, 0f));

        // Switching the object off and on stands for its return to the pool and its next use. No
        // frame runs before the checks, so activation itself must restore the flag, container,
        // scale and position.
        _coin.gameObject.SetActive(false);
        _coin.gameObject.SetActive(true);
        Assert.False(_coin.IsCollected);
        Assert.True(_coin._modelContainer!.activeSelf);
        Assert.Equal(Vector3.One, _coin._model!.transform.localScale);
        Assert.Equal(0f, _coin._model.transform.localPosition.Z);

        MovePlayer(Vector3.Zero);
        // The wallet keeps its count over both uses: one coin from the first and one from the
        // second.
        Assert.Equal(2, _wallet.LevelCoins);
    }

    [Fact]
    public void Idle_spin_turns_the_container_once_per_loop_time_and_not_after_collection()
    {
        _coin._loopTime = 1f;
        _coin.StartIdleAnimation();
        _run.RunSeconds(0.25f);
        var quarter = _coin._modelContainer!.transform.localRotation;
        // A quarter of the one-second loop is a quarter turn, 360 × 0.25 = 90 degrees about z,
        // compared in whole degrees.
        Assert.Equal(90f, QuaternionEx.ToEuler(quarter).Z, 0);

        MovePlayer(Vector3.Zero);
        _run.RunSeconds(0.7f);
        // Asking for the idle spin after collection must leave the container hidden.
        _coin.StartIdleAnimation();
        Assert.False(_coin._modelContainer.activeSelf);
    }

    /// <summary>
    /// The expected values fit difficulty × (1 + 0.1 × (songId - 1)): song 3 at difficulty 2 gives
    /// 2 × 1.2 = 2.4, and song 11 at difficulty 1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1f, 1.1f)]
    [InlineData(3, 2f, 2.4f)]
    [InlineData(11, 1f, 2f)]
    public void A_collected_coin_is_worth_the_value_of_the_song_being_played(int songId, float difficulty, float expected)
    {
        using var saves = new JournalingSaveService();
        var catalogue = Enumerable.Range(1, 12)
            .Select(id => new MusicInfo { Id = id, MusicDifficulty = new MusicDifficulty { Value = difficulty } })
            .ToArray();
        var progress = new PlayerDataMusicScore();
        progress.CreatePlayerDataMusics(catalogue);
        // The current song is set before the coin is touched, because its id and difficulty decide
        // the worth.
        progress.SetCurrentSongId(songId);
        var record = new PlayerDataShop();
        var wallet = new Wallet(record, saves, progress, new MusicCollectionService(new MusicDatabase(catalogue), progress));

        var run = new HeadlessRunner();
        // Coin and player both start at the origin, so they overlap without a move and two frames
        // are enough to collect.
        MakeCoin(run.World, Vector3.Zero);
        MakePlayer(run.World, wallet, Vector3.Zero);
        run.RunFrames(2);

        Assert.Equal(expected, wallet.CoinsCurrentLevel, 5);
        Assert.Equal(expected, record.CoinsOnCurrentLevel, 5);
        // Collecting updates the running total in the wallet and in the shop record, but must not
        // write a save.
        Assert.DoesNotContain(saves.Journal, line => line.StartsWith("save", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a cat with a collider under a "Mover" parent and initialises it before any frame
    /// runs. The position goes to the parent while the cat stays at its local origin, which is why
    /// MovePlayer moves the parent too.
    /// </summary>
    internal static PlayerBehaviour MakePlayer(World world, IWallet wallet, Vector3 position)
    {
        var parent = world.CreateGameObject("Mover");
        var cat = parent.CreateChild("Cat");
        cat.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1f, 0.8f);
        cat.AddComponent<Rigidbody>().isKinematic = true;
        var player = cat.AddComponent<PlayerBehaviour>();
        var clock = world.CreateGameObject("Clock").AddComponent<SongManager>();
        // The clock only serves Init here, so its song must not start by itself.
        clock.playOnAwake = false;
        player.Init(clock, wallet, new NoLives());
        parent.transform.position = position;
        return player;
    }

    /// <summary>
    /// Nests the model in a container because the two are animated apart: the container spins and
    /// is hidden, the model flies off and shrinks. Both fields are assigned after AddComponent,
    /// before the caller runs a frame.
    /// </summary>
    internal static CollectibleCoin MakeCoin(World world, Vector3 position)
    {
        var coinObject = world.CreateGameObject("Coin");
        coinObject.transform.position = position;
        coinObject.AddComponent<BoxCollider>().isTrigger = true;
        var container = coinObject.CreateChild("Container");
        var model = container.CreateChild("Model");
        model.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Cylinder(0.4f, 0.1f);
        model.AddComponent<MeshRenderer>();
        var coin = coinObject.AddComponent<CollectibleCoin>();
        coin._modelContainer = container;
        coin._model = model;
        return coin;
    }

    private void MovePlayer(Vector3 position)
    {
        _player.transform.parent!.position = position;
        _run.RunFrames(2);
    }
}
