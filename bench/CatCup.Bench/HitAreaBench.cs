/*
 * Measures a tap-to-play song played by scripted key presses, and passes only if the second play
 * allocates nothing in play and both plays hit all notes. Run creates one Stage and calls Play
 * twice, so pools filled by the first play serve the second. Stage builds the chart, the note
 * templates, the lanes and the counters in its constructor. Play then turns chart entries into key
 * presses and releases by song position, while hits come back through the track manager's event
 * into OnHit.
 */
using System.Diagnostics;
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// Tap-to-play headless: a 3-minute song with 1,000 notes (taps, long presses, left swipes) on six lanes with
/// hit areas, keys S D F J K L and arrows, pooled tap effects, a sustain effect and the combo and score counters,
/// played by a scripted perfect player that presses each lane's key at the note's time. Reports bytes allocated
/// per frame over a whole play after a first play (target 0), time per frame and the notes hit.
/// </summary>
public sealed class HitAreaBench : IBenchmark
{
    private const float SongSeconds = 180f;
    private const int NoteCount = 1000;
    private const int Lanes = 6;
    private const float Delta = 1f / 60f;
    private const float LongLength = 0.5f;

    /// <summary>
    /// Indexed by lane; the order must match the key mapping given to the keyboard handler and the
    /// note names given to the lanes.
    /// </summary>
    private static readonly KeyCode[] LaneKeys = [KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L];

    public string Name => "hitareas";

    public string Description => "3-minute song, 1,000 notes, 6 lanes with hit areas and a perfect keyboard player: bytes and ns per frame (args: [trace])";

    public int Run(string[] args)
    {
        var trace = args.Length > 0 && args[0] == "trace";
        using var stage = new Stage();

        stage.Play(trace: false, out var firstFrames);
        // Copied now because the next play resets the count.
        var firstHits = stage.Hits;
        var effects = stage.Effects.Effects.Count;

        // The second collection reclaims what the finalizers released, so the timed play starts
        // from a settled heap.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two figures: bytes starts after PlaySong inside Play, while total also covers that start
        // call and Play's own release table.
        var bytes = stage.Play(trace, out var frames);
        watch.Stop();
        var total = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine(FormattableString.Invariant(
            $"hit areas: first play {firstFrames} frames, {firstHits} of {NoteCount} notes hit ({stage.HitsByAction[0]} taps, {stage.HitsByAction[1]} long, {stage.HitsByAction[2]} swipes), {effects} tap effects pooled"));
        Console.WriteLine(FormattableString.Invariant(
            $"hit areas: second play {frames} frames, {watch.Elapsed.TotalNanoseconds / frames:F0} ns/frame, {bytes / (double)frames:F2} bytes/frame in play ({total} bytes with the start), {stage.Hits} of {NoteCount} notes hit, score {stage.Stats.score}"));
        // The two hit counts are part of the verdict, since a play that misses notes would skip
        // work and make zero bytes meaningless.
        return bytes == 0 && stage.Hits == NoteCount && firstHits == NoteCount ? 0 : 1;
    }

    private sealed class Stage : IDisposable
    {
        private readonly HeadlessRunner _runner = new();
        private readonly AudioSystem _audio;
        private readonly (float Time, int Lane, Note.NoteAction Action)[] _chart;

        public Stage()
        {
            var device = new SimulatedAudioDevice();
            _audio = new AudioSystem(device, _runner.Clock);
            var world = _runner.World;
            world.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(device));

