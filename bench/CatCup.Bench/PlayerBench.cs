/*
 * Plays the same generated song in two separate levels and judges the second by its allocations
 * and misses. Run drives it: the Level constructor builds the lanes, note templates and spawner,
 * and Play steps the world, placing the cat before each step and comparing the player's state,
 * target and tween across it. Frames where one of these changed are busy, the others quiet, and
 * StateEntry sums the frames that entered a given state. BenchLives, LevelWallet and FixedShop
 * answer for the game's services, and BenchLives counts the misses that Run compares with the
 * planned ones.
 */
using System.Diagnostics;
using System.Numerics;
using CatCup.Content.Player;
using CatCup.Content.Shop;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using Game;
using Game.Player;
using Game.Player.PlayerStates;
using Tunewick;
using UI.Shop.Product;

namespace CatCup.Bench;

/// <summary>
/// The cat in its cup playing a 3-minute song headless: the built player template spawned by the spawner on five
/// lanes, 300 notes (taps, long-note slides, swipe rides over sparks), an autopilot that keeps the mover on the
/// target's lane but misses every 25th jump on purpose (the lives absorb it: slide-lose, then back on the next
/// platform), combo and score counters. A first level warms up; a second, fresh level (as after a scene reload)
/// is measured. Reports ns and bytes per frame, the bytes of frames without a state change and of the frames that
/// enter each state (<c>trace</c> lists every frame that allocates). Fails when the cat misses other than on
/// purpose, or when the frames that change state allocate anything but the level's first-use costs.
/// </summary>
public sealed class PlayerBench : IBenchmark
{
    private const float SongSeconds = 180f;
    private const int NoteCount = 300;
    private const int Lanes = 5;
    private const float Delta = 1f / 60f;

    public string Name => "player";

    public string Description => "3-minute song, 300 notes, the spawned cat hopping, sliding and riding: ns and bytes per frame";

    public int Run(string[] args)
    {
        // The warm level is disposed before the measured one is built, and its figures are
        // dropped; it runs the same code paths first so that one-time costs of the process fall
        // here.
        using (var warm = new Level())
        {
            warm.Play(out _, out _, out _);
        }

        using var level = new Level { Trace = args.Length > 0 && args[0] == "trace" };
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The watch spans the whole of Play, so ns/frame includes the autopilot, the bookkeeping
        // and, with trace, the console output. The byte counts leave the printing out, because
        // each frame reads the allocation counter afresh at its top.
        var watch = Stopwatch.StartNew();
        var frames = level.Play(out var quietBytes, out var busyBytes, out var busyFrames);
        watch.Stop();

        var quietFrames = frames - busyFrames;
        Console.WriteLine(FormattableString.Invariant(
            $"player: {frames} frames, {watch.Elapsed.TotalNanoseconds / frames:F0} ns/frame, {(quietBytes + busyBytes) / (double)frames:F1} bytes/frame"));
        Console.WriteLine(FormattableString.Invariant(
            $"player: {quietFrames} frames without a state change {quietBytes} bytes ({quietBytes / (double)Math.Max(1, quietFrames):F2}/frame); {busyFrames} frames that change state or target {busyBytes} bytes ({busyBytes / (double)Math.Max(1, busyFrames):F1}/frame)"));
        // These counts need not add up to the busy figures: a frame where just the tween changed,
        // or the target changed inside a ride, is busy without entering a state.
        Console.WriteLine("player: frames entering " + string.Join(", ", level.Entries.Select(e => FormattableString.Invariant(
            $"{e.Name} {e.Frames} ({e.Bytes} bytes; after {WarmUpSeconds:F0} s {e.SteadyFrames} frames, {e.SteadyBytes} bytes)"))));
        Console.WriteLine(FormattableString.Invariant(
            $"player: score {level.Stats.score}, max combo {level.Stats.maxCombo}, {level.Stats.missed} breaks, {level.Lives.Misses} misses ({level.PlannedMisses} on purpose)"));

        // The first seconds of a level pay for the scene's first uses (the song's start, the particle effects'
        // first buffers, the first wake of a pooled note or of the kept ride copy); after them a change of state costs nothing.
        var steady = level.Entries.Sum(e => e.SteadyBytes);
        // A state not entered after the warm-up would show zero steady bytes and pass unnoticed,
        // so each listed state must have been seen there at least once.
        var played = level.Entries.All(e => e.SteadyFrames > 0);
        // Misses must match the plan exactly: one more means the autopilot lost a platform, one
        // fewer means a planned miss did not come about.
        return played && steady == 0 && level.Lives.Misses == level.PlannedMisses && level.Stats.missed == 0 ? 0 : 1;
    }

