using System.Numerics;
using CatCup.Engine;
using CatCup.Game.Tests.Tunewick;
using Game.Player;
using Game.Player.PlayerStates;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Scripts.Game.Player;

/// <summary>Lives that count: a miss takes one and starts immortality, which absorbs misses until ended.</summary>
internal sealed class CountingLives(int lives) : IPlayerLives
{
    public int Lives { get; set; } = lives;

    public bool Immortal { get; set; }

    public int Misses { get; private set; }

    public bool LifeIsAvailable => Lives > 0;

    public int RemainingLives => Lives;

    public event Action<int>? StartImmortal;

    public event Action? EndImmortal;

    public event Action<int>? SecondsLeft;

    public void ResetHealth() => Lives = 3;

    public void UnPauseTimerImmortal()
    {
    }

    public void PauseTimerImmortal()
    {
    }

    public bool TryReduceLive()
    {
        Misses++;
        if (Immortal)
        {
            return true;
        }

        if (Lives <= 0)
        {
            return false;
        }

        Lives--;
        Immortal = true;
        StartImmortal?.Invoke(3);
        return true;
    }

    public void EndImmortality()
    {
        Immortal = false;
        EndImmortal?.Invoke();
        SecondsLeft?.Invoke(0);
    }
}

/// <summary>
/// A rhythm stage whose lanes run along world z (notes travel towards -z) with three lanes at x = 0, 2, 4 and the
/// hit line at z = <see cref="RhythmRig.LineY"/>; the player (facade, mover, hopping cat) stands on the hit line.
/// Every landing is journalled with the song position at which it was judged.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public PlayerRig(int lives = 3, float perfectOffset = 0.5f, Note.NoteAction tapAction = Note.NoteAction.Tap, Action<RhythmRig>? configure = null)
    {
        Lives = new CountingLives(lives);
        Rig = new RhythmRig(configure: r =>
        {
            // Lane local y (along which notes travel) becomes world z.
            r.Root.transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
            Stats = r.Root.AddComponent<StatsSystem>();
            Combo = r.Root.AddComponent<ComboSystem>();
            r.Tap.GetComponent<Note>()!.action = tapAction;
            AddTemplate(r, "Spark", Note.NoteAction.Spark, SparkOctave);
            AddTemplate(r, "Swipe", Note.NoteAction.Swipe, SwipeOctave);
            configure?.Invoke(r);
        });

        using (World.DeferActivation())
        {
            var root = World.CreateGameObject("Player");
            root.transform.position = new Vector3(0f, 0f, LineY);
            Main = root.AddComponent<PlayerMain>();
            var moverObject = root.CreateChild("Mover");
            Mover = moverObject.AddComponent<PlayerMover>();
            var cat = moverObject.CreateChild("Cat");
            Behaviour = cat.AddComponent<PlayerBehaviour>();
            Behaviour.perfectOffset = perfectOffset;
            Main._playerBehaviour = Behaviour;
            Main._playerMover = Mover;
        }

        Behaviour.Construct(new GlobalRandom(7));
    }

    /// <summary>Octave 5 notes are long presses (the rhythm rig's rule), 6 sparks and 7 swipes.</summary>
    public const int SparkOctave = 6;

    public const int SwipeOctave = 7;

    public RhythmRig Rig { get; }

    public World World => Rig.World;

    public CountingLives Lives { get; }

    public CountingWallet Wallet { get; } = new();

    public StatsSystem Stats { get; private set; } = null!;

    public ComboSystem Combo { get; private set; } = null!;

    public PlayerMain Main { get; }

    public PlayerMover Mover { get; }

    public PlayerBehaviour Behaviour { get; }

    public SongManager Song => Rig.Song;

    public List<float> Landings { get; } = [];

    public Type? State => Behaviour.CurrentState?.GetType();

    /// <summary>Prepares the song, wires the player as the spawner does and starts the song.</summary>
    public PlayerRig Play(params SongItem.MidiNote[] notes) => Prepare(notes).Start();

    /// <summary>Prepares the song and wires the player as the spawner does, without starting the song.</summary>
    public PlayerRig Prepare(params SongItem.MidiNote[] notes)
    {
        var song = MakeSong(30f, 120, notes);
        Rig.Init(song);
        Main.Init(Song, Wallet, Lives);
        // Every scored landing raises the score; clearing the stats at the start raises the event too.
        var last = 0;
        Stats.ScoreUpdated += score =>
        {
            if (score > last)
            {
                Landings.Add(Song.songPosition);
            }

            last = score;
        };
        return this;
    }

    public PlayerRig Start()
    {
        Song.PlaySong();
        return this;
    }

    /// <summary>Holds the pointer down (or not) and moves it <paramref name="pixelsPerFrame"/> to the right every frame.</summary>
    public void Drag(float pixelsPerFrame, int frames, bool pressed = true)
    {
        var input = Rig.Runner.Input;
        if (pressed)
        {
            input.MouseDown();
        }
        else
        {
            input.MouseUp();
        }

        for (var i = 0; i < frames; i++)
        {
            _pointerX += pixelsPerFrame;
            input.MoveMouse(new Vector2(_pointerX, 100f));
            Step();
        }
    }

    private float _pointerX = 500f;

    /// <summary>Puts the player on the world x given (the mover carries the cat).</summary>
    public void StandAt(float x) => Mover.transform.position = Mover.transform.position with { X = x };

    public void Step(int frames = 1) => Rig.Step(frames);

    public void RunToPosition(float position) => Rig.RunToPosition(position);

    /// <summary>Steps until <paramref name="count"/> landings have scored or the song position passes <paramref name="limit"/>.</summary>
    public void RunToLandings(int count, float limit = 29f)
    {
        // Bounded in frames too: a paused song never reaches the limit.
        for (var frames = 0; frames < 3000 && Landings.Count < count && Song.songPosition < limit && Song.SongHasStarted; frames++)
        {
            Step();
        }
    }

    public void Dispose() => Rig.Dispose();

    private static void AddTemplate(RhythmRig rig, string name, Note.NoteAction action, int octave)
    {
        var template = rig.World.CreateTemplate(name);
        template.tag = "Note";
        var collider = template.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        collider.size = new Vector3(1f, 0.5f, 1f);
        var note = template.AddComponent<Note>();
        note.action = action;
        note.score = 10;
        rig.Templates.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = template, poolSize = 2 });
        rig.Templates.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = rig.Templates.notesPrefab.Count - 1, noteOctave = octave });
    }
}
