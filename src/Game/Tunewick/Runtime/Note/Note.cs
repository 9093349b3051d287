using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Audio;
using CatCup.Engine.Rendering;

namespace Tunewick;

/// <summary>
/// A spawned note platform: its kind and points, the time it was spawned for, its long-note body stretched to
/// the note's length, and the pool's bookkeeping flags.
/// </summary>
public class Note : Behaviour
{
    public static readonly int Bounce = Animator.StringToHash("Bounce");

    public Animator? anim;

    /// <summary>The platform model; kept for the scene, read by nothing here.</summary>
    public SkinnedMeshRenderer? meshRenderer;

    public ParticleSystem? particle;

    public ParticleSystem? noteParticleTemplate;

    /// <summary>Points of the note; the player adds them times the combo.</summary>
    public int score;

    public NoteAction action = NoteAction.Tap;

    public SwipeDirection swipeDirection = SwipeDirection.Up;

    /// <summary>Drag distance in world units that counts as a swipe.</summary>
    public float swipeThreshold = 1f;

    /// <summary>Played when a hit area removes the note.</summary>
    public AnimationClip? killAnim;

    public bool noTapEffect;

    public AudioClip? hitSound;

    public bool noHitSound;

    /// <summary>The long-note body; carries a box collider and a <see cref="LongNoteDetecter"/>.</summary>
    public SpriteRenderer? applyNoteLenghtTarget;

    /// <summary>A 3D long-note body, stretched along its local z.</summary>
    public Transform? applyNoteLenghtTarget3D;

    /// <summary>End marker, moved to the body's length.</summary>
    public Transform? noteLenghtTargetPosition;

    /// <summary>How much shorter than the note the body's collider is.</summary>
    public float noteLengthSizeOffset;

    [NonSerialized, NonCopied]
    public int noteType;

    [NonSerialized, NonCopied]
    public bool inUse;

    [NonSerialized, NonCopied]
    public bool inInteraction;

    [NonSerialized, NonCopied]
    public bool alreadyMissed;

    [NonSerialized, NonCopied]
    public float noteLength;

    [NonSerialized, NonCopied]
    public float noteTime;

    [NonSerialized, NonCopied]
    public SongManager? songManager;

    [NonSerialized, NonCopied]
    public Track? parentTrack;

    /// <summary>Position in the spawner's pool, or -1 for a note no pool made.</summary>
    [NonSerialized, NonCopied]
    internal int poolIndex = -1;

    /// <summary>Waiting in the spawner's idle queue of its type.</summary>
    [NonSerialized, NonCopied]
    internal bool idleQueued;

    private BoxCollider? target_collider;

    public BoxCollider? m_collider;

    [NonCopied]
    private Vector3[] initValues = new Vector3[5];

    // Set once InitNoteLength has saved the template's sizes; restoring before that would zero them.
    [NonCopied]
    private bool initValuesSaved;

    public enum NoteAction
    {
        Tap = 0,
        LongPress = 1,
        Swipe = 2,
        Coin = 3,
        Spark = 4,
        Intro = 5,
    }

    public enum SwipeDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    protected override void Awake()
    {
        if (applyNoteLenghtTarget != null)
        {
            target_collider = applyNoteLenghtTarget.GetComponent<BoxCollider>();
        }

        if (anim != null)
        {
            anim.keepAnimatorStateOnDisable = true;
        }

        m_collider = GetComponent<BoxCollider>();
    }

    /// <summary>Stretches the long-note body and the colliders over the distance the lane covers in <paramref name="length"/> seconds.</summary>
    public void InitNoteLength(float length)
    {
        noteLength = length;
        var body = applyNoteLenghtTarget;
        if (body == null)
        {
            return;
        }

        // A note made while its scene was being built may not have woken yet.
        target_collider ??= body.GetComponent<BoxCollider>();
        m_collider ??= GetComponent<BoxCollider>();

        initValues[0] = new Vector3(body.size.X, body.size.Y, 0f);
        if (target_collider != null)
        {
            initValues[1] = target_collider.center;
            initValues[2] = target_collider.size;
        }

        if (m_collider != null)
        {
            initValues[3] = m_collider.center;
            initValues[4] = m_collider.size;
        }

        initValuesSaved = true;

        if (songManager == null || songManager.trackManager == null)
        {
            Log.Error($"Note \"{name}\" has no song clock and track manager to measure its length by; it keeps its template length.", this);
            return;
        }

        float width = body.size.X;
        float lengthInUnits = length / songManager.secPerBeat * songManager.trackManager.beatSize;

        if (applyNoteLenghtTarget3D != null)
        {
            var scale = applyNoteLenghtTarget3D.localScale;
            applyNoteLenghtTarget3D.localScale = new Vector3(scale.X, scale.Y, lengthInUnits * 0.25f);
            if (noteLenghtTargetPosition != null)
            {
                var marker = noteLenghtTargetPosition.localPosition;
                noteLenghtTargetPosition.localPosition = new Vector3(marker.X, lengthInUnits, marker.Z);
            }
        }

        if (target_collider != null)
        {
            var center = target_collider.center;
            var size = target_collider.size;
            target_collider.center = new Vector3(center.X, (lengthInUnits * 0.5f) - (noteLengthSizeOffset * 0.5f), center.Z);
            target_collider.size = new Vector3(size.X, lengthInUnits - noteLengthSizeOffset, size.Z);
        }

        if (m_collider != null)
        {
            // The lower edge stays where the template's collider had it.
            var center = m_collider.center;
            var size = m_collider.size;
            m_collider.center = new Vector3(center.X, (lengthInUnits * 0.5f) - (size.Y * 0.5f), center.Z);
            m_collider.size = new Vector3(size.X, lengthInUnits, size.Z);
        }

        body.size = new Vector2(width, 2f * lengthInUnits);
    }

    /// <summary>Back to the pool: flags and lane cleared, the template's sizes restored.</summary>
    public virtual void ResetForPool()
    {
        inUse = false;
        inInteraction = false;
        alreadyMissed = false;
        parentTrack = null;
        ResetNoteLength();
    }

    /// <summary>Restores the body and colliders saved by <see cref="InitNoteLength"/>; the 3D body is set absolutely there and left.</summary>
    public void ResetNoteLength()
    {
        var body = applyNoteLenghtTarget;
        if (body == null)
        {
            return;
        }

        if (initValuesSaved)
        {
            body.size = new Vector2(initValues[0].X, initValues[0].Y);
            if (target_collider != null)
            {
                target_collider.center = initValues[1];
                target_collider.size = initValues[2];
            }

            if (m_collider != null)
            {
                m_collider.center = initValues[3];
                m_collider.size = initValues[4];
            }
        }

        var detecter = GetNoteDetecter();
        if (detecter != null)
        {
            detecter.exitedLineArea = false;
        }
    }

    public LongNoteDetecter? GetNoteDetecter() => applyNoteLenghtTarget?.GetComponent<LongNoteDetecter>();

    public void PlayTriggerAnim()
    {
        if (anim != null)
        {
            anim.SetTrigger(Bounce);
        }
    }

    public virtual void PlayParticle()
    {
        if (particle != null)
        {
            particle.Play();
        }

        if (noteParticleTemplate != null)
        {
            noteParticleTemplate.Play();
        }
    }

    /// <summary>The player hands itself to every new target; a plain note ignores it.</summary>
    public virtual void SetTarget(Transform target)
    {
    }
}
