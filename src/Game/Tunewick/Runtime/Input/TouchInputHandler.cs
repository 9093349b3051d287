using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// Touches that begin outside the interface are cast into the world from the main camera; a lane's touch
/// target hit by the ray starts an input on that lane.
/// </summary>
public class TouchInputHandler : BaseTouchHandler
{
    public override TouchWrapper GetTouchById(int id)
    {
        var input = Input;
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.fingerId == id)
            {
                return new TouchWrapper(touch);
            }
        }

        return default;
    }

    public void TouchAt(Touch touch)
    {
        var camera = World.MainCamera;
        if (camera == null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(touch.position);
        if (!World.Physics.Raycast(ray, out var hit) || hit.collider == null)
        {
            return;
        }

        var body = hit.collider.attachedRigidbody;
        if (body == null)
        {
            return;
        }

        var area = body.gameObject.GetComponent<TrackTriggerArea>() ?? hit.collider.gameObject.GetComponent<TrackTriggerArea>();
        area?.TriggerNote(new TouchWrapper(touch));
    }

    protected override void Update()
    {
        var input = Input;
        var events = World.UI.EventSystem;
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && !events.IsPointerOverGameObject(touch.fingerId))
            {
                TouchAt(touch);
            }
        }
    }
}
