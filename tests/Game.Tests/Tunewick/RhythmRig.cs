/*
 * Builds a small rhythm game without a screen or sound card, for tests to drive frame by frame.
 * The constructor sets up the runner and simulated audio, then the note templates and mappings,
 * and lastly the stage, whose objects stay inactive until all their fields are set. A test then
 * calls Init with a song, starts it through Song.PlaySong, and moves time with Step or
 * RunToPosition. The static helpers N and MakeSong write charts in terms of lane numbers.
 * Disposing the rig disposes its audio system.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using Tunewick;
using static Tunewick.SongItem;

namespace CatCup.Game.Tests.Tunewick;

/// <summary>
/// A headless rhythm stage: a song manager and track manager on one object, lanes at x = 0, 2, 4 ... with a
/// hit line each, and note templates; the simulated audio device consumes frames in step with the clock.
/// Lane i takes the notes named <see cref="LaneNames"/>[i] in octave 4.
/// </summary>
internal sealed class RhythmRig : IDisposable
{
    /// <summary>
    /// The index is the lane number. There are six names, so N takes lanes 0 to 5 and no more than
    /// six lanes can be mapped; beyond that the array access throws.
    /// </summary>
    public static readonly NoteName[] LaneNames = [NoteName.C, NoteName.D, NoteName.E, NoteName.F, NoteName.G, NoteName.A];

    public RhythmRig(int lanes = 3, int mappedLanes = -1, Action<RhythmRig>? configure = null)
    {
        // The audio system is built from this runner's clock and the pump is added to its world,
        // so the runner has to come first.
        Runner = new HeadlessRunner();
        Device = new SimulatedAudioDevice();
        Audio = new AudioSystem(Device, Runner.Clock);
        World.AddSystem(FramePhase.EarlyUpdate, new SimulatedAudioPump(Device));

        Tap = MakeTemplate("Tap", Note.NoteAction.Tap, withBody: false);
        Long = MakeTemplate("Long", Note.NoteAction.LongPress, withBody: true);
        Templates = new NotePrefabMapping();
        // The order matters: Tap gets index 0 and Long index 1, which is the index the octave
        // mapping below refers to. The small pools let a test run out of idle notes quickly.
        Templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Tap, poolSize = 2 });
        Templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Long, poolSize = 1 });
        // Octave 5 notes are long ones.
        Templates.ignoreName = true;
        Templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 1, noteOctave = 5 });

        // Ignoring the octave lets a long note in octave 5 reach the same lane as a tap, although
        // the entries below say octave 4.
        LaneMapping = new MidiTrackMapping { ignoreOctave = true };
        // A negative mappedLanes maps every lane. A smaller count than lanes, such as 2 of 3,
        // leaves the last lane without a note name.
        for (var i = 0; i < (mappedLanes < 0 ? lanes : mappedLanes); i++)
        {
            LaneMapping.mapping.Add(new MidiTrackMapping.Track { noteTarget = LaneNames[i], noteOctave = 4 });
        }

        // Components added in this block wake only when it ends. Song, Tracks and the lanes
        // therefore find their audio source, mapping and hit line already set, and playOnAwake is
        // off before it can take effect.
        using (World.DeferActivation())
        {
            Root = World.CreateGameObject("Rhythm");
            Song = Root.AddComponent<SongManager>();
            Song.playOnAwake = false;
            Song.audioSource = Audio.CreateSource("song");
            Tracks = Root.AddComponent<TrackManager>();
            Tracks.midiTracksMapping = LaneMapping;
            Tracks.beatSize = 1f;
            Lanes = new Track[lanes];
            for (var i = 0; i < lanes; i++)
            {
                var lane = World.CreateGameObject($"Lane {i}", Root.transform);
                // Tests rely on this spacing: lane 1 is at x = 2 and lane 2 at x = 4.
                lane.transform.localPosition = new Vector3(2f * i, 0f, 0f);
                var line = lane.CreateChild("Line");
                line.tag = "LineArea";
                line.transform.localPosition = new Vector3(0f, LineY, 0f);
                Lanes[i] = lane.AddComponent<Track>();
                Lanes[i].lineArea = line.transform;
            }

            // The callback runs while activation is still deferred and after the stage properties
            // are assigned. It can extend the templates before notes are made from them, and what
            // it adds wakes together with the stage.
            configure?.Invoke(this);
        }
    }

    /// <summary>Local y of every hit line.</summary>
    public const float LineY = 1.5f;

    public HeadlessRunner Runner { get; }

    public World World => Runner.World;

    public SimulatedAudioDevice Device { get; }

    public AudioSystem Audio { get; }

    public GameObject Root { get; }

    public SongManager Song { get; }

    public TrackManager Tracks { get; }

    public Track[] Lanes { get; }

    public GameObject Tap { get; }

    public GameObject Long { get; }

    public NotePrefabMapping Templates { get; }

    public MidiTrackMapping LaneMapping { get; }

    /// <summary>
    /// N(1, 1.5f) is a D in octave 4 at 1.5 s with no length; passing octave 5 selects the long
    /// template instead.
    /// </summary>
    public static MidiNote N(int lane, float time, float length = 0f, int octave = 4) =>
        new() { noteName = LaneNames[lane], noteOctave = octave, time = time, noteLength = length };

    /// <summary>A song with a silent clip (mono, 1 kHz, to keep it small).</summary>
    public static SongItem MakeSong(float seconds, int bpm = 120, params MidiNote[] notes)
    {
        // The sample count is cut to a whole number: 20 s gives 20,000 samples.
        var item = new SongItem { name = "Test song", bpm = bpm, clip = AudioClip.Create("clip", (int)(seconds * 1000), 1, 1000) };
        item.notes.AddRange(notes);
        return item;
    }

    /// <summary>Wires the clock to the lanes and pool, as the game scope does.</summary>
    public RhythmRig Init(SongItem song)
    {
        Song.Init(song, Templates);
        return this;
    }

    public void Step(int frames = 1) => Runner.RunFrames(frames);

    /// <summary>Steps until the song position reaches <paramref name="position"/>; the frames run.</summary>
    public int RunToPosition(float position, int maxFrames = 100_000)
    {
        // The position is checked between frames, so it can end up to one frame past the target.
        // If the song does not advance, the loop gives up at maxFrames without an error, and the
        // returned count is the only sign.
        var frames = 0;
        while (Song.songPosition < position && frames < maxFrames)
        {
            Step();
            frames++;
        }

        return frames;
    }

    /// <summary>The note's distance above its lane's hit line, along the lane.</summary>
    public float HeightAboveLine(Note note)
    {
        // A note without a parent track is looked up in the lanes' runtime lists, and First throws
        // if no lane holds it. The result is in lane space: a note at local y 4 is 2.5 above the
        // line, and one that has passed it is negative.
        var lane = note.parentTrack ?? Lanes.First(l => l.runtimeNote.Contains(note));
        return lane.transform.InverseTransformPoint(note.transform.position).Y - LineY;
    }

    /// <summary>
    /// The filter runs anew on each enumeration, so a kept reference shows the pool as it is then,
    /// not as it was.
    /// </summary>
    public IEnumerable<Note> IdlePool => Tracks.pooledNotes.Where(n => !n.inUse);

    public void Dispose() => Audio.Dispose();

    private GameObject MakeTemplate(string name, Note.NoteAction action, bool withBody)
    {
        var template = World.CreateTemplate(name);
        template.tag = "Note";
        var collider = template.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        collider.size = new Vector3(1f, 0.5f, 1f);
        var note = template.AddComponent<Note>();
        note.action = action;
        note.score = 10;
        if (withBody)
        {
            // The long note's body is a child with its own trigger collider and detector. Its
            // sprite is handed to the note as the part that shows the length, so a tap, which has
            // no body, leaves that target unset.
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
}
