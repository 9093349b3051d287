using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>The songs that can be recorded; a click makes one the recorder's target.</summary>
public class NoteRecorderTargetList : Behaviour
{
    /// <summary>Parent of the rows.</summary>
    public Transform? container;

    /// <summary>Its first tab opens after a click.</summary>
    public SimpleToolbarHelper? toolbarHelper;

    /// <summary>Row with a text label and a button among its children.</summary>
    public GameObject? itemPrefab;

    /// <summary>Make the first listed song the recording target at start.</summary>
    public bool setFirstAsDefault = true;

    /// <summary>The recordable songs, in display order.</summary>
    public SongItemList recordingTargets = new();

    protected override void Start()
    {
        if (setFirstAsDefault && recordingTargets.Count > 0 && NoteRecorder.IsPresentIn(World, out var recorder))
        {
            recorder.SetRecordingTarget(recordingTargets[0]);
        }

        RefreshUI();
    }

    private void RefreshUI()
    {
        if (container == null || itemPrefab == null)
        {
            return;
        }

        ListRows.Clear(World, container);
        foreach (var song in recordingTargets)
        {
            if (song == null)
            {
                continue;
            }

            var row = ListRows.Create(World, itemPrefab, container, song.name);
            row.GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(() => Select(song));
        }
    }

    private void Select(SongItem song)
    {
        if (!NoteRecorder.IsPresentIn(World, out var recorder) || recorder.RecordingTarget == null)
        {
            return;
        }

        recorder.SetRecordingTarget(song);
        toolbarHelper?.OpenAt(0);
    }

    [Serializable]
    public class SongItemList : ReorderableList<SongItem>
    {
    }
}
