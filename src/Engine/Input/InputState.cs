using System.Numerics;

namespace CatCup.Engine;

/// <summary>
/// Keys, mouse, touches and named axes for one frame. The backend (or a test) sets the raw state before
/// <see cref="World.Step"/>; press and release edges are visible for exactly that one frame.
/// Axes: "Horizontal" and "Vertical" (keys, smoothed at 3 units per second, snapping back on reversal),
/// "Mouse X" and "Mouse Y" (pointer movement of the frame in pixels times <see cref="MouseSensitivity"/>),
/// "Mouse ScrollWheel".
/// </summary>
public sealed class InputState
{
    public const float MouseSensitivity = 0.1f;
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;
    public const int MaxTouches = 10;

    private const int KeySlots = 512;

    private readonly bool[] _down = new bool[KeySlots];
    private readonly bool[] _pressed = new bool[KeySlots];
    private readonly bool[] _released = new bool[KeySlots];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _fingerDown = new bool[MaxTouches];
    private readonly int[] _fingerIds = new int[MaxTouches];
    private readonly Vector2[] _fingerPos = new Vector2[MaxTouches];
    private readonly Vector2[] _fingerLastPos = new Vector2[MaxTouches];
    private readonly TouchPhase[] _fingerPhase = new TouchPhase[MaxTouches];
    private readonly bool[] _fingerUsed = new bool[MaxTouches];
    private readonly bool[] _fingerEndPending = new bool[MaxTouches];
    private int _touchCount;
    private Vector2 _mousePosition;
    private Vector2 _lastFrameMouse;
    private Vector2 _mouseDelta;
    private bool _mouseSeen;
    private Vector2 _scrollAccumulated;
    private float _horizontal;
    private float _vertical;

    public Vector2 mousePosition => _mousePosition;

    /// <summary>True once the backend has reported a mouse position: until then there is no mouse pointer.</summary>
    public bool mousePresent => _mouseSeen;

    /// <summary>Pointer movement of this frame in pixels.</summary>
    public Vector2 mouseDelta => _mouseDelta;

    public Vector2 mouseScrollDelta { get; private set; }

    public int touchCount => _touchCount;

    public bool anyKey { get; private set; }

    public bool anyKeyDown { get; private set; }

    // ----- reading -----

    public bool GetKey(KeyCode key) => _down[Slot(key)];

    public bool GetKeyDown(KeyCode key) => _pressed[Slot(key)];

