namespace Quelvarin.Engine.Animation;

/// <summary>
/// Draws the poses an animator asks for. Each frame the animator calls <see cref="BeginPose"/>, then
/// <see cref="SampleMotion"/> for every playing state of every weighted layer (first layer first,
/// two states while a layer cross-fades), then <see cref="EndPose"/>.
/// </summary>
public interface IAnimatorPoseTarget
{
    void BeginPose(Animator animator);

    void SampleMotion(Animator animator, in AnimatorMotionSample sample);

    void EndPose(Animator animator);
}

/// <summary>One playing state as the pose target sees it.</summary>
public readonly struct AnimatorMotionSample
{
    public AnimatorMotionSample(int layer, float layerWeight, AnimatorLayerBlending blending, int motion, float normalizedTime, float rawNormalizedTime, float seconds, float weight, bool loop)
    {
        Layer = layer;
        LayerWeight = layerWeight;
        Blending = blending;
        Motion = motion;
        NormalizedTime = normalizedTime;
        RawNormalizedTime = rawNormalizedTime;
        Seconds = seconds;
        Weight = weight;
        Loop = loop;
    }

    public int Layer { get; }

    public float LayerWeight { get; }

    public AnimatorLayerBlending Blending { get; }

    /// <summary>The state's motion id.</summary>
    public int Motion { get; }

    /// <summary>Position in the state: the fraction of the current loop, or 0 to 1 (held at 1) for a state that does not loop.</summary>
    public float NormalizedTime { get; }

    /// <summary>Loops played so far plus the fraction of the current one.</summary>
    public float RawNormalizedTime { get; }

    /// <summary>Seconds of the state played, at its own speed.</summary>
    public float Seconds { get; }

    /// <summary>The state's share of its layer (1, or the cross-fade weights that sum to 1).</summary>
    public float Weight { get; }

    public bool Loop { get; }
}

/// <summary>What a layer plays: a snapshot of its current or next state.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        State = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    public AnimatorState? State { get; }

    public bool IsValid => State != null;

    public string Name => State?.Name ?? string.Empty;

    public string Tag => State?.Tag ?? string.Empty;

    /// <summary>Loops played plus the fraction of the current one; past 1 for a finished state that does not loop.</summary>
    public float NormalizedTime { get; }

    public float Length => State?.Length ?? 0f;

    public bool Loop => State?.Loop ?? false;

    /// <summary>The state's own speed.</summary>
    public float Speed => State?.Speed ?? 0f;

    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public float SpeedMultiplier { get; }

    public bool IsName(string name) => State != null && string.Equals(State.Name, name, StringComparison.Ordinal);

    public bool IsTag(string tag) => State != null && string.Equals(State.Tag, tag, StringComparison.Ordinal);
}

public readonly record struct AnimatorTransitionInfo(float NormalizedTime, float Duration, bool FromAnyState);

/// <summary>A skeleton definition that an animator carries for its pose target (bone proportions and the like).</summary>
public class AnimatorAvatar
{
    public AnimatorAvatar(string name)
    {
        Name = name;
    }

    public string Name { get; }
}

