using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;

/// <summary>The slide trail: while on, drops a pooled effect on the slid note every interval; and the music-note burst of clean landings.</summary>
public class ParticleSystemSpawner : Behaviour
{
    private const int PoolSize = 15;

    public EffectWithCallback? _particleSystemTemplate;

    public ParticleSystem? _particleNote;

    public float spawnInterval = 1f;

    /// <summary>
    /// Kept across a stop and restart: stopped at 0.6 with an interval of 1, the next trail drops
    /// its first effect after 0.4 s.
    /// </summary>
    public float timer;

    [NonCopied]
    private ParticleSystemPool? _particleSystemPool;

    [NonCopied]
    private bool _isStop = true;

    [NonCopied]
    private Transform? _currentParent;

    [NonCopied]
    private float _positionX;

    public bool IsSpawning => !_isStop;

    protected override void Awake()
    {
        _isStop = true;
        if (_particleSystemTemplate != null)
        {
            _particleSystemPool = new ParticleSystemPool(_particleSystemTemplate, PoolSize);
        }
    }

    /// <summary>
    /// Makes room on every pooled slide note for the trail effects it may carry at once, so the trail's first drops
    /// on a note do not grow its list of children.
    /// </summary>
    public void Prepare(Tunewick.TrackManager? trackManager)
    {
        if (trackManager == null)
        {
            return;
        }

        foreach (var note in trackManager.pooledNotes)
        {
            if (!note.IsDestroyed && note.action == Tunewick.Note.NoteAction.LongPress)
            {
                note.transform.EnsureChildCapacity(note.transform.childCount + PoolSize);
            }
        }
    }

    public void StartSpawnParticles(Transform currentParent)
    {
        // Read once, so the trail keeps this x even if the note moves sideways later.
        _positionX = currentParent.position.X;
        _currentParent = currentParent;
        _isStop = false;
    }

    public void StopSpawnParticles() => _isStop = true;

    public void PlayMusicNoteParticle() => _particleNote?.Play();

    protected override void Update()
    {
        if (_isStop)
        {
            return;
        }

        timer += Time.DeltaTime;
        if (timer < spawnInterval)
        {
            return;
        }

        var own = transform.position;
        // If the note was destroyed mid-slide, the effect is still dropped, but without a parent.
        var parent = _currentParent != null && !_currentParent.gameObject.IsDestroyed ? _currentParent : null;
        _particleSystemPool?.InstantiateEffect(new Vector3(_positionX, own.Y, own.Z), parent);
        // Any overshoot is discarded, so a long frame yields one effect, not several.
        timer = 0f;
    }
}
