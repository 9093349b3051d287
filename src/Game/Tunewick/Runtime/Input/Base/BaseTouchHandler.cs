using CatCup.Engine;

namespace Tunewick;

/// <summary>Fingers by id, for every hit area below it.</summary>
public class BaseTouchHandler : Behaviour
{
    public NoteArea[] noteAreas = [];

    /// <summary>The finger with that id, or the zero value when it is not on the screen.</summary>
    public virtual TouchWrapper GetTouchById(int id) => default;

    protected override void Start()
    {
        noteAreas = GetComponentsInChildren<NoteArea>();
        foreach (var area in noteAreas)
        {
            area.touchInputHandler = this;
        }
    }
}
