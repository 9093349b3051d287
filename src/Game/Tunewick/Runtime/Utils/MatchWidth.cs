using CatCup.Engine;

namespace Tunewick;

/// <summary>Keeps the camera's horizontal view the same on every screen shape.</summary>
public class MatchWidth : Behaviour
{
    /// <summary>Horizontal field of view in degrees kept by a perspective camera.</summary>
    public float horizontalFoV = 90f;

    /// <summary>Half the width in world units kept by an orthographic camera.</summary>
    public float orthographicSize = 2f;

    public Camera? _camera;

    protected override void Awake() => _camera ??= GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera == null)
        {
            return;
        }

        var screen = World.Screen;
        float aspect = screen.height / (float)screen.width;
        if (_camera.orthographic)
        {
            // Orthographic size is half the view's height: half the width times height over width.
            _camera.orthographicSize = orthographicSize * aspect;
            return;
        }

        var halfWidth = horizontalFoV * 0.5f * MathF.PI / 180f;
        _camera.fieldOfView = 2f * MathF.Atan(MathF.Tan(halfWidth) * aspect) * 180f / MathF.PI;
    }
}