/// <summary>
/// Runs a state graph (<see cref="AnimatorController"/>) on its object: parameter values, the
/// current state of each layer, transitions with their cross-fades, and each frame (after the
/// updates, so parameters set this frame count) the poses for its <see cref="IAnimatorPoseTarget"/>.
/// A frame allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private float[] values = Array.Empty<float>();
    private LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    private HashSet<string>? warned;
    private float speed = 1f;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    /// <summary>The skeleton definition, read by the pose target.</summary>
    public AnimatorAvatar? Avatar { get; set; }

    /// <summary>Playback speed of the whole graph (not below 0).</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>When false (the default), disabling the animator or its object returns it to its start.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Advance by real time rather than scaled time (for interfaces shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Where poses go; when unset, the first pose target on the same object.</summary>
    public IAnimatorPoseTarget? PoseTarget { get; set; }

    public int LayerCount => layers.Length;

    public int ParameterCount => values.Length;

    /// <summary>Puts every parameter to its default and every layer into its default state.</summary>
    public void Rebind()
    {
        var c = controller;
        if (c == null)
        {
            values = Array.Empty<float>();
            layers = Array.Empty<LayerRuntime>();
            return;
        }

        if (values.Length != c.Parameters.Count)
        {
            values = new float[c.Parameters.Count];
        }

        for (var i = 0; i < values.Length; i++)
        {
            values[i] = c.Parameters[i].DefaultValue;
        }

        if (layers.Length != c.Layers.Count)
        {
            layers = new LayerRuntime[c.Layers.Count];
        }

        for (var i = 0; i < layers.Length; i++)
        {
            var def = c.Layers[i];
            layers[i] = new LayerRuntime
            {
                Current = def.DefaultState?.Index ?? -1,
                Next = -1,
                Weight = def.DefaultWeight,
            };
        }
    }

    public int GetParameterIndex(string name) => controller?.ParameterIndex(name) ?? -1;

    public bool HasParameter(string name) => GetParameterIndex(name) >= 0;

    public void SetFloat(string name, float value) => SetNumber(Find(name, AnimatorParameterType.Float), value);

    public void SetFloat(int parameter, float value) => SetNumber(Checked(parameter, AnimatorParameterType.Float), value);

    public float GetFloat(string name) => GetNumber(Find(name, AnimatorParameterType.Float));

    public float GetFloat(int parameter) => GetNumber(Checked(parameter, AnimatorParameterType.Float));

    public void SetInteger(string name, int value) => SetNumber(Find(name, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => (int)GetNumber(Find(name, AnimatorParameterType.Int));

    public void SetBool(string name, bool value) => SetFlag(Find(name, AnimatorParameterType.Bool), value);

    public void SetBool(int parameter, bool value) => SetFlag(Checked(parameter, AnimatorParameterType.Bool), value);

    /// <summary>A bool's value; for a trigger, whether it is pending.</summary>
    public bool GetBool(string name) => GetFlag(Find(name, AnimatorParameterType.Bool));

    public bool GetBool(int parameter) => GetFlag(Checked(parameter, AnimatorParameterType.Bool));

    /// <summary>Sets a trigger pending until a transition fires on it (or it is reset).</summary>
    public void SetTrigger(string name) => SetFlag(Find(name, AnimatorParameterType.Trigger), true);

    public void SetTrigger(int parameter) => SetFlag(Checked(parameter, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => SetFlag(Find(name, AnimatorParameterType.Trigger), false);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || layers[layer].Current < 0)
        {
            return default;
        }

        var state = controller!.Layers[layer].States[layers[layer].Current];
        return new AnimatorStateInfo(state, layers[layer].CurrentTime, SpeedMultiplierOf(state));
    }

    /// <summary>The state a running cross-fade leads to; invalid when the layer is not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || layers[layer].Next < 0)
        {
            return default;
        }

        var state = controller!.Layers[layer].States[layers[layer].Next];
        return new AnimatorStateInfo(state, layers[layer].NextTime, SpeedMultiplierOf(state));
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && layers[layer].Next >= 0;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!IsInTransition(layer))
        {
            return default;
        }

        ref var l = ref layers[layer];
        return new AnimatorTransitionInfo(Mathf.Clamp01(l.Elapsed / l.Duration), l.Duration, l.FromAnyState);
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight (0 to 1); the first layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer) && layer > 0)
        {
            layers[layer].Weight = Mathf.Clamp01(weight);
        }
    }

    public int GetLayerIndex(string name)
    {
        var c = controller;
        if (c == null)
        {
            return -1;
        }

        for (var i = 0; i < c.Layers.Count; i++)
        {
            if (string.Equals(c.Layers[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Jumps to a state at once (ending any cross-fade), at the given normalised time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = FindState(stateName, layer);
        if (state == null)
        {
            return;
        }

        ref var l = ref layers[layer];
        l.Current = state.Index;
        l.CurrentTime = MathF.Max(0f, normalizedTime);
        l.CurrentSeconds = l.CurrentTime * state.Length;
        l.Next = -1;
    }

    /// <summary>Cross-fades to a state over the given seconds (finishing a running cross-fade first).</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0, float normalizedTimeOffset = 0f)
    {
        var state = FindState(stateName, layer);
        if (state == null)
        {
            return;
        }

        ref var l = ref layers[layer];
        if (l.Next >= 0)
        {
            FinishTransition(ref l);
        }

        Begin(ref l, state, seconds, MathF.Max(0f, normalizedTimeOffset), false);
    }

    /// <summary>Moves the graph on by a time step and samples the poses (the engine calls it every frame).</summary>
    public void Advance(float deltaTime)
    {
        var c = controller;
        if (c == null)
        {
            return;
        }

        var dt = MathF.Max(0f, deltaTime) * speed;
        for (var i = 0; i < layers.Length; i++)
        {
            StepLayer(c.Layers[i], ref layers[i], dt);
        }

        Sample(c);
    }

    protected override void LateUpdate() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected override void OnDisable()
    {
        if (!KeepStateOnDisable)
        {
            Rebind();
        }
    }

    private void StepLayer(AnimatorLayer def, ref LayerRuntime l, float dt)
    {
        if (l.Current < 0)
        {
            return;
        }

        var states = def.States;
        var current = states[l.Current];
        if (l.Next >= 0)
        {
            var next = states[l.Next];
            AdvanceState(current, ref l.CurrentTime, ref l.CurrentSeconds, dt);
            var before = l.NextTime;
            AdvanceState(next, ref l.NextTime, ref l.NextSeconds, dt);
            l.Elapsed += dt;
            if (l.Elapsed < l.Duration)
            {
                return;
            }

            FinishTransition(ref l);
            TryTransitions(def, ref l, before);
            return;
        }

        var previous = l.CurrentTime;
        AdvanceState(current, ref l.CurrentTime, ref l.CurrentSeconds, dt);
        TryTransitions(def, ref l, previous);
    }

    private void AdvanceState(AnimatorState state, ref float normalized, ref float seconds, float dt)
    {
        var rate = state.Speed * SpeedMultiplierOf(state);
        var step = dt * rate;
        seconds += step;
        normalized += step / state.Length;
        if (normalized < 0f)
        {
            normalized = 0f;
        }
    }

    private float SpeedMultiplierOf(AnimatorState state) => state.SpeedParameter >= 0 ? values[state.SpeedParameter] : 1f;

    private void TryTransitions(AnimatorLayer def, ref LayerRuntime l, float previousTime)
    {
        var current = def.States[l.Current];
        var any = def.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == current)
            {
                continue;
            }

            if (Fires(t, current, previousTime, l.CurrentTime))
            {
                Take(ref l, t, true);
                return;
            }
        }

        var own = current.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Fires(t, current, previousTime, l.CurrentTime))
            {
                Take(ref l, t, false);
                return;
            }
        }
    }

    private bool Fires(AnimatorTransition t, AnimatorState source, float previousTime, float time)
    {
        if (t.HasExitTime && !ExitReached(source, t.ExitTime, previousTime, time))
        {
            return false;
        }

        var conditions = t.Conditions;
        if (conditions.Count == 0 && !t.HasExitTime)
        {
            // A transition with neither conditions nor exit time never fires (it would loop for ever).
            return false;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool ExitReached(AnimatorState source, float exit, float previousTime, float time)
    {
        if (source.Loop && exit < 1f)
        {
            // A looping source offers the exit once per loop, when its time passes the exit point.
            return MathF.Floor(time - exit) > MathF.Floor(previousTime - exit);
        }

        return time >= exit;
    }

    private bool Holds(AnimatorCondition c)
    {
        var v = values[c.Parameter];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 0.001f,
            AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 0.001f,
            _ => false,
        };
    }

    private void Take(ref LayerRuntime l, AnimatorTransition t, bool fromAny)
    {
        var parameters = controller!.Parameters;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (parameters[c.Parameter].Type == AnimatorParameterType.Trigger)
            {
                values[c.Parameter] = 0f;
            }
        }

        Begin(ref l, t.Destination, t.Duration, t.Offset, fromAny);
    }

    private static void Begin(ref LayerRuntime l, AnimatorState destination, float duration, float offset, bool fromAny)
    {
        if (duration <= 0f)
        {
            l.Current = destination.Index;
            l.CurrentTime = offset;
            l.CurrentSeconds = offset * destination.Length;
            l.Next = -1;
            return;
        }

        l.Next = destination.Index;
        l.NextTime = offset;
        l.NextSeconds = offset * destination.Length;
        l.Elapsed = 0f;
        l.Duration = duration;
        l.FromAnyState = fromAny;
    }

    private static void FinishTransition(ref LayerRuntime l)
    {
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentSeconds = l.NextSeconds;
        l.Next = -1;
    }

    private void Sample(AnimatorController c)
    {
        var target = PoseTarget ?? GetComponent<IAnimatorPoseTarget>();
        if (target == null)
        {
            return;
        }

        target.BeginPose(this);
        for (var i = 0; i < layers.Length; i++)
        {
            ref var l = ref layers[i];
            if (l.Current < 0 || l.Weight <= 0f)
            {
                continue;
            }

            var def = c.Layers[i];
            var fade = l.Next >= 0 ? Mathf.Clamp01(l.Elapsed / l.Duration) : 0f;
            if (fade < 1f)
            {
                Emit(target, def, l.Weight, def.States[l.Current], l.CurrentTime, l.CurrentSeconds, 1f - fade);
            }

            if (l.Next >= 0 && fade > 0f)
            {
                Emit(target, def, l.Weight, def.States[l.Next], l.NextTime, l.NextSeconds, fade);
            }
        }

        target.EndPose(this);
    }

    private void Emit(IAnimatorPoseTarget target, AnimatorLayer def, float layerWeight, AnimatorState state, float raw, float seconds, float weight)
    {
        var t = state.Loop ? raw - MathF.Floor(raw) : Mathf.Clamp01(raw);
        var sample = new AnimatorMotionSample(def.Index, layerWeight, def.Blending, state.Motion, t, raw, seconds, weight, state.Loop);
        target.SampleMotion(this, in sample);
    }

    private bool ValidLayer(int layer) => layer >= 0 && layer < layers.Length;

    private AnimatorState? FindState(string name, int layer)
    {
        if (!ValidLayer(layer))
        {
            WarnOnce("layer " + layer, $"Animator on '{GameObject?.Name}' has no layer {layer}.");
            return null;
        }

        var state = controller!.Layers[layer].FindState(name);
        if (state == null)
        {
            WarnOnce("state " + name, $"Animator on '{GameObject?.Name}' has no state '{name}' in layer {layer}.");
        }

        return state;
    }

    private int Find(string name, AnimatorParameterType wanted)
    {
        var index = GetParameterIndex(name);
        if (index < 0)
        {
            WarnOnce(name, $"Animator on '{GameObject?.Name}' has no parameter '{name}'.");
            return -1;
        }

        return Checked(index, wanted);
    }

    private int Checked(int index, AnimatorParameterType wanted)
    {
        if (index < 0 || index >= values.Length)
        {
            return -1;
        }

        var p = controller!.Parameters[index];
        var numberWanted = wanted is AnimatorParameterType.Float or AnimatorParameterType.Int;
        var numberHeld = p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int;
        var fits = numberWanted == numberHeld && (numberWanted || wanted == p.Type || wanted == AnimatorParameterType.Bool);
        if (!fits)
        {
            WarnOnce(p.Name, $"Animator on '{GameObject?.Name}': parameter '{p.Name}' is a {p.Type}, not a {wanted}.");
            return -1;
        }

        return index;
    }

    private void SetNumber(int index, float value)
    {
        if (index < 0)
        {
            return;
        }

        values[index] = controller!.Parameters[index].Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float GetNumber(int index) => index < 0 ? 0f : values[index];

    private void SetFlag(int index, bool value)
    {
        if (index >= 0)
        {
            values[index] = value ? 1f : 0f;
        }
    }

    private bool GetFlag(int index) => index >= 0 && values[index] != 0f;

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private struct LayerRuntime
    {
        public int Current;
        public float CurrentTime;
        public float CurrentSeconds;
        public int Next;
        public float NextTime;
        public float NextSeconds;
        public float Elapsed;
        public float Duration;
        public bool FromAnyState;
        public float Weight;
    }
}
