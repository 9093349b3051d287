using CatCup.Engine.Animation;

namespace CatCup.Engine.Rendering;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>
/// The parameters of an animation controller: floats, ints, bools and triggers, set by name or by
/// <see cref="StringToHash"/>. A trigger stays set until a state driver consumes it
/// (<see cref="ConsumeTrigger(int)"/>) or <see cref="ResetTrigger(int)"/> clears it.
/// States pose the model with <see cref="AnimatorClip"/>s after every update, one state at a time: a clip
/// played once when its trigger is set wins over a clip sampled by a float parameter above 0, which wins over
/// the looping idle clip; with none of them the model rests.
/// </summary>
public sealed class Animator : Behaviour
{
    // A list of values (not a dictionary) so that an instantiated copy gets parameters of its own.
    private List<Parameter> _parameters = [];

    /// <summary>Keep the parameter values while the object is disabled; otherwise they return to their defaults.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    // States and what plays now; the states are copied with the object so they move the copy's own parts.
    private List<State> _states = [];

    [NonCopied]
    private State? _playing;

    [NonCopied]
    private float _playTime;

    [NonCopied]
    private float _idleTime;

    public int parameterCount => _parameters.Count;

    /// <summary>The clip posing the model now, or null at rest.</summary>
    public string? currentClipName { get; private set; }