            (Item, _chart) = MakeSong();
            var templates = new NotePrefabMapping { ignoreName = true };
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Tap", Note.NoteAction.Tap), poolSize = 10 });
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Long", Note.NoteAction.LongPress), poolSize = 4 });
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Swipe", Note.NoteAction.Swipe), poolSize = 4 });
            // The octave selects the template: MakeSong writes 5 for long presses and 6 for
            // swipes, matching entries 1 and 2 of the prefab list. Taps use octave 4, which has no
            // mapping entry.
            templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 1, noteOctave = 5 });
            templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 2, noteOctave = 6 });
            // Octaves are ignored when choosing a lane, because here they tell the note's kind; a
            // long C and a tapped C must reach the same lane.
            var laneRules = new MidiTrackMapping { ignoreOctave = true };

            using (world.DeferActivation())
            {
                var root = world.CreateGameObject("Rhythm");
                Song = root.AddComponent<SongManager>();
                // The song must wait for Play, which starts it explicitly.
                Song.playOnAwake = false;
                Song.audioSource = _audio.CreateSource("song");
                Tracks = root.AddComponent<TrackManager>();
                Tracks.midiTracksMapping = laneRules;
                Tracks.beatSize = 1f;
                Stats = root.AddComponent<StatsSystem>();
                Combo = root.AddComponent<ComboSystem>();
                Effects = root.AddComponent<TapEffectPool>();
                Effects.poolSize = 4;
                Effects.effects = EffectTemplate(world);
                var keys = root.AddComponent<KeyboardInputHandler>();
                // Same order as LaneKeys, so entry i belongs to lane i.
                keys.keyMapping.values.AddRange(["s", "d", "f", "j", "k", "l"]);
                (keys.up, keys.down, keys.left, keys.right) = (KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow);
                // Not below the lanes' parent: a lane's index is its place among its siblings.
                var sustain = world.CreateGameObject("Sustain");
                sustain.AddComponent<ParticleSystem>().playOnAwake = false;
                var sustainEffect = sustain.AddComponent<NoteEffect>();
                var hit = AudioClip.Create("hit", 441, 1, 44100);

                for (var i = 0; i < Lanes; i++)
                {
                    laneRules.mapping.Add(new MidiTrackMapping.Track { noteTarget = SongItem.noteNameMapping[i], noteOctave = 4 });
                    // Lanes are the first children of the root and are made in order, so sibling
                    // index equals lane number. The boundary joins the same parent only after
                    // them.
                    var lane = world.CreateGameObject($"Lane {i}", root.transform);
                    lane.transform.localPosition = new Vector3(2f * i, 0f, 0f);
                    lane.AddComponent<AudioSourceComponent>().source = _audio.CreateSource($"hits {i}");
                    var line = lane.CreateChild("Line");
                    line.tag = "LineArea";
                    line.transform.localPosition = new Vector3(0f, 1.5f, 0f);
                    line.AddComponent<BoxCollider>().isTrigger = true;
                    line.AddComponent<Rigidbody>().isKinematic = true;
                    // One sustain effect is shared by all six lanes.
                    line.AddComponent<NoteArea>().sustainEffect = sustainEffect;
                    lane.AddComponent<Track>().lineArea = line.transform;
                }

                foreach (var entry in templates.notesPrefab)
                {
                    // Set on the templates before Init receives them; the three kinds share one
                    // clip.
                    entry.prefab!.GetComponent<Note>()!.hitSound = hit;
                }

                // Retires long notes once they have passed 3 units below the line.
                var boundary = world.CreateGameObject("Boundary", root.transform);
                boundary.transform.localPosition = new Vector3(3f, 20f, 0f);
                var box = boundary.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(12f, 40f, 4f);
                boundary.AddComponent<Rigidbody>().isKinematic = true;
                boundary.AddComponent<TargetBoundary>();
            }

            // The listener is attached once, here, and serves both plays; adding it in Play would
            // count second-play hits twice.
            Tracks.onNoteTriggered.AddListener(OnHit);
            Song.Init(Item, templates);
            // One frame passes before the first play, after the deferral has ended and the song
            // has been initialised.
            _runner.Step(Delta);
        }

        public SongItem Item { get; }

        public SongManager Song { get; }

        public TrackManager Tracks { get; }

        public StatsSystem Stats { get; }

        public ComboSystem Combo { get; }

        public TapEffectPool Effects { get; }

        public int Hits { get; private set; }

        /// <summary>Plays the song once with the perfect player; the bytes allocated after the start call.</summary>
        public long Play(bool trace, out int frames)
        {
            // Counts are per play, whereas the score and combo objects live as long as the stage.
            Hits = 0;
            Array.Clear(HitsByAction);
            Song.PlaySong(Item, 0);
            var input = _runner.Input;
            var next = 0;
            // A tap or long press takes one slot and a swipe two. The longest hold is 0.7 s and
            // notes come 0.176 s apart, so only a few entries wait at once and 16 suffice. A fixed
            // array also keeps the player from allocating in play.
            var releases = new (float At, KeyCode Key)[16];
            var pendingReleases = 0;
            frames = 0;
            // Read after the start call and the table above, so neither is counted in the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            while (Song.SongHasStarted)
            {
                var position = Song.songPosition;
                // Walking down makes the swap removal valid: the last entry moved into slot r has
                // already been checked in this pass. Releases come before presses, so a key due up
                // is freed before it can be pressed again.
                for (var r = pendingReleases - 1; r >= 0; r--)
                {
                    if (position >= releases[r].At)
                    {
                        input.Release(releases[r].Key);
                        releases[r] = releases[--pendingReleases];
                    }
                }

                // The chart is sorted by time, so one index suffices; the loop catches up when
                // several notes fall due in one frame.
                while (next < _chart.Length && position >= _chart[next].Time)
                {
                    var (time, lane, action) = _chart[next++];

                    input.Press(LaneKeys[lane]);
                    // A long press is held 0.2 s past its 0.5 s length. A swipe holds for three
                    // frames, leaving time for the arrow that follows a frame later. A tap lasts
                    // half a frame, so it is let go on the next one.
                    var hold = action switch
                    {
                        Note.NoteAction.LongPress => LongLength + 0.2f,
                        Note.NoteAction.Swipe => 3f * Delta,
                        _ => 0.5f * Delta,
                    };
                    releases[pendingReleases++] = (time + hold, LaneKeys[lane]);
                    if (action == Note.NoteAction.Swipe)
                    {
                        releases[pendingReleases++] = (time + hold, KeyCode.LeftArrow);
                    }
                }

                // The swipe's direction comes a frame after its lane key.
                if (next > 0 && _chart[next - 1].Action == Note.NoteAction.Swipe && position >= _chart[next - 1].Time + Delta)
                {
                    input.Press(KeyCode.LeftArrow);
                }

                var b0 = trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
                _runner.Step(Delta);
                frames++;

                // The stand-in player takes passed notes off the pending list, as the cat would.
                var pending = Tracks.NoteObjectList;
                // Drops notes from the front once they are a second past. The loop stops at the
                // first later note, so it relies on the list being in time order.
                while (pending.Count > 0 && pending[0].noteTime <= Song.songPosition - 1f)
                {
                    pending.RemoveAt(0);
                }

                if (trace)
                {
                    var d = GC.GetAllocatedBytesForCurrentThread() - b0;
                    // The lines printed here allocate within the span Play returns, so they raise
                    // its result; they appear only after a frame that allocated, so they cannot
                    // turn a clean play into a failing one.
                    if (d > 0)
                    {
                        Console.WriteLine(FormattableString.Invariant($"  frame {frames} (position {Song.songPosition:F2}): {d} bytes"));
                    }
                }
            }

            // Keys still held when the song ends are let go, and the step after this lets the
            // world see it, so the next play starts with them up.
            for (var r = 0; r < pendingReleases; r++)
            {
                input.Release(releases[r].Key);
            }

            input.Release(KeyCode.LeftArrow);
            _runner.Step(Delta);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Dispose() => _audio.Dispose();

        /// <summary>
        /// Indexed by the numeric value of the note's action, so a value of 6 or more would be out
        /// of range.
        /// </summary>
        public int[] HitsByAction { get; } = new int[6];

        /// <summary>
        /// Called by the track manager for a triggered note; combo goes up before the score is
        /// added.
        /// </summary>
        private void OnHit(Note note)
        {
            Hits++;
            HitsByAction[(int)note.action]++;
            Combo.AddCombo(1);
            Combo.AddScore(note.score);
        }

        /// <summary>
        /// Returns the song and the player's chart together; entry i of both describes the same
        /// note, so the key presses match what is spawned. The fixed seed repeats the same mix of
        /// actions on every run.
        /// </summary>
        private static (SongItem, (float, int, Note.NoteAction)[]) MakeSong()
        {
            var random = new Random(11);
            var item = new SongItem { name = "Hit-area bench song", bpm = 120, clip = AudioClip.Create("bench", (int)(SongSeconds * 1000), 1, 1000) };
            var chart = new (float, int, Note.NoteAction)[NoteCount];

            // Lane by lane round robin: 1.06 s between notes of one lane, room for a long press and its release.
            for (var i = 0; i < NoteCount; i++)
            {
                // The last note, number 999, falls at 2 + 175.824 = 177.824 s, inside the 180 s
                // clip.
                var time = 2f + (i * 0.176f);
                var lane = i % Lanes;
                var roll = random.Next(10);
                // Rolls 0 and 1 give a long press, 2 a swipe and 3 to 9 a tap, so about 20, 10 and
                // 70 percent.
                var action = roll < 2 ? Note.NoteAction.LongPress : roll < 3 ? Note.NoteAction.Swipe : Note.NoteAction.Tap;
                chart[i] = (time, lane, action);
                item.notes.Add(new SongItem.MidiNote
                {
                    noteName = SongItem.noteNameMapping[lane],
                    noteOctave = action switch { Note.NoteAction.LongPress => 5, Note.NoteAction.Swipe => 6, _ => 4 },
                    time = time,
                    noteLength = action == Note.NoteAction.LongPress ? LongLength : 0f,
                });
            }

            return (item, chart);
        }

        private static GameObject Template(World world, string name, Note.NoteAction action)
        {
            var template = world.CreateTemplate(name);
            template.tag = "Note";
            var collider = template.AddComponent<BoxCollider>();
            collider.isTrigger = true;
            collider.size = new Vector3(1f, 0.5f, 1f);
            var note = template.AddComponent<Note>();
            note.score = 10;
            note.action = action;
            // Left agrees with the arrow key the scripted player presses.
            note.swipeDirection = Note.SwipeDirection.Left;
            // Only long notes get a body: a sprite, registered as the target for the note's
            // length, with a trigger collider and detector of its own.
            if (action == Note.NoteAction.LongPress)
            {
                note.noteLengthSizeOffset = 0.5f;
                var body = template.CreateChild("Body");
                var sprite = body.AddComponent<SpriteRenderer>();
                sprite.size = new Vector2(0.8f, 0.2f);
                var bodyCollider = body.AddComponent<BoxCollider>();
                bodyCollider.isTrigger = true;
                bodyCollider.size = new Vector3(0.8f, 0.2f, 1f);
                body.AddComponent<LongNoteDetecter>();
                note.applyNoteLenghtTarget = sprite;
            }

            return template;
        }

        private static GameObject EffectTemplate(World world)
        {
            var template = world.CreateTemplate("Tap effect");
            var ps = template.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.duration = 0.2f;
            ps.rateOverTime = 0f;
            // With the rate at zero, the 8 particles of this burst are all that the effect emits,
            // and without looping it comes to an end.
            ps.bursts = [new ParticleBurst(0f, 8)];
            ps.startLifetime = 0.3f;
            // Asks for a callback when the particles stop, which gives the NoteEffect added below
            // a moment to react to.
            ps.stopAction = ParticleSystemStopAction.Callback;
            template.AddComponent<NoteEffect>();
            return template;
        }
    }
}
