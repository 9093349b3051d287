using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// The end of the lanes: a note leaving this volume is retired to the pool (or destroyed without one).
/// It stays in the spawner's lists until the player takes it.
/// </summary>
public class TargetBoundary : Behaviour
{
    private const string NoteTag = "Note";

    private TrackManager? trackManager;

    protected override void Awake() => trackManager = GetComponentInParent<TrackManager>(includeInactive: true);

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(NoteTag))
        {
            return;
        }

        if (trackManager == null)
        {
            Log.Warning($"{name} has no TrackManager among its parents; the note \"{other.name}\" is left as it is.", this);
            return;
        }

        if (trackManager.useNotePool)
        {
            trackManager.ResetNoteToPool(other.gameObject);
        }
        else
        {
            Destroy(other.gameObject);
        }
    }
}
