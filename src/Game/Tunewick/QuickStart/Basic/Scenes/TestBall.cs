using CatCup.Engine;

namespace Tunewick.QuickStart.Basic.Scenes;

/// <summary>A test ball that bobs up and down with the song's progress.</summary>
public class TestBall : Behaviour
{
    public Transform? _ball;

    /// <summary>Divides the bob height.</summary>
    public float _stranght = 1f;

    public float _speed = 1f;

    /// <summary>The last phase computed.</summary>
    public float _u;

    public float _k = 1f;

    public SongManager? SongManager;

    protected override void FixedUpdate()
    {
        var length = SongManager?.audioSource?.clip?.length ?? 0f;
        if (_ball == null || SongManager == null || length <= 0f)
        {
            // Without a clip there is no progress to follow (and no length to divide by).
            return;
        }

        var u = SongManager.songPosition / length * _speed;
        _u = u;
        var targetY = (MathF.Sin(u * _k) + 1f) / _stranght;
        var position = _ball.position;
        _ball.position = position with { Y = position.Y + ((targetY - position.Y) * 0.8f) };
    }
}
