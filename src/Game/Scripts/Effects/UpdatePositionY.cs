using CatCup.Engine;

/// <summary>Keeps its object at a fixed height above another object, leaving its own x and z alone.</summary>
public class UpdatePositionY : Behaviour
{
    public Transform? _targetTransform;

    public float _offest;

    protected override void Update()
    {
        if (_targetTransform == null)
        {
            return;
        }

        var own = transform.position;
        transform.position = own with { Y = _targetTransform.position.Y + _offest };
    }
}
