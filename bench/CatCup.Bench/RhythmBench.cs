/*
 * Measures the note track in two ways, as whole plays and as the spawner alone, each in both sync
 * modes. Every measurement builds its own Stage, which holds a headless world, a simulated audio
 * device, six lanes and a generated song. RunPlays steps the entire world through PlayToEnd, where
 * the physics boundary retires passed notes; RunSpawnAndPlace calls UpdateTrack directly and hands
 * notes back through TakeAndRetire. Both call PlaySong before reading the allocation counter, so
 * starting a play stays out of the figures. Any allocated byte in a judged pass makes the exit
 * code 1.
 */
using System.Diagnostics;
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using Tunewick;

namespace CatCup.Bench;

/// <summary>
/// A 3-minute song with 1,000 notes on six lanes played headless on the simulated DSP clock: a pooled
/// spawner with 5 s look-ahead, a boundary that retires passed notes and a stand-in player that takes each
/// note off the pending list at its time. Reports bytes allocated per frame over a whole play after a
/// first play (target 0), time per frame, and the time per frame of spawning and placement alone.
/// </summary>
public sealed class RhythmBench : IBenchmark
{
    private const float SongSeconds = 180f;
    private const int NoteCount = 1000;
    private const int Lanes = 6;
    private const float Delta = 1f / 60f;

    public string Name => "rhythm";

    public string Description => "3-minute song, 1,000 notes, 6 lanes headless: bytes and ns per frame, spawning+placement ns per frame (args: [trace])";

