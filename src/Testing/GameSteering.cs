using System.Numerics;
using CatCup.Engine;
using Game;
using Game.Player;

namespace CatCup.Testing;

/// <summary>
/// A scripted player's hand on the game: while a level runs it holds the pointer down and drags it sideways, as a
/// person would, so that the cat is over the platform it is heading for when it lands. The game sees only pointer
/// input. <see cref="MissEvery"/> steers every n-th landing beside its platform instead.
/// </summary>
public sealed class GameSteering : ITickable
{
    /// <summary>The share of the remaining distance the drag aims to cover each frame.</summary>
    public const float Gain = 0.5f;

    /// <summary>The largest drag of one frame, as a share of the screen's width: a quick flick.</summary>
    public const float MaxDrag = 0.1f;

    /// <summary>Sideways distance of a deliberate miss: past the miss offset from the platform's centre.</summary>
    public const float MissDistance = 3f;

    private readonly World _world;
    private PlayerSpawner? _spawner;
    private GameObject? _lastTarget;
    private int _targets;
    private Phase _phase = Phase.Up;
    private bool _enabled = true;

    public GameSteering(World world) => _world = world;

    private enum Phase
    {
        Up,
        Lifted,
        Settled,
        Down,
    }

    /// <summary>0 steers onto every platform; n steers every n-th target beside it.</summary>
    public int MissEvery { get; set; }

    /// <summary>Switched off, the hand lets go at once, so a click that follows is the only pointer.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                Release(_world.Input);
            }
        }
    }

    /// <summary>Targets the cat has headed for since the steering started.</summary>
    public int Targets => _targets;

    public void Tick(GameTime time)
    {
        var input = _world.Input;
        var player = Player();
        var behaviour = player?.PlayerBehaviour;
        var mover = player?.PlayerMover;
        var target = behaviour?.CurrentNoteTarget;
        if (!_enabled)
        {
            return;
        }

        if (behaviour == null || mover == null || target == null || behaviour.PlayerLose || !mover.isActiveAndEnabled)
        {
            Release(input);
            return;
        }

        if (target.gameObject != _lastTarget)
        {
            _lastTarget = target.gameObject;
            _targets++;
        }

        var aim = target.transform.position.X;
        if (MissEvery > 0 && _targets % MissEvery == 0)
        {
            aim += aim > 0f ? -MissDistance : MissDistance;
        }

        var screen = new Vector2(_world.Screen.width, _world.Screen.height);
        var centre = new Vector2(screen.X * 0.5f, screen.Y * 0.35f);
        switch (_phase)
        {
            case Phase.Up:
                // The pointer comes back to the middle while lifted; the jump it makes is read as a drag in the
                // next frame, so the button goes down only the frame after that.
                input.SetMouseButton(0, false);
                input.SetMousePosition(centre);
                _phase = Phase.Lifted;
                return;
            case Phase.Lifted:
                _phase = Phase.Settled;
                return;
            case Phase.Settled:
                input.SetMouseButton(0, true);
                _phase = Phase.Down;
                return;
        }

        // A frame's drag moves the cat by speed × drag × sensitivity in each fixed step, about frame time over
        // fixed time steps per frame.
        var perPixel = MathF.Max(1e-4f, mover.speed * InputState.MouseSensitivity * MathF.Max(time.DeltaTime, 1e-3f));
        var limit = MaxDrag * screen.X;
        var drag = Math.Clamp((aim - mover.transform.position.X) * Gain / perPixel, -limit, limit);
        var next = input.mousePosition + new Vector2(drag, 0f);
        if (next.X < screen.X * 0.1f || next.X > screen.X * 0.9f)
        {
            Release(input);
            return;
        }

        input.SetMousePosition(next);
    }

    private void Release(InputState input)
    {
        if (_phase != Phase.Up)
        {
            input.SetMouseButton(0, false);
            _phase = Phase.Up;
        }
    }

    private PlayerMain? Player()
    {
        if (_spawner == null || _spawner.IsDestroyed)
        {
            _spawner = _world.FindObjectOfType<PlayerSpawner>(includeInactive: true);
        }

        return _spawner?.PlayerMain;
    }
}