    public bool GetKeyUp(KeyCode key) => _released[Slot(key)];

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {_touchCount} touches this frame.");
        }

        return _touches[index];
    }

    /// <summary>A named axis; an unknown name logs an error and reads 0.</summary>
    public float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return _horizontal;
            case "Vertical": return _vertical;
            case "Mouse X": return _mouseDelta.X * MouseSensitivity;
            case "Mouse Y": return _mouseDelta.Y * MouseSensitivity;
            case "Mouse ScrollWheel": return mouseScrollDelta.Y * MouseSensitivity;
            default:
                Log.Error($"Input axis \"{axisName}\" is not set up.");
                return 0f;
        }
    }

    /// <summary>The axis without smoothing: -1, 0 or 1 for key axes.</summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => GetAxis(axisName),
    };

    // ----- feeding (backend or tests) -----

    public void SetKey(KeyCode key, bool down)
    {
        var s = Slot(key);
        if (s == 0 || _down[s] == down)
        {
            return;
        }

        _down[s] = down;
        if (down)
        {
            _pressed[s] = true;
        }
        else
        {
            _released[s] = true;
        }
    }

    public void SetMouseButton(int button, bool down) => SetKey(MouseKey(button), down);

    public void SetMousePosition(Vector2 position)
    {
        _mousePosition = position;
        if (!_mouseSeen)
        {
            _mouseSeen = true;
            _lastFrameMouse = position;
        }
    }

    public void AddScroll(Vector2 delta) => _scrollAccumulated += delta;

    /// <summary>
    /// Reports a finger: down with its position while it touches, then once with down false when lifted.
    /// Phases (Began, Moved, Stationary, Ended) are derived per frame.
    /// </summary>
    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        var slot = FindFinger(fingerId);
        if (slot < 0)
        {
            if (!down)
            {
                return;
            }

            slot = Array.IndexOf(_fingerUsed, false);
            if (slot < 0)
            {
                return;
            }

            _fingerUsed[slot] = true;
            _fingerEndPending[slot] = false;
            _fingerIds[slot] = fingerId;
            _fingerLastPos[slot] = position;
            _fingerPhase[slot] = TouchPhase.Began;
        }
        else if (!down)
        {
            // A finger lifted before its first frame still reports Began once, then Ended.
            if (_fingerPhase[slot] == TouchPhase.Began)
            {
                _fingerEndPending[slot] = true;
            }
            else
            {
                _fingerPhase[slot] = TouchPhase.Ended;
            }
        }

        _fingerDown[slot] = down;
        _fingerPos[slot] = position;
    }

    /// <summary>The system took the finger away (a call, a gesture): it ends as Canceled.</summary>
    public void CancelTouch(int fingerId)
    {
        var slot = FindFinger(fingerId);
        if (slot >= 0)
        {
            _fingerDown[slot] = false;
            _fingerPhase[slot] = TouchPhase.Canceled;
        }
    }

    /// <summary>Releases every key, button and finger (focus lost).</summary>
    public void ReleaseAll()
    {
        for (var i = 1; i < KeySlots; i++)
        {
            if (_down[i])
            {
                _down[i] = false;
                _released[i] = true;
            }
        }

        for (var i = 0; i < MaxTouches; i++)
        {
            if (_fingerUsed[i] && _fingerDown[i])
            {
                _fingerDown[i] = false;
                _fingerPhase[i] = TouchPhase.Canceled;
            }
        }
    }

    // ----- frame -----

    internal void BeginFrame(float unscaledDelta)
    {
        _mouseDelta = _mousePosition - _lastFrameMouse;
        _lastFrameMouse = _mousePosition;
        mouseScrollDelta = _scrollAccumulated;
        _scrollAccumulated = Vector2.Zero;
        _horizontal = Smooth(_horizontal, RawHorizontal(), unscaledDelta);
        _vertical = Smooth(_vertical, RawVertical(), unscaledDelta);

        _touchCount = 0;
        for (var i = 0; i < MaxTouches; i++)
        {
            if (!_fingerUsed[i])
            {
                continue;
            }

            var phase = _fingerPhase[i];
            var delta = _fingerPos[i] - _fingerLastPos[i];
            if (phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            _touches[_touchCount++] = new Touch(_fingerIds[i], _fingerPos[i], phase == TouchPhase.Began ? Vector2.Zero : delta, phase);
            _fingerLastPos[i] = _fingerPos[i];
            _fingerPhase[i] = phase;
        }

        anyKey = false;
        anyKeyDown = false;
        for (var i = 1; i < KeySlots; i++)
        {
            anyKey |= _down[i];
            anyKeyDown |= _pressed[i];
        }
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        for (var i = 0; i < MaxTouches; i++)
        {
            if (!_fingerUsed[i])
            {
                continue;
            }

            switch (_fingerPhase[i])
            {
                case TouchPhase.Ended or TouchPhase.Canceled:
                    _fingerUsed[i] = false;
                    break;
                case TouchPhase.Began:
                    _fingerPhase[i] = _fingerEndPending[i] ? TouchPhase.Ended : TouchPhase.Stationary;
                    break;
            }
        }
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target != 0f)
        {
            // Reversing snaps through zero first, like the phone engine's key axes.
            if (current != 0f && MathF.Sign(current) != MathF.Sign(target))
            {
                current = 0f;
            }

            return MathfEx.MoveTowards(current, target, AxisSensitivity * dt);
        }

        return MathfEx.MoveTowards(current, 0f, AxisGravity * dt);
    }

    private float RawHorizontal() =>
        (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);

    private float RawVertical() =>
        (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);

    private int FindFinger(int fingerId)
    {
        for (var i = 0; i < MaxTouches; i++)
        {
            if (_fingerUsed[i] && _fingerIds[i] == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };

    private static int Slot(KeyCode key)
    {
        var k = (int)key;
        return (uint)k < KeySlots ? k : 0;
    }
}
