/*
 * Checks that one CoinsRotateController turns the pooled coins together. The constructor adds a
 * coin template to the rig's note pools and hands the controller to the track manager, which
 * registers the coins when a song is initialised. The tests then play a song of coin notes and
 * follow RotationZ, CoinsEnabled and CoinTransforms as coins enter and leave the track.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Game.Tests.Tunewick;
using Game.Coins;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Scripts.Game.Coins;

public sealed class CoinsRotateControllerTests : IDisposable
{
    private const int CoinOctave = 2;
    private const int CoinPoolSize = 2;
    private readonly RhythmRig _rig;
    private CoinsRotateController _spin = null!;

    public CoinsRotateControllerTests()
    {
        // The callback assigns _spin while the rig is being built, so the pool and the controller
        // are in place before a test calls Init.
        _rig = new RhythmRig(configure: rig =>
        {
            var coinTemplate = rig.World.CreateTemplate("CoinNote");
            var note = coinTemplate.AddComponent<Note>();
            note.action = Note.NoteAction.Coin;
            coinTemplate.tag = "Note";
            var container = coinTemplate.CreateChild("Container");
            var coin = coinTemplate.AddComponent<CollectibleCoin>();
            coin._modelContainer = container;
            coin._model = container.CreateChild("Model");

            rig.Templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = coinTemplate, poolSize = CoinPoolSize });
            // The index has to point at the coin entry just appended to notesPrefab; notes of this
            // octave then come from that pool.
            rig.Templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 2, noteOctave = CoinOctave });
            _spin = rig.World.CreateGameObject("Coins").AddComponent<CoinsRotateController>();
            rig.Tracks._coinsRotateController = _spin;
        });
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Every_pooled_coin_is_registered_and_a_rebuilt_pool_replaces_them()
    {
        var song = MakeSong(20f, 120, N(0, 1f, octave: CoinOctave));
        _rig.Init(song);
        var first = _spin.CoinTransforms.ToArray();
        Assert.Equal(CoinPoolSize, first.Length);

        // Initialising again rebuilds the pool. The count must stay at 2, not grow to 4, and none
        // of the old transforms may remain registered.
        _rig.Song.InitTrackManager(song, _rig.Templates);
        Assert.Equal(CoinPoolSize, _spin.CoinTransforms.Count);
        Assert.Empty(_spin.CoinTransforms.Intersect(first));
    }

    [Fact]
    public void Coins_on_the_track_spin_together_at_250_degrees_per_second_of_game_time()
    {
        var song = MakeSong(20f, 120, N(0, 6f, octave: CoinOctave), N(1, 6f, octave: CoinOctave));
        _rig.Init(song);
        _rig.Song.PlaySong(song, 0);
        // Both coins are due at 6 s and already on the track at this point, which is what switches
        // the spin on.
        _rig.RunToPosition(1.05f);
        Assert.True(_spin.CoinsEnabled);

        var before = _spin.RotationZ;
        _rig.Runner.RunSeconds(1f);
        Assert.Equal(250f, _spin.RotationZ - before, 0);
        var expected = QuaternionEx.Euler(90f, 0f, _spin.RotationZ);
        // Inactive coins are left out. A dot product above 0.9999 allows a difference of about 1.6
        // degrees.
        Assert.All(_spin.CoinTransforms.Where(t => t.gameObject.activeInHierarchy), t => Assert.True(Quaternion.Dot(expected, t.rotation) > 0.9999f));

        // Frames go on at time scale 0 but game time does not, so the angle must be exactly the
        // same.
        _rig.World.Time.TimeScale = 0f;
        before = _spin.RotationZ;
        _rig.Runner.RunSeconds(0.5f);
        Assert.Equal(before, _spin.RotationZ);
    }

    [Fact]
    public void One_coin_leaving_the_track_keeps_the_others_spinning_until_the_last_leaves()
    {
        var song = MakeSong(20f, 120, N(0, 6f, octave: CoinOctave), N(1, 6f, octave: CoinOctave));
        _rig.Init(song);
        _rig.Song.PlaySong(song, 0);
        _rig.RunToPosition(1.05f);
        var onTrack = _rig.Tracks.NoteObjectList;
        Assert.Equal(2, onTrack.Count);

        // With two coins out, the first return leaves one, so the spin may stop only at the
        // second.
        _rig.Tracks.ResetNoteToPool(onTrack[0]);
        Assert.True(_spin.CoinsEnabled);

        _rig.Tracks.ResetNoteToPool(onTrack[1]);
        Assert.False(_spin.CoinsEnabled);
    }
}
