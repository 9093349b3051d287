using System.Numerics;
using CatCup.Engine;

/// <summary>Moves its object, the pointing paw, in an endless loop through its waypoints.</summary>
public class PowLoopMovement : Behaviour
{
    public float _speed = 100f;

    public Transform[] _points = [];

    private int _currentPoint;

    private float _minDistance = 0.01f;

    private Transform? _targetPoint;

    /// <summary>Straight-line distance to the waypoint being approached; 0 before there is one.</summary>
    public float CurrentDistanceForTargetPoint =>
        _targetPoint is null ? 0f : Vector3.Distance(transform.position, _targetPoint.position);

    /// <summary>Index of the waypoint being approached.</summary>
    public int CurrentPoint => _currentPoint;

    protected override void Update()
    {
        // A paw without waypoints has nowhere to go; indexing an empty list would throw every frame.
        if (_points.Length == 0)
        {
            return;
        }

        if (_currentPoint >= _points.Length)
        {
            _currentPoint = 0;
        }

        _targetPoint = _points[_currentPoint];
        var position = transform.position;
        var target = _targetPoint.position;
        var goal = new Vector3(target.X, target.Y, position.Z);
        float step = _speed * World.Time.DeltaTime;
        var toGoal = goal - position;
        float distance = toGoal.Length();
        transform.position = distance <= step || distance == 0f ? goal : position + (toGoal * (step / distance));

        if (CurrentDistanceForTargetPoint < _minDistance)
        {
            _currentPoint = (_currentPoint + 1) % _points.Length;
        }
    }
}