    public int Run(string[] args)
    {
        var trace = args.Length > 0 && args[0] == "trace";
        var ok = true;
        foreach (var mode in new[] { TrackManager.SyncMode.Track, TrackManager.SyncMode.IndividualNote })
        {
            // The &= operator does not short-circuit, so the remaining modes and the spawning test
            // still run and print after a failure.
            ok &= RunPlays(mode, trace);
        }

        ok &= RunSpawnAndPlace();
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Plays the song twice on one stage. The first play is only reported; the allocation verdict
    /// rests on the second, which reuses what the first one grew.
    /// </summary>
    private static bool RunPlays(TrackManager.SyncMode mode, bool trace)
    {
        using var stage = new Stage(mode);
        var song = stage.Song;

        // First play: the pool grows to the song's density and every lazily made table fills.
        song.PlaySong(stage.Item, 0);
        var firstBefore = GC.GetAllocatedBytesForCurrentThread();
        var firstFrames = stage.PlayToEnd(trace: false);
        var firstBytes = GC.GetAllocatedBytesForCurrentThread() - firstBefore;
        var poolAfterFirst = stage.Tracks.pooledNotes.Count;

        // Clears the first play's garbage, including what finalizers release, so that less
        // collection work is left for the timed play.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        song.PlaySong(stage.Item, 0);
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        var frames = stage.PlayToEnd(trace);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine(FormattableString.Invariant(
            $"play ({mode}): first play {firstFrames} frames, {firstBytes / 1024.0:F0} KiB while the pool grew to {poolAfterFirst} objects"));
        Console.WriteLine(FormattableString.Invariant(
            $"play ({mode}): second play {frames} frames, {watch.Elapsed.TotalNanoseconds / frames:F0} ns/frame, {bytes / (double)frames:F2} bytes/frame ({bytes} bytes), {stage.Taken} notes taken, pool {stage.Tracks.pooledNotes.Count}"));
        // Taken runs on across both plays, so it must reach 2 × 1,000 = 2,000. A single missed
        // note fails the mode even if nothing was allocated.
        return bytes == 0 && stage.Taken == 2 * NoteCount;
    }

    // Spawning and placement alone: the spawner driven frame by frame without the rest of the world.
    private static bool RunSpawnAndPlace()
    {
        var ok = true;
        foreach (var mode in new[] { TrackManager.SyncMode.Track, TrackManager.SyncMode.IndividualNote })
        {
            using var stage = new Stage(mode);
            var tracks = stage.Tracks;
            stage.Song.PlaySong(stage.Item, 0);
            var spb = stage.Song.secPerBeat;
            double total = 0;
            long bytes = 0;
            var frames = 0;
            // Both passes do the same work and overwrite the figures, so the numbers printed come
            // from the second, after the first has grown the pool.
            for (var pass = 0; pass < 2; pass++)
            {
                // A new play: fresh note copies, lanes cleared, every object back in the pool.
                stage.Song.StopSong(dontInvokeEvent: true);
                stage.Song.PlaySong(stage.Item, 0);
                var watch = new Stopwatch();
                var before = GC.GetAllocatedBytesForCurrentThread();
                frames = 0;
                // Starts at -1 to match the one-second Song.delay set by the stage. From there to
                // 180 s at 60 steps a second is about 10,860 frames.
                for (var position = -1f; position < SongSeconds; position += Delta)
                {
                    // The stopwatch runs only around UpdateTrack, while the byte count also covers
                    // taking and retiring notes.
                    watch.Start();
                    tracks.UpdateTrack(position, spb);
                    watch.Stop();
                    stage.TakeAndRetire(position);
                    frames++;
                }

                total = watch.Elapsed.TotalNanoseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Console.WriteLine(FormattableString.Invariant(
                $"spawn+place ({mode}): {total / frames:F0} ns/frame over {frames} frames, {bytes / (double)frames:F2} bytes/frame"));
            ok &= bytes == 0;
        }

        return ok;
    }

    /// <summary>
    /// A complete song set-up for one sync mode. It owns the audio system and must be disposed
    /// after use; one stage can play its song repeatedly.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        private readonly HeadlessRunner _runner = new();
        private readonly AudioSystem _audio;

        public Stage(TrackManager.SyncMode mode)
        {
            var device = new SimulatedAudioDevice();
            _audio = new AudioSystem(device, _runner.Clock);
            var world = _runner.World;
            // The pump is a system of the world, so the simulated device is driven by the steps of
            // the frame loop and not by real time.
            world.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(device));

            Item = MakeSong();
            var templates = new NotePrefabMapping { ignoreName = true };
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Tap", withBody: false), poolSize = 10 });
            templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Template(world, "Long", withBody: true), poolSize = 10 });
            // Index 1 is the second entry added above, the Long template. MakeSong gives octave 5
            // to long notes only, so the octave alone selects it, whatever the note name.
            templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 1, noteOctave = 5 });
            // The lanes below are mapped with octave 4, but long notes carry octave 5. Ignoring
            // the octave lets them share the lanes of the tap notes.
            var lanes = new MidiTrackMapping { ignoreOctave = true };

            // Components are added first and configured afterwards, so activation is held back
            // until the whole tree, including playOnAwake = false, is set up.
            using (world.DeferActivation())
            {
                var root = world.CreateGameObject("Rhythm");
                Song = root.AddComponent<SongManager>();
                Song.playOnAwake = false;
                Song.delay = 1f;
                Song.audioSource = _audio.CreateSource("song");
                Tracks = root.AddComponent<TrackManager>();
                Tracks.midiTracksMapping = lanes;
                Tracks.beatSize = 2f;
                Tracks.syncMode = mode;
                for (var i = 0; i < Lanes; i++)
                {
                    lanes.mapping.Add(new MidiTrackMapping.Track { noteTarget = SongItem.noteNameMapping[i], noteOctave = 4 });
                    var lane = world.CreateGameObject($"Lane {i}", root.transform);
                    lane.transform.localPosition = new Vector3(1.5f * i, 0f, 0f);
                    var line = lane.CreateChild("Line");
                    line.tag = "LineArea";
                    var track = lane.AddComponent<Track>();
                    track.lineArea = line.transform;
                }

                // Retires notes 6 units past the line.
                var boundary = world.CreateGameObject("Boundary", root.transform);
                boundary.transform.localPosition = new Vector3(4f, 20f, 0f);
                var box = boundary.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // Around the centre (4, 20) this spans x from -6 to 14, which covers the lanes at
                // 0 to 7.5, and y from -6 to 46. Notes leave through the lower edge, so moving the
                // box or changing its height shifts the point where they retire.
                box.size = new Vector3(20f, 52f, 4f);
                boundary.AddComponent<Rigidbody>().isKinematic = true;
                boundary.AddComponent<TargetBoundary>();
            }

            Song.Init(Item, templates);
        }

        public SongItem Item { get; }

        public SongManager Song { get; }

        public TrackManager Tracks { get; }

        /// <summary>
        /// Counts notes over the stage's whole life; starting another play does not reset it.
        /// </summary>
        public int Taken { get; private set; }

        /// <summary>Steps until the song has finished; returns the frames run.</summary>
        public int PlayToEnd(bool trace)
        {
            var frames = 0;
            while (Song.SongHasStarted)
            {
                // The reading is renewed each frame, after any trace line was printed, so printing
                // is not blamed on the next frame. It does enter the caller's total, but only once
                // a frame has already allocated.
                var b0 = trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
                _runner.Step(Delta);
                // The note only leaves the pending list here. It stays in the world until the
                // boundary retires it, so the physics path is part of the measurement.
                TakeAndRetire(Song.songPosition, retire: false);
                frames++;
                if (trace)
                {
                    var d = GC.GetAllocatedBytesForCurrentThread() - b0;
                    if (d > 0)
                    {
                        Console.WriteLine(FormattableString.Invariant($"  frame {frames} (position {Song.songPosition:F2}): {d} bytes"));
                    }
                }
            }

            return frames;
        }

        /// <summary>What the player does: takes each note off the pending list at its time (and retires it, without physics).</summary>
        public void TakeAndRetire(float position, bool retire = true)
        {
            var pending = Tracks.NoteObjectList;
            // Relies on the list being in time order, since only the first entry is checked. It
            // loops because several notes can fall due in one frame.
            while (pending.Count > 0 && pending[0].noteTime <= position)
            {
                var note = pending[0];
                pending.RemoveAt(0);
                Taken++;
                if (retire)
                {
                    Tracks.ResetNoteToPool(note);
                }
            }
        }

        public void Dispose() => _audio.Dispose();

        private static SongItem MakeSong()
        {
            // The fixed seed gives each stage the same notes, so the modes are compared on equal
            // work.
            var random = new Random(5);
            var item = new SongItem { name = "Bench song", bpm = 128, clip = AudioClip.Create("bench", (int)(SongSeconds * 44100), 1, 44100) };
            var spb = 60f / item.bpm;
            for (var i = 0; i < NoteCount; i++)
            {
                // Spreads the notes over 176 s and snaps them to half beats. At 128 bpm a beat
                // lasts 0.46875 s, so note 10 at 1.76 s is beat 3.75, which snaps to 4 and gives
                // 1.875 s. Neighbours can share a time: notes 2 and 3 both land on beat 1. Times
                // never decrease, and the last is about 175.8 s, inside the clip.
                var beat = MathF.Round((i * (SongSeconds - 4f) / NoteCount / spb) * 2f) / 2f;
                // About one note in eight is long and lasts exactly one beat; the others have
                // length zero.
                var isLong = random.Next(8) == 0;
                item.notes.Add(new SongItem.MidiNote
                {
                    noteName = SongItem.noteNameMapping[random.Next(Lanes)],
                    noteOctave = isLong ? 5 : 4,
                    time = beat * spb,
                    beatIndex = beat,
                    noteLength = isLong ? spb : 0f,
                    beatLengthIndex = isLong ? 1f : 0f,
                });
            }

            return item;
        }

        /// <summary>
        /// Builds a note template. With a body it becomes a long-press note whose child sprite is
        /// handed to the note as the target for its length, with a trigger and detector of its own.
        /// </summary>
        private static GameObject Template(World world, string name, bool withBody)
        {
            var template = world.CreateTemplate(name);
            template.tag = "Note";
            template.AddComponent<BoxCollider>().isTrigger = true;
            var note = template.AddComponent<Note>();
            note.score = 10;
            if (withBody)
            {
                note.action = Note.NoteAction.LongPress;
                var body = template.CreateChild("Body");
                var sprite = body.AddComponent<SpriteRenderer>();
                sprite.size = new Vector2(0.8f, 0.2f);
                body.AddComponent<BoxCollider>().isTrigger = true;
                body.AddComponent<LongNoteDetecter>();
                note.applyNoteLenghtTarget = sprite;
            }

            return template;
        }
    }
}