    /// <summary>A stable id of a parameter or state name (32-bit FNV-1a of its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint hash = 2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ (c & 0xFFu)) * 16777619;
                hash = (hash ^ (uint)(c >> 8)) * 16777619;
            }

            return (int)hash;
        }
    }

    /// <summary>Declares a parameter with its default value (the controller's authoring step).</summary>
    public void AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        var hash = StringToHash(name);
        if (IndexOf(hash) >= 0)
        {
            throw new InvalidOperationException($"Animator parameter \"{name}\" is already declared.");
        }

        _parameters.Add(new Parameter(name, hash, type, defaultValue));
    }

    public bool HasParameter(int id) => IndexOf(id) >= 0;

    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 1f);

    public void SetTrigger(int id) => Set(id, null, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 0f);

    public void ResetTrigger(int id) => Set(id, null, AnimatorControllerParameterType.Trigger, 0f);

    /// <summary>True when the trigger was set; it is cleared by the call.</summary>
    public bool ConsumeTrigger(int id)
    {
        var i = Find(id, null, AnimatorControllerParameterType.Trigger);
        if (i < 0 || _parameters[i].Value == 0f)
        {
            return false;
        }

        var p = _parameters[i];
        p.Value = 0f;
        _parameters[i] = p;
        return true;
    }

    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));

    public bool GetTrigger(int id) => Get(id, null, AnimatorControllerParameterType.Trigger) != 0f;

    public bool GetTrigger(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Trigger) != 0f;

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public void SetBool(int id, bool value) => Set(id, null, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Bool) != 0f;

    public bool GetBool(int id) => Get(id, null, AnimatorControllerParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Float, value);

    public void SetFloat(int id, float value) => Set(id, null, AnimatorControllerParameterType.Float, value);

    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Float);

    public float GetFloat(int id) => Get(id, null, AnimatorControllerParameterType.Float);

    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Int, value);

    public void SetInteger(int id, int value) => Set(id, null, AnimatorControllerParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorControllerParameterType.Int);

    public int GetInteger(int id) => (int)Get(id, null, AnimatorControllerParameterType.Int);

    /// <summary>A clip that loops while nothing else plays (breathing, blinking).</summary>
    public void AddIdleState(AnimatorClip clip) => AddState(new State(StateKind.Idle, 0, clip));

    /// <summary>A clip sampled at the float parameter (0 to 1 over the clip) while it is above 0.</summary>
    public void AddBlendState(string floatParameter, AnimatorClip clip) =>
        AddState(new State(StateKind.Blend, RequireParameter(floatParameter, AnimatorControllerParameterType.Float), clip));

    /// <summary>A clip played once from its start whenever the trigger is set; the trigger is consumed.</summary>
    public void AddTriggerState(string triggerParameter, AnimatorClip clip) =>
        AddState(new State(StateKind.Trigger, RequireParameter(triggerParameter, AnimatorControllerParameterType.Trigger), clip));

    protected override void LateUpdate()
    {
        if (_states.Count == 0)
        {
            return;
        }

        var dt = Time.DeltaTime;
        foreach (var state in _states)
        {
            if (state.Kind == StateKind.Trigger && ConsumeTrigger(state.Parameter))
            {
                _playing = state;
                _playTime = 0f;
            }
        }

        if (_playing != null)
        {
            _playTime += dt;
            if (_playTime >= _playing.Clip.length && !_playing.Clip.loop)
            {
                _playing = null;
            }
        }

        _idleTime += dt;
        AnimatorClip? chosen = null;
        var time = 0f;
        if (_playing != null)
        {
            chosen = _playing.Clip;
            time = _playTime;
        }
        else
        {
            foreach (var state in _states)
            {
                if (state.Kind == StateKind.Blend && Get(state.Parameter, null, AnimatorControllerParameterType.Float) is var value && value > 0f)
                {
                    chosen = state.Clip;
                    time = Math.Clamp(value, 0f, 1f) * state.Clip.length;
                    break;
                }
            }

            if (chosen == null)
            {
                foreach (var state in _states)
                {
                    if (state.Kind == StateKind.Idle)
                    {
                        chosen = state.Clip;
                        time = _idleTime;
                        break;
                    }
                }
            }
        }

        // Every clip's parts go back to rest first, so a part the chosen clip leaves alone does not keep an old pose.
        foreach (var state in _states)
        {
            if (!ReferenceEquals(state.Clip, chosen))
            {
                state.Clip.Rest();
            }
        }

        chosen?.Sample(time);
        currentClipName = chosen?.name;
    }

    protected override void OnDisable()
    {
        // The pose stays as it is; the next update after enabling poses the model again.
        _playing = null;
        currentClipName = null;
        if (keepAnimatorStateOnDisable)
        {
            return;
        }

        for (var i = 0; i < _parameters.Count; i++)
        {
            var p = _parameters[i];
            p.Value = p.Default;
            _parameters[i] = p;
        }
    }

    private void AddState(State state) => _states.Add(state);

    private int RequireParameter(string name, AnimatorControllerParameterType type)
    {
        var hash = StringToHash(name);
        var i = IndexOf(hash);
        if (i < 0 || _parameters[i].Type != type)
        {
            throw new InvalidOperationException($"Animator state needs the {type} parameter \"{name}\"; declare it first.");
        }

        return hash;
    }

    private void Set(int id, string? name, AnimatorControllerParameterType type, float value)
    {
        var i = Find(id, name, type);
        if (i >= 0)
        {
            var p = _parameters[i];
            p.Value = value;
            _parameters[i] = p;
        }
    }

    private float Get(int id, string? name, AnimatorControllerParameterType type)
    {
        var i = Find(id, name, type);
        return i < 0 ? 0f : _parameters[i].Value;
    }

    private int Find(int id, string? name, AnimatorControllerParameterType type)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            Log.Warning($"Animator on \"{gameObject.name}\": parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.", this);
            return -1;
        }

        if (_parameters[i].Type != type)
        {
            Log.Warning($"Animator on \"{gameObject.name}\": parameter '{_parameters[i].Name}' is a {_parameters[i].Type}, not a {type}.", this);
            return -1;
        }

        return i;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Hash == id)
            {
                return i;
            }
        }

        return -1;
    }

    private enum StateKind
    {
        Idle,
        Blend,
        Trigger,
    }

    private sealed class State(StateKind kind, int parameter, AnimatorClip clip) : ICopyRemappable
    {
        public StateKind Kind { get; } = kind;

        public int Parameter { get; } = parameter;

        public AnimatorClip Clip { get; } = clip;

        object ICopyRemappable.CopyWith(Func<object, object?> remap) =>
            new State(Kind, Parameter, (AnimatorClip)((ICopyRemappable)Clip).CopyWith(remap));
    }

    private struct Parameter(string name, int hash, AnimatorControllerParameterType type, float defaultValue)
    {
        public readonly string Name = name;
        public readonly int Hash = hash;
        public readonly AnimatorControllerParameterType Type = type;
        public readonly float Default = defaultValue;
        public float Value = defaultValue;
    }
}
