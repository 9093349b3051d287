using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;
using CatCup.Game.Tests.Tunewick.Runtime.Effect;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;
using static Tunewick.SongItem;

namespace CatCup.Game.Tests.Tunewick.Runtime.Notes;

/// <summary>
/// The rhythm stage set up for tap-to-play: every lane's hit line carries a hit area (a 1-unit trigger, so a
/// note at 2 units per second is in range for about ±0.37 s around its time), keys D F J on the lanes and
/// arrows for swipes, an orthographic camera (100 pixels per world unit, screen centre on lane 0's line),
/// touch targets in front of the lanes, a tap-effect pool, a sustain effect and hit sounds.
/// Octave 5 notes are long, octave 6 swipes to the left.
/// </summary>
internal sealed class LaneRig : IDisposable
{
    public const int PixelsPerUnit = 100;
    public static readonly Vector2 ScreenCentre = new(500f, 500f);

    public LaneRig(bool keyboard = true, bool touch = false)
    {
        Rig = new RhythmRig(configure: r =>
        {
            r.Long.GetComponent<Note>()!.noteLengthSizeOffset = 0.5f;
            Swipe = r.World.CreateTemplate("Swipe");
            Swipe.tag = "Note";
            var collider = Swipe.AddComponent<BoxCollider>();
            collider.isTrigger = true;
            collider.size = new Vector3(1f, 0.5f, 1f);
            var swipe = Swipe.AddComponent<Note>();
            swipe.action = Note.NoteAction.Swipe;
            swipe.swipeDirection = Note.SwipeDirection.Left;
            r.Templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = Swipe, poolSize = 1 });
            r.Templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 2, noteOctave = 6 });

            HitSound = AudioClip.Create("hit", 100, 1, 1000);
            foreach (var template in new[] { r.Tap, r.Long, Swipe })
            {
                template.GetComponent<Note>()!.hitSound = HitSound;
            }

            var pool = r.Root.AddComponent<TapEffectPool>();
            pool.poolSize = 1;
            pool.effects = NoteEffectTests.SimpleEffectTemplate(r.World);
            Pool = pool;

            var sustain = r.World.CreateGameObject("Sustain", r.Root.transform);
            var sustainSystem = sustain.AddComponent<ParticleSystem>();
            sustainSystem.playOnAwake = false;
            Sustain = sustain.AddComponent<NoteEffect>();

            Areas = new NoteArea[r.Lanes.Length];
            for (var i = 0; i < r.Lanes.Length; i++)
            {
                var lane = r.Lanes[i];
                lane.gameObject.AddComponent<AudioSourceComponent>().source = r.Audio.CreateSource($"hits {i}");
                var line = lane.lineArea!.gameObject;
                var area = line.AddComponent<BoxCollider>();
                area.isTrigger = true;
                line.AddComponent<Rigidbody>().isKinematic = true;
                Areas[i] = line.AddComponent<NoteArea>();
                Areas[i].sustainEffect = Sustain;
                lane.noteArea = Areas[i];

                if (touch)
                {
                    var target = lane.gameObject.CreateChild("Touch target");
                    target.transform.localPosition = new Vector3(0f, LineY, -1f);
                    target.AddComponent<BoxCollider>().size = new Vector3(1.8f, 8f, 0.5f);
                    target.AddComponent<Rigidbody>().isKinematic = true;
                    target.AddComponent<TrackTriggerArea>().OnNoteTrigger.AddListener(Areas[i].TriggerNote);
                }
            }

            if (keyboard)
            {
                Keys = r.Root.AddComponent<KeyboardInputHandler>();
                Keys.keyMapping.values.AddRange(["d", "f", "j"]);
                (Keys.up, Keys.down, Keys.left, Keys.right) = (KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow);
            }

            if (touch)
            {
                r.Root.AddComponent<TouchInputHandler>();
            }

            var camera = r.World.CreateGameObject("Camera");
            camera.tag = Camera.MainCameraTag;
            camera.transform.position = new Vector3(0f, LineY, -10f);
            var cam = camera.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 5f;
        });
        Rig.World.Screen.SetResolution(1000, 1000);
        _ = Rig.World.UI;
        Rig.Tracks.onNoteTriggered.AddListener(n => Triggered.Add(n));
    }

    public static readonly KeyCode[] LaneKeys = [KeyCode.D, KeyCode.F, KeyCode.J];

    public RhythmRig Rig { get; }

    public GameObject Swipe { get; private set; } = null!;

    public AudioClip HitSound { get; private set; } = null!;

    public TapEffectPool Pool { get; private set; } = null!;

    public NoteEffect Sustain { get; private set; } = null!;

    public NoteArea[] Areas { get; private set; } = null!;

    public KeyboardInputHandler? Keys { get; private set; }

    public List<Note> Triggered { get; } = [];

    public ScriptedInput Input => Rig.Runner.Input;

    public SongManager Song => Rig.Song;

    /// <summary>The screen point of a world point on the lanes' plane.</summary>
    public static Vector2 ScreenOf(float worldX, float worldY) =>
        ScreenCentre + (new Vector2(worldX, worldY - LineY) * PixelsPerUnit);

    /// <summary>Starts <paramref name="notes"/> with no lead-in and steps the first frame.</summary>
    public SongItem Play(params MidiNote[] notes)
    {
        var song = MakeSong(30f, 120, notes);
        Rig.Init(song);
        Rig.Step();
        Song.PlaySong(song, 0);
        Rig.Step();
        return song;
    }

    public void RunTo(float position) => Rig.RunToPosition(position);

    public void Step(int frames = 1) => Rig.Step(frames);

    /// <summary>Presses a lane's key for one frame and releases it on the next.</summary>
    public void Tap(int lane)
    {
        Input.Press(LaneKeys[lane]);
        Step();
        Input.Release(LaneKeys[lane]);
        Step();
    }

    public void Dispose() => Rig.Dispose();
}