    /// <summary>
    /// One playthrough: the constructor leaves the player ready, and Play then runs the song.
    /// Entries, Lives and PlannedMisses add up and are not reset, so a second reading needs a new
    /// Level.
    /// </summary>
    private sealed class Level : IDisposable
    {
        private readonly HeadlessRunner _runner = new();
        private readonly AudioSystem _audio;
        private readonly SongItem _song;
        private readonly PlayerSpawner _spawner;

        public Level()
        {
            var device = new SimulatedAudioDevice();
            _audio = new AudioSystem(device, _runner.Clock);
            var world = _runner.World;
            world.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(device));
            _song = MakeSong();

            var templates = new NotePrefabMapping { ignoreName = true };
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Tap", Note.NoteAction.Tap, body: false), poolSize = 12 });
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Long", Note.NoteAction.LongPress, body: true), poolSize = 6 });
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Swipe", Note.NoteAction.Swipe, body: false), poolSize = 4 });
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Spark", Note.NoteAction.Spark, body: false), poolSize = 8 });
            // The index is a position in the prefab list above, and the octave is the one MakeSong
            // writes: 5 for long notes, 6 for swipes, 7 for sparks. Taps use octave 4, which has
            // no entry. Reordering the list or changing an octave means changing both places.
            templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 1, noteOctave = 5 });
            templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 2, noteOctave = 6 });
            templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 3, noteOctave = 7 });
            var laneRules = new MidiTrackMapping { ignoreOctave = true };

            var products = Products.Build();
            var data = new PlayerDataShop();
            var player = PlayerTemplate.Build(world);
            FollowCamera camera;
            // Holds back activation until the block ends, so that components find the fields
            // assigned after AddComponent, and each other, already in place when they wake.
            using (world.DeferActivation())
            {
                var root = world.CreateGameObject("Rhythm");
                // Lanes run away from the camera along z.
                root.transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
                Song = root.AddComponent<SongManager>();
                // Play starts the song itself, so the frames before its loop do not use up any of
                // it.
                Song.playOnAwake = false;
                Song.audioSource = _audio.CreateSource("song");
                var tracks = root.AddComponent<TrackManager>();
                tracks.midiTracksMapping = laneRules;
                tracks.beatSize = 1f;
                Stats = root.AddComponent<StatsSystem>();
                root.AddComponent<ComboSystem>();
                for (var i = 0; i < Lanes; i++)
                {
                    // Lane i takes note name i from the same table that Add uses to write a lane
                    // into a note; with octaves ignored, the name alone brings a note back to its
                    // lane.
                    laneRules.mapping.Add(new MidiTrackMapping.Track { noteTarget = SongItem.noteNameMapping[i], noteOctave = 4 });
                    var lane = world.CreateGameObject($"Lane {i}", root.transform);
                    // Lane centres lie at x = 0, 2, 4, 6 and 8. The autopilot's planned miss
                    // depends on this spacing and on 4 being the middle.
                    lane.transform.localPosition = new Vector3(2f * i, 0f, 0f);
                    var line = lane.CreateChild("Line");
                    // The root's quarter turn maps local y to world z, so the line lies at z =
                    // 1.5, level with the spawn point.
                    line.transform.localPosition = new Vector3(0f, 1.5f, 0f);
                    lane.AddComponent<Track>().lineArea = line.transform;
                }

                // Retires notes once they have passed 1.5 units beyond the player, as the stage's boundary does.
                var boundary = world.CreateGameObject("Boundary", root.transform);
                // Centred at 20 and 40 long, the box covers 0 to 40 along the lanes, so its near
                // edge is 1.5 behind the player's 1.5. Its width of 14 about x = 4 reaches from -3
                // to 11, past the outer lanes at 0 and 8.
                boundary.transform.localPosition = new Vector3(4f, 20f, 0f);
                var box = boundary.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(14f, 40f, 4f);
                boundary.AddComponent<Rigidbody>().isKinematic = true;
                boundary.AddComponent<TargetBoundary>();

                camera = world.CreateGameObject("Camera").AddComponent<FollowCamera>();
                var spawn = world.CreateGameObject("Spawn").transform;
                spawn.position = new Vector3(4f, 0f, 1.5f);
                _spawner = world.CreateGameObject("Spawner").AddComponent<PlayerSpawner>();
                _spawner._playerMainTemplate = player;
                _spawner._productDatabase = products;
                _spawner._playerSpawnPoint = spawn;
            }

            Song.Init(_song, templates);
            _spawner.Construct(data, new FixedShop(products), new LevelWallet(), Song, camera, Lives, new GlobalRandom(5));
            // One step lets the spawned player settle in before Play, which reads PlayerMain and
            // its parts without checking for null.
            _runner.Step(Delta);
        }

        public SongManager Song { get; }

        public StatsSystem Stats { get; }

        public BenchLives Lives { get; } = new();

        public bool Trace { get; set; }

        /// <summary>Frames that entered each state: count, bytes, and the bytes of the first of them.</summary>
        public StateEntry[] Entries { get; } =
            [new(typeof(PlayerStateJump)), new(typeof(PlayerStateSlide)), new(typeof(PlayerStateRide)), new(typeof(PlayerStateSlideLose))];

        public int PlannedMisses { get; private set; }

        /// <summary>Plays the song through; bytes of quiet frames and of frames in which the state changed.</summary>
        public int Play(out long quietBytes, out long busyBytes, out int busyFrames)
        {
            var behaviour = _spawner.PlayerMain!.PlayerBehaviour!;
            var mover = _spawner.PlayerMain.PlayerMover!.transform;
            // Must leave SongHasStarted set, since the loop below tests it before the first step
            // and would otherwise return 0 frames.
            Song.PlaySong();
            quietBytes = busyBytes = 0;
            busyFrames = 0;
            var frames = 0;
            Note? lastTarget = null;
            var targets = 0;
            var missing = false;
            while (Song.SongHasStarted)
            {
                // Read before the autopilot acts, so the frame's bytes cover the autopilot as well
                // as the step.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var state = behaviour.CurrentState;
                var target = behaviour.CurrentNoteTarget;
                var tween = behaviour.Tween1;

                // The autopilot: on the target's lane before it arrives, or two lanes off for a planned miss.
                if (target != null)
                {
                    // The miss is decided once, on the frame a new target first appears; the
                    // choice then holds for as long as that target does.
                    if (!ReferenceEquals(target, lastTarget))
                    {
                        lastTarget = target;
                        targets++;
                        // The count runs over targets of every kind, so a miss is planned at
                        // number 25, 50 and so on only if that target is a tap met while jumping.
                        // Otherwise the turn is skipped, not carried to the next target.
                        missing = state is PlayerStateJump && target.action == Note.NoteAction.Tap && targets % MissEvery == 0;
                        PlannedMisses += missing ? 1 : 0;
                    }

                    var x = target.transform.position.X;
                    // Once the miss has landed, back on course at once: one miss per plan.
                    if (missing && state is not PlayerStateSlideLose)
                    {
                        // Shifts by 4, which is two lanes, towards the side that has room: x = 6
                        // becomes 2 and x = 2 becomes 6. The result stays within 0 to 8.
                        x += x >= 4f ? -4f : 4f;
                    }

                    var position = mover.position;
                    // Changes X alone, leaving height and depth to the player's own movement, and
                    // does so before the step so that this frame already sees the new lane.
                    mover.position = position with { X = x };
                }

                _runner.Step(Delta);
                frames++;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var now = behaviour.CurrentState;
                // The tween is compared too, so a frame that merely swaps it is not held against
                // the quiet frames.
                if (state != now || target != behaviour.CurrentNoteTarget || tween != behaviour.Tween1)
                {
                    busyBytes += bytes;
                    busyFrames++;
                    // A jump re-enters its own state with a new target; the ride and slide-lose change target inside.
                    if (state != now || (now is PlayerStateJump && target != behaviour.CurrentNoteTarget))
                    {
                        foreach (var entry in Entries)
                        {
                            // Matches the exact type, so a state without an entry of its own still
                            // counts as busy but appears in no entry.
                            if (entry.State == now?.GetType())
                            {
                                // The position is read after the step, so a frame that crosses the
                                // ten-second mark already counts as steady.
                                entry.Count(bytes, Song.songPosition >= WarmUpSeconds);
                            }
                        }
                    }

                    if (Trace)
                    {
                        Console.WriteLine(FormattableString.Invariant($"  frame {frames} at {Song.songPosition:F2}: {behaviour.CurrentState?.GetType().Name} to {behaviour.CurrentNoteTarget?.noteTime:F2} {behaviour.CurrentNoteTarget?.action}, {bytes} bytes"));
                    }
                }
                else
                {
                    quietBytes += bytes;
                    if (bytes > 0 && Trace)
                    {
                        Console.WriteLine(FormattableString.Invariant($"  frame {frames} at {Song.songPosition:F2}: {bytes} bytes in {behaviour.CurrentState?.GetType().Name}, trail {behaviour.ParticleSystemSpawner?.IsSpawning}"));
                    }
                }
            }

            return frames;
        }

        public void Dispose() => _audio.Dispose();

        private static SongItem MakeSong()
        {
            // At 1000 samples a second the 180-second clip needs just 180,000 samples, which keeps
            // building a level cheap.
            var item = new SongItem { name = "Player bench song", bpm = 120, clip = AudioClip.Create("bench", (int)(SongSeconds * 1000), 1, 1000) };
            var time = 2f;
            var lane = 2;
            // The fixed seed gives the warm and the measured level the same notes. The order of
            // the draws matters as well: swapping the roll and the lane draw would produce another
            // song.
            var random = new Random(5);
            var count = 0;
            while (count < NoteCount)
            {
                // Of the ten rolls, 0 and 1 give a long note, 2 a ride and 3 to 9 a tap. On
                // average ten rolls yield 12 notes in 6.25 s, so 300 notes take about 156 s and
                // fit the clip.
                var roll = random.Next(10);
                // The upper bound of Next is exclusive, so the lane moves by -1, 0 or 1, and the
                // clamp holds it within 0 to 4. Neighbouring notes are therefore at most one lane
                // apart.
                lane = Math.Clamp(lane + random.Next(-1, 2), 0, Lanes - 1);
                if (roll < 2)
                {
                    // The note lasts 0.5 s of the 1 s it is given, leaving half a second before
                    // the next one.
                    Add(item, lane, time, 5, 0.5f);
                    time += 1f;
                    count++;
                }
                else if (roll < 3)
                {
                    // A ride over two sparks on its lane, ended by the next note.
                    Add(item, lane, time, 6, 0f);
                    Add(item, lane, time + 0.25f, 7, 0f);
                    Add(item, lane, time + 0.5f, 7, 0f);
                    time += 0.75f;
                    // A ride adds three notes at once, so the song can end with up to 302 notes:
                    // from 299, one ride overshoots by two.
                    count += 3;
                }
                else
                {
                    Add(item, lane, time, 4, 0f);
                    time += 0.5f;
                    count++;
                }
            }

            return item;
        }

        private static void Add(SongItem item, int lane, float time, int octave, float length) =>
            item.notes.Add(new SongItem.MidiNote { noteName = SongItem.noteNameMapping[lane], noteOctave = octave, time = time, noteLength = length });

        private static GameObject Template(World world, string name, Note.NoteAction action, bool body)
        {
            var template = world.CreateTemplate(name);
            template.tag = "Note";
            var collider = template.AddComponent<BoxCollider>();
            collider.isTrigger = true;
            collider.size = new Vector3(1f, 0.5f, 1f);
            var note = template.AddComponent<Note>();
            note.action = action;
            note.score = 10;
            if (body)
            {
                // The long note's body is a child with its own trigger and detecter, separate from
                // the head's collider, and its sprite is handed to the note as the target for the
                // note length.
                var child = template.CreateChild("Body");
                var sprite = child.AddComponent<SpriteRenderer>();
                sprite.size = new Vector2(0.8f, 0.2f);
                child.AddComponent<BoxCollider>().isTrigger = true;
                child.AddComponent<LongNoteDetecter>();
                note.applyNoteLenghtTarget = sprite;
            }

            return template;
        }
    }

    private const int MissEvery = 25;

    /// <summary>
    /// Measured in song position within the measured level, apart from the whole level played
    /// beforehand: a new level pays its own first-use costs again.
    /// </summary>
    private const float WarmUpSeconds = 10f;

    private sealed class StateEntry(Type state)
    {
        public Type State => state;

        /// <summary>
        /// Turns PlayerStateSlideLose into SlideLose for the report.
        /// </summary>
        public string Name => state.Name.Replace("PlayerState", string.Empty, StringComparison.Ordinal);

        public int Frames { get; private set; }

        public long Bytes { get; private set; }

        /// <summary>Bytes of the frames after the warm-up.</summary>
        public long SteadyBytes { get; private set; }

        public int SteadyFrames { get; private set; }

        /// <summary>
        /// Steady frames are added to both pairs of totals, so the steady figures are a part of
        /// Frames and Bytes, not an addition to them.
        /// </summary>
        public void Count(long bytes, bool steady)
        {
            Frames++;
            Bytes += bytes;
            if (steady)
            {
                SteadyFrames++;
                SteadyBytes += bytes;
            }
        }
    }

    /// <summary>
    /// Lives that do not run out: each loss is counted and granted while RemainingLives stays at 3,
    /// so planned misses cannot end the song early.
    /// </summary>
    private sealed class BenchLives : IPlayerLives
    {
        public int Misses { get; private set; }

        public bool LifeIsAvailable => true;

        public int RemainingLives => 3;

        /// <summary>
        /// The empty accessors satisfy the interface without keeping the handlers, so subscribers
        /// hear nothing and no delegate list is allocated.
        /// </summary>
        public event Action<int>? StartImmortal { add { } remove { } }

        public event Action? EndImmortal { add { } remove { } }

        public event Action<int>? SecondsLeft { add { } remove { } }

        public void ResetHealth()
        {
        }

        public void UnPauseTimerImmortal()
        {
        }

        public void PauseTimerImmortal()
        {
        }

        public bool TryReduceLive()
        {
            Misses++;
            return true;
        }
    }

    /// <summary>
    /// Refuses payments and drops stars and ordinary coins; just the current level's coins are
    /// counted, because those are collected during play.
    /// </summary>
    private sealed class LevelWallet : IWallet
    {
        public float Coins => 0f;

        public int Stars => 0;

        public float CoinsCurrentLevel { get; private set; }

        public event Action? CoinsChanged { add { } remove { } }

        public event Action? StarsChanged { add { } remove { } }

        public event Action? CoinsCurrentLevelChanged { add { } remove { } }

        public bool TryPayCoins(int coin) => false;

        public bool TryPayStars(int coin) => false;

        public void AddCoins(float count)
        {
        }

        public void AddStars(int count)
        {
        }

        public void AddCoinCurrentLevel() => CoinsCurrentLevel++;

        public void ResetCoinsCurrentLevel() => CoinsCurrentLevel = 0f;
    }

    /// <summary>
    /// Serves the same product database that the spawner holds. Everything counts as bought, while
    /// buying and selecting are refused, so the choice of cat and cup cannot change through the
    /// shop during a run.
    /// </summary>
    private sealed class FixedShop(ProductDatabase products) : IShop
    {
        public Cat[] AllCats => products.Cats;

        /// <summary>
        /// The C in this name is a Cyrillic letter, as the interface member requires; retyped with
        /// a Latin C, it would no longer implement IShop.
        /// </summary>
        public Cup[] AllСups => products.Cups;

        public event Action? SelectedNewProduct { add { } remove { } }

        public bool TryBuy(string key, IWallet wallet, TypeProduct typeProduct) => false;

        public bool IsBought(string key) => true;

        public bool CanBuy(string key, TypeProduct typeProduct) => false;

        public Product[] GetAllProducts() => products.AllProducts;

        public Product? GetProductByKey(string key, TypeProduct typeProduct) => null;

        public bool TrySelect(string key, TypeProduct typeProduct) => false;
    }
}
