using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Tunewick;

namespace Game.Player.PlayerStates;

/// <summary>Riding a copy of a swipe or intro platform across spark notes until the next other note arrives.</summary>
public class PlayerStateRide : PlayerStateBase
{
    /// <summary>Sparks nearer than this (three-dimensional distance) are collected.</summary>
    public const float SparkReach = 1.25f;

    private GameObject? _rideObject;

    // One copy per platform template, kept between rides (switched off) and dressed like the landed note at
    // each ride, so a ride costs no allocation once its kind of platform has been ridden.
    private readonly List<(GameObject Template, GameObject Copy)> _copies = new(4);

    private readonly List<Renderer> _landedRenderers = new(8);

    private readonly List<Renderer> _copyRenderers = new(8);

    private readonly List<Collider> _copyColliders = new(4);

    /// <summary>The copy of the ridden platform, while riding.</summary>
    public GameObject? RideObject => _rideObject;

    /// <summary>
    /// Makes the kept copy of every swipe and intro platform of the current templates before play starts, so not
    /// even the first ride allocates; the player calls it again as each song starts. A template that comes later
    /// is copied at its first ride.
    /// </summary>
    public void Prepare()
    {
        var trackManager = _playerBehaviour.SongManager?.trackManager;
        var entries = trackManager is { useNotePool: true } ? trackManager.notePrefabMapping?.notesPrefab : null;
        if (entries == null)
        {
            return;
        }

        foreach (var entry in entries)
        {
            var template = entry.prefab;
            if (template == null || Kept(template) || template.GetComponent<Note>() is not { action: Note.NoteAction.Swipe or Note.NoteAction.Intro })
            {
                continue;
            }

            var copy = _playerBehaviour.World.Instantiate(template, _playerBehaviour.transform.parent);
            copy.SetActive(false);
            AsScenery(copy);
            _copies.Add((template, copy));
        }

        // A copy made while the level was switched off (as the scene is built) has not woken yet: switched on once
        // now, it wakes here and not at its first ride.
        foreach (var (_, copy) in _copies)
        {
            if (!copy.IsDestroyed && !copy.activeSelf)
            {
                copy.SetActive(true);
                copy.SetActive(false);
            }
        }
    }

    public override void OnEnter()
    {
        var landed = _playerBehaviour.CurrentNoteTarget;
        if (landed != null && !landed.IsDestroyed)
        {
            _rideObject = TakeCopy(landed, _playerBehaviour.transform.parent);
            _rideObject.transform.localPosition = Vector3.Zero;
            _rideObject.transform.localScale = landed.transform.localScale;
            _playerBehaviour.SongManager?.trackManager?.ResetNoteToPool(landed);
        }

        _playerBehaviour.RotatePlayer(1f);
        _playerBehaviour.TakeNextNote();
    }

    public override void OnExit()
    {
    }

    public override void Tick(float deltaTime)
    {
        var target = _playerBehaviour.CurrentNoteTarget;
        if (target == null)
        {
            return;
        }

        var player = _playerBehaviour.transform.position;
        var targetPosition = target.transform.position;
        if (targetPosition.Z - player.Z > 0f)
        {
            return;
        }

        if (target.action == Note.NoteAction.Spark)
        {
            var combo = _playerBehaviour.SongManager?.comboSystem;
            if (Vector3.Distance(targetPosition, player) < SparkReach)
            {
                combo?.AddCombo(1);
                combo?.AddScore(target.score);
                target.PlayParticle();
            }
            else if (_playerBehaviour.Immortality)
            {
                combo?.AddCombo(1);
                combo?.AddScore(target.score);
            }

            _playerBehaviour.TakeNextNote();
            return;
        }

        if (_rideObject != null)
        {
            PutAway(_rideObject);
            _rideObject = null;
        }

        _playerBehaviour.Tween1?.Kill();
        _playerBehaviour.RotateToForwardFast();
        _playerBehaviour.GoToState<PlayerStateJump>();
    }

    private GameObject TakeCopy(Note landed, Transform? parent)
    {
        var template = TemplateOf(landed);
        for (var i = 0; i < _copies.Count; i++)
        {
            var (kept, copy) = _copies[i];
            if (copy.IsDestroyed)
            {
                _copies.RemoveAt(i--);
                continue;
            }

            if (ReferenceEquals(kept, template) && !copy.activeSelf)
            {
                copy.transform.SetParent(parent, worldPositionStays: false);
                DressLike(landed.gameObject, copy);
                copy.SetActive(true);
                return copy;
            }
        }

        var made = _playerBehaviour.World.Instantiate(landed.gameObject, parent);
        AsScenery(made);
        if (template != null)
        {
            _copies.Add((template, made));
        }

        return made;
    }

    private bool Kept(GameObject template)
    {
        foreach (var (kept, copy) in _copies)
        {
            if (ReferenceEquals(kept, template) && !copy.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private void PutAway(GameObject copy)
    {
        foreach (var (_, kept) in _copies)
        {
            if (ReferenceEquals(kept, copy))
            {
                copy.SetActive(false);
                return;
            }
        }

        _playerBehaviour.World.Destroy(copy);
    }

    // The copy is steered across the lanes with the cat: their volumes must not take it for a lane's note
    // (a lane's end would send it to the pool mid-ride and leave the cat floating).
    private void AsScenery(GameObject copy)
    {
        copy.GetComponentsInChildren(true, _copyColliders);
        foreach (var collider in _copyColliders)
        {
            collider.enabled = false;
        }

        _copyColliders.Clear();
    }

    // The look a platform takes on after its template: the stage's theme material on every renderer.
    private void DressLike(GameObject landed, GameObject copy)
    {
        landed.GetComponentsInChildren(true, _landedRenderers);
        copy.GetComponentsInChildren(true, _copyRenderers);
        var count = Math.Min(_landedRenderers.Count, _copyRenderers.Count);
        for (var i = 0; i < count; i++)
        {
            _copyRenderers[i].sharedMaterial = _landedRenderers[i].sharedMaterial;
            _copyRenderers[i].enabled = _landedRenderers[i].enabled;
        }

        _landedRenderers.Clear();
        _copyRenderers.Clear();
    }

    // Only pooled notes know the template they were made from.
    private GameObject? TemplateOf(Note landed)
    {
        var trackManager = _playerBehaviour.SongManager?.trackManager;
        var entries = trackManager is { useNotePool: true } ? trackManager.notePrefabMapping?.notesPrefab : null;
        return entries != null && landed.noteType >= 0 && landed.noteType < entries.Count ? entries[landed.noteType].prefab : null;
    }
}
