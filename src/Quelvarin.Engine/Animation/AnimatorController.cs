namespace Quelvarin.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition clears when it fires on it.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is pending.</summary>
    If,

    /// <summary>A bool is false, or a trigger is not pending.</summary>
    IfNot,
    Greater,
    Less,

    /// <summary>A number equals the threshold (floats within a thousandth).</summary>
    Equals,
    NotEqual,
}

/// <summary>How a layer's pose meets the layers below it.</summary>
public enum AnimatorLayerBlending
{
    /// <summary>The layer's pose replaces what is below, by the layer's weight.</summary>
    Override,

    /// <summary>The layer's pose is added to what is below, scaled by the layer's weight.</summary>
    Additive,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue, int Index);

public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A state graph: named parameters and layers of states joined by transitions. One controller can
/// drive many animators; each animator keeps its own parameter values and layer positions.
/// Build it fully before the first animator uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "Animator")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"The parameter '{name}' is already defined.", nameof(name));
        }

        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue, parameters.Count));
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>The index of a parameter, or −1.</summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, AnimatorLayerBlending blending = AnimatorLayerBlending.Override)
    {
        var layer = new AnimatorLayer(this, name, layers.Count, defaultWeight, blending);
        layers.Add(layer);
        return layer;
    }

    internal AnimatorCondition MakeCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        var index = ParameterIndex(parameter);
        if (index < 0)
        {
            throw new ArgumentException($"A condition names the unknown parameter '{parameter}'.", nameof(parameter));
        }

        var type = parameters[index].Type;
        var boolean = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (boolean != (mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot))
        {
            throw new ArgumentException($"The condition {mode} does not fit the {type} parameter '{parameter}'.", nameof(mode));
        }

        return new AnimatorCondition(index, mode, threshold);
    }
}

/// <summary>One layer of a graph: its states, its default state and the transitions from any state.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyStateTransitions = new();

    internal AnimatorLayer(AnimatorController controller, string name, int index, float defaultWeight, AnimatorLayerBlending blending)
    {
        Controller = controller;
        Name = name;
        Index = index;
        DefaultWeight = index == 0 ? 1f : Mathf.Clamp01(defaultWeight);
        Blending = blending;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int Index { get; }

    /// <summary>The weight a fresh animator starts with (the first layer always weighs 1).</summary>
    public float DefaultWeight { get; }

    public AnimatorLayerBlending Blending { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Tried before the current state's own transitions, in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state a fresh animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>
    /// Adds a state. <paramref name="motion"/> is handed to the pose target while the state plays;
    /// <paramref name="length"/> is its duration in seconds at speed 1.
    /// </summary>
    public AnimatorState AddState(string name, int motion, float length = 1f, bool loop = false, float speed = 1f, string tag = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateIndex.ContainsKey(name))
        {
            throw new ArgumentException($"The layer '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, states.Count, motion, MathF.Max(0.0001f, length), loop, speed, tag ?? string.Empty);
        stateIndex[name] = states.Count;
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => stateIndex.TryGetValue(name, out var i) ? states[i] : null;

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(this, null, destination);
        anyStateTransitions.Add(t);
        return t;
    }

    internal void Check(AnimatorState destination)
    {
        if (destination.Layer != this)
        {
            throw new ArgumentException($"The state '{destination.Name}' belongs to another layer.", nameof(destination));
        }
    }
}

/// <summary>A state of a layer: what it plays, for how long, how fast, and where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, int index, int motion, float length, bool loop, float speed, string tag)
    {
        Layer = layer;
        Name = name;
        Index = index;
        Motion = motion;
        Length = length;
        Loop = loop;
        Speed = speed;
        Tag = tag;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    public int Index { get; }

    public string Tag { get; }

    /// <summary>The pose the target draws for this state.</summary>
    public int Motion { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>A float parameter that multiplies the state's speed; −1 for none.</summary>
    public int SpeedParameter { get; private set; } = -1;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState WithSpeedParameter(string parameter)
    {
        var index = Layer.Controller.ParameterIndex(parameter);
        if (index < 0 || Layer.Controller.Parameters[index].Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
        {
            throw new ArgumentException($"'{parameter}' is not a number parameter.", nameof(parameter));
        }

        SpeedParameter = index;
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        Layer.Check(destination);
        var t = new AnimatorTransition(Layer, this, destination);
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// A way from a state (or from any state) to another: it fires when all its conditions hold and,
/// with an exit time, once the source has played that far; it then cross-fades for its duration.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorLayer layer, AnimatorState? source, AnimatorState destination)
    {
        layer.Check(destination);
        Layer = layer;
        Source = source;
        Destination = destination;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source at which the transition may fire.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; private set; } = 0.1f;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(Layer.Controller.MakeCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition Equal(string parameter, float value) => When(parameter, AnimatorConditionMode.Equals, value);

    public AnimatorTransition NotEqual(string parameter, float value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }
}
