/*
 * Runs one small state machine per layer of the assigned controller and writes the current states'
 * clips onto the scene object. Assigning Controller rebuilds the parameter values and layer
 * records. After that, OnFrame passes the frame time to Step, which takes the layers in order:
 * advance time, take at most one transition, sample the clip, tell the behaviours. Play makes the
 * same switch at once, outside that cycle. The layers share one set of parameter values, so a
 * trigger consumed by one layer is already unset when a later layer tests it in the same step.
 */
namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its scene object: each layer is in one state, plays that state's
/// clip onto the object tree, and moves to another state when a transition's conditions hold (parameters set
/// from code or scripts, triggers, the end of the clip). A later layer of weight w moves the properties it
/// animates w of the way from their resting values to its clip's; a full-weight layer overrides earlier ones.
/// State behaviours hear enter, update and exit. Transitions are immediate (no cross-fade).
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    /// <summary>
    /// Parameters of every type are held as floats, indexed as in the controller's parameter list;
    /// bools and triggers are 1 or 0.
    /// </summary>
    private float[] _values = [];
    private Layer[] _layers = [];
    /// <summary>
    /// False until the default states have heard their enter call, which waits for the first Step
    /// or Play after a controller is assigned.
    /// </summary>
    private bool _entered;

    private sealed class Layer
    {
        public int State;
        /// <summary>
        /// Seconds in the current state, already scaled by both speeds. It is not wrapped for
        /// loops, so it keeps growing past the clip's end.
        /// </summary>
        public float Time;
        public float Weight;
        /// <summary>
        /// Indexed by state and filled when a state is first notified, so the instances belong to
        /// this animator and layer and last until Rebuild.
        /// </summary>
        public StateBehaviour[]?[] Behaviours = [];
        public AnimationTargets?[] Targets = [];
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Even assigning the same controller starts over: parameters, states and weights
            // return to their defaults, and the old behaviours hear no exit.
            _controller = value;
            Rebuild();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Length;

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    private void Rebuild()
    {
        _entered = false;
        var c = _controller;
        if (c is null)
        {
            _values = [];
            _layers = [];
            return;
        }
        _values = new float[c.Parameters.Count];
        for (var i = 0; i < _values.Length; i++) _values[i] = c.Parameters[i].Default;
        _layers = new Layer[c.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var def = c.Layers[i];
            // Layer 0 starts at full weight whatever its definition says; only later layers use
            // the defined weight.
            _layers[i] = new Layer
            {
                State = def.DefaultState,
                Weight = i == 0 ? 1f : def.Weight,
                Behaviours = new StateBehaviour[]?[def.States.Count],
                Targets = new AnimationTargets?[def.States.Count],
            };
        }
    }

    // ---- parameters ----

    private int Index(string name, ParameterType? expected)
    {
        var c = _controller ?? throw new InvalidOperationException($"'{Name}' has no animator controller");
        var i = c.ParameterIndex(name);
        if (i < 0) throw new ArgumentException($"The animator controller of '{Name}' has no parameter '{name}'", nameof(name));
        var type = c.Parameters[i].Type;
        // An Int parameter may also be accessed as a Float, but not the reverse. A null expected
        // type accepts any parameter, which lets GetBool read a pending trigger.
        if (expected is { } e && type != e && !(e == ParameterType.Float && type == ParameterType.Int))
            throw new ArgumentException($"Parameter '{name}' of '{Name}' is a {type}, not a {e}", nameof(name));
        return i;
    }

    public void SetFloat(string name, float value) => _values[Index(name, ParameterType.Float)] = value;

    public void SetInteger(string name, int value) => _values[Index(name, ParameterType.Int)] = value;

    public void SetBool(string name, bool value) => _values[Index(name, ParameterType.Bool)] = value ? 1f : 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires (or <see cref="ClearTrigger"/>).</summary>
    public void FireTrigger(string name) => _values[Index(name, ParameterType.Trigger)] = 1f;

    public void ClearTrigger(string name) => _values[Index(name, ParameterType.Trigger)] = 0f;

    public float GetFloat(string name) => _values[Index(name, ParameterType.Float)];

    public int GetInteger(string name) => (int)_values[Index(name, ParameterType.Int)];

    public bool GetBool(string name) => _values[Index(name, null)] != 0f;

    // ---- layers and states ----

    public string GetLayerName(int layer) => Definition(layer).Name;

    public float GetLayerWeight(int layer) => LayerAt(layer).Weight;

    /// <summary>
    /// At weight 0 the layer's clip is no longer applied, but its time, transitions and behaviours
    /// carry on.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) => LayerAt(layer).Weight = Math.Clamp(weight, 0f, 1f);

    public AnimatorStateInfo CurrentStateInfo(int layer = 0) => Info(layer);

    /// <summary>Jumps to a state now (its behaviours hear the exit of the old one and the enter of the new one).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        var def = Definition(layer);
        var index = -1;
        // The search doesn't stop at a match, so the last of several states with the same name is
        // chosen.
        for (var i = 0; i < def.States.Count; i++)
            if (def.States[i].Name == state) index = i;
        if (index < 0) throw new ArgumentException($"Layer '{def.Name}' of '{Name}' has no state '{state}'", nameof(state));
        // The default state must hear its enter before Switch sends it an exit.
        EnterDefaults();
        var l = _layers[layer];
        Switch(layer, index);
        // Set after Switch, which zeroes the time. For example, 0.5 in a state of length 2 starts
        // at 1 second.
        l.Time = normalizedTime * def.States[index].Length;
        Sample(layer);
    }

    private AnimatorLayerDefinition Definition(int layer)
    {
        var c = _controller ?? throw new InvalidOperationException($"'{Name}' has no animator controller");
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)layer >= (uint)c.Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), $"'{Name}' has {c.Layers.Count} layers");
        return c.Layers[layer];
    }

    private Layer LayerAt(int layer)
    {
        // Called only for its checks, so that a bad layer or missing controller gives a
        // descriptive exception.
        Definition(layer);
        return _layers[layer];
    }

    private AnimatorStateInfo Info(int layer)
    {
        var def = Definition(layer);
        var l = _layers[layer];
        var s = def.States[l.State];
        var length = s.Length;
        // Normalized time can exceed 1: 3 seconds in a state of length 2 gives 1.5. A state
        // without length counts as finished, at 1.
        return new AnimatorStateInfo(s.Name, l.State, length, length > 0 ? l.Time / length : 1f, s.Clip?.Loop ?? false, s.Speed);
    }

    // ---- running ----

    protected internal override void OnFrame() => Step(Clock.DeltaTime);

    /// <summary>Advances every layer by <paramref name="seconds"/> (times <see cref="Speed"/>), takes transitions and applies the clips.</summary>
    public void Step(float seconds)
    {
        if (_controller is null) return;
        EnterDefaults();
        var dt = seconds * Speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            // Checked for each layer, because a behaviour called for an earlier one may have
            // destroyed this component.
            if (IsDestroyed) return;
            var l = _layers[i];
            var def = _controller.Layers[i];
            l.Time += dt * def.States[l.State].Speed;
            var t = FindTransition(i);
            if (t is not null)
            {
                // Cleared before Switch, so a trigger that a behaviour fires again during exit or
                // enter isn't lost.
                ConsumeTriggers(t);
                Switch(i, t.To);
            }
            // Sampling comes before the update call, so behaviours run after this layer's clip has
            // been applied for the step.
            Sample(i);
            Notify(i, 1);
        }
    }

    private void EnterDefaults()
    {
        if (_entered) return;
        // Set before notifying, so a behaviour that calls Play from its enter doesn't start this
        // loop again.
        _entered = true;
        for (var i = 0; i < _layers.Length; i++) Notify(i, 0);
    }

    private StateTransition? FindTransition(int layer)
    {
        var def = _controller!.Layers[layer];
        var l = _layers[layer];
        var info = Info(layer);
        StateTransition? fromAny = null, fromHere = null;
        var transitions = def.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // From -1 means any state. Such a transition is skipped when it leads to the current
            // state, which would otherwise restart on every step while the conditions hold. Within
            // each kind, the first match in list order wins.
            if (t.From == -1 ? fromAny is not null || t.To == l.State : t.From != l.State || fromHere is not null) continue;
            // NotBefore is in normalized time: 0.9 in a state of length 2 holds the transition
            // back until 1.8 seconds.
            if (t.NotBefore is { } exit && info.NormalizedTime < exit) continue;
            if (!Holds(t)) continue;
            if (t.From == -1) fromAny = t;
            else fromHere = t;
        }
        // Transitions from any state win over the current state's own.
        return fromAny ?? fromHere;
    }

    /// <summary>
    /// All conditions must hold; with none, the transition is free to fire as soon as NotBefore
    /// allows.
    /// </summary>
    private bool Holds(StateTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = _values[c.Parameter];
            var ok = c.Mode switch
            {
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.If => v != 0f,
                _ => v == 0f,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(StateTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (_controller!.Parameters[conditions[i].Parameter].Type == ParameterType.Trigger) _values[conditions[i].Parameter] = 0f;
    }

    /// <summary>
    /// The exit goes out while State still names the old state, and the enter only once the new
    /// state and zero time are in place, because Notify reads both from the layer.
    /// </summary>
    private void Switch(int layer, int to)
    {
        Notify(layer, 2);
        var l = _layers[layer];
        l.State = to;
        l.Time = 0;
        Notify(layer, 0);
    }

    private void Sample(int layer)
    {
        var l = _layers[layer];
        var s = _controller!.Layers[layer].States[l.State];
        var clip = s.Clip;
        if (clip is null || l.Weight <= 0 || IsDestroyed) return;
        var targets = l.Targets[l.State] ??= AnimationTargets.Resolve(clip, SceneObject);
        // A looping clip wraps, so 2.5 seconds in a 1-second clip samples 0.5; any other clip
        // holds its end.
        var time = clip.Loop && clip.Length > 0 ? l.Time % clip.Length : Math.Min(l.Time, clip.Length);
        // The remainder keeps its sign when a loop plays backwards: -0.25 in a 1-second clip
        // becomes 0.75.
        if (time < 0) time += clip.Length;
        targets.Apply(clip, time, l.Weight);
    }

    /// <summary>Tells the current state's behaviours: 0 enter, 1 update, 2 exit.</summary>
    private void Notify(int layer, int what)
    {
        var l = _layers[layer];
        var s = _controller!.Layers[layer].States[l.State];
        if (s.Behaviours.Count == 0) return;
        var list = l.Behaviours[l.State] ??= CreateBehaviours(s);
        var info = Info(layer);
        foreach (var b in list)
        {
            try
            {
                switch (what)
                {
                    case 0: b.OnStateEntered(this, info, layer); break;
                    case 1: b.OnStateFrame(this, info, layer); break;
                    default: b.OnStateLeft(this, info, layer); break;
                }
            }
            catch (Exception e)
            {
                // One faulty behaviour must not stop the animator or the frame.
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>
    /// Each listed type must derive from StateBehaviour and have a public parameterless
    /// constructor, or creation throws.
    /// </summary>
    private static StateBehaviour[] CreateBehaviours(AnimatorStateDefinition s)
    {
        var list = new StateBehaviour[s.Behaviours.Count];
        for (var i = 0; i < list.Length; i++) list[i] = (StateBehaviour)Activator.CreateInstance(s.Behaviours[i])!;
        return list;
    }
}
