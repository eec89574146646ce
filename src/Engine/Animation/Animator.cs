/*
 * Plays a controller definition by first compiling it into flat arrays in which names have become
 * indices, then working only on those arrays. Public calls reach the compiled data through
 * EnsureCompiled, which rebuilds it when the controller reference has changed. Evaluate runs once
 * a frame and, layer by layer, moves the clocks and then looks for a transition that may fire.
 * Transitions, Play and CrossFade all end in Begin, the one place where a new state is put in and
 * announced. Parameter values are shared by the layers, so a trigger used up by one layer is
 * already clear when the next is tested.
 */
namespace Velmora.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a scene object: named parameters (float, int, bool, trigger)
/// set by the game, and per layer a current state that moves along the transitions whose conditions hold.
/// The <see cref="AnimationSystem"/> advances every enabled animator at frame step 6; a disabled animator
/// keeps its parameters but does not move. Asking for a parameter that is missing, or of another kind,
/// writes one warning to the log (once per parameter and problem) and is otherwise ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The definition to run; a change is picked up at the next call.</summary>
    public AnimatorController? controller;
    /// <summary>Playback speed of every layer.</summary>
    public float speed = 1f;
    /// <summary>Advance with real time, so the animator moves while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>
    /// The controller the arrays below were built from; comparing it with the public field is how a
    /// swap is noticed.
    /// </summary>
    AnimatorController? compiledFrom;
    /// <summary>
    /// Parallel arrays: one parameter has the same index in types, names, floats and ints, and its
    /// type says which of the two value arrays holds its value.
    /// </summary>
    AnimatorParameterType[] types = Array.Empty<AnimatorParameterType>();
    string[] names = Array.Empty<string>();
    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>(); // ints, bools and triggers (0 or 1)
    /// <summary>
    /// Maps a name's hash to its index in the parallel arrays. Names are not compared after the
    /// lookup, so the hash alone identifies a parameter.
    /// </summary>
    readonly Dictionary<int, int> indexByHash = new();
    LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    /// <summary>
    /// Problems already reported, keyed by id in the upper bits and a problem code in the low
    /// eight: id 5 with code 1 gives 5 * 256 + 1 = 1281. Codes must therefore stay below 256 and
    /// differ between kinds of problem. Compiling again does not clear the set, so a swapped
    /// controller does not repeat old warnings.
    /// </summary>
    readonly HashSet<long> warned = new();

    /// <summary>Raised when a layer enters a state (at the start of the cross-fade into it): state name, layer index.</summary>
    public event Action<string, int>? StateEntered;

    /// <summary>
    /// A stable identifier for a parameter or state name (32-bit FNV-1a of its characters): the same in every
    /// run, so game code may compute it once and keep it.
    /// </summary>
    public static int StringToHash(string name)
    {
        // The multiplications are meant to wrap at 32 bits, and the final cast may give a negative
        // id; neither may throw in a build that checks overflow.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                // Each character goes in as two bytes, low byte first, so characters that share a
                // low byte still hash differently. Changing this order would change every id that
                // game code has kept.
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>
    /// Enabling only joins the system's list. Parameters and layer states are left as they were, so
    /// an animator that is enabled again goes on from where it stopped.
    /// </summary>
    protected internal override void OnEnabled() => World.GetSystem<AnimationSystem>().Add(this);

    /// <summary>
    /// The system may be absent, and then there is nothing to leave. Remove only empties the slot,
    /// so an animator can be disabled from a StateEntered handler while the list is being walked.
    /// </summary>
    protected internal override void OnDisabled() => World.FindSystem<AnimationSystem>()?.Remove(this);

    // ---- parameters ----------------------------------------------------------------------------------------

    public int ParameterCount { get { EnsureCompiled(); return names.Length; } }
    /// <summary>
    /// The index runs from 0 to ParameterCount - 1; outside that range the array access throws,
    /// unlike the calls by name or id, which warn and carry on.
    /// </summary>
    public string GetParameterName(int index) { EnsureCompiled(); return names[index]; }
    public AnimatorParameterType GetParameterType(int index) { EnsureCompiled(); return types[index]; }

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    /// <summary>
    /// A quiet test that writes no warning, for callers that do not know whether the controller has
    /// the parameter. It says nothing about the parameter's kind.
    /// </summary>
    public bool HasParameter(int id)
    {
        EnsureCompiled();
        return indexByHash.ContainsKey(id);
    }

    /// <summary>
    /// Both forms of each accessor meet in a private method that takes the id and an optional name.
    /// The name serves only to make a warning readable; the lookup goes by the id.
    /// </summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), 1, name);
    public void SetTrigger(int id) => SetTriggerValue(id, 1, null);
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), 0, name);
    public void ResetTrigger(int id) => SetTriggerValue(id, 0, null);
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name), name);
    public bool IsTriggerSet(int id) => IsTriggerSet(id, null);

    void SetFloat(int id, float value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        if (i >= 0) floats[i] = value;
    }

    float GetFloat(int id, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        return i >= 0 ? floats[i] : 0f;
    }

    void SetInteger(int id, int value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Int, name);
        if (i >= 0) ints[i] = value;
    }

    int GetInteger(int id, string? name)
    {
        int i = Find(id, AnimatorParameterType.Int, name);
        return i >= 0 ? ints[i] : 0;
    }

    void SetBool(int id, bool value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Bool, name);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    bool GetBool(int id, string? name)
    {
        int i = Find(id, AnimatorParameterType.Bool, name);
        return i >= 0 && ints[i] != 0;
    }

    void SetTriggerValue(int id, int value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Trigger, name);
        if (i >= 0) ints[i] = value;
    }

    bool IsTriggerSet(int id, string? name)
    {
        int i = Find(id, AnimatorParameterType.Trigger, name);
        return i >= 0 && ints[i] != 0;
    }

    /// <summary>The index of the parameter, or -1 (with a warning, once) when it is missing or of another kind.</summary>
    int Find(int id, AnimatorParameterType wanted, string? name)
    {
        // Has to come first: a lookup before compiling would use the indices of the previous
        // controller. The value itself lives in the new arrays, so anything set before a swap is
        // back to the new controller's default.
        EnsureCompiled();
        if (controller == null)
        {
            if (FirstWarning(0, 0)) Warn($"Animator on '{PathForLog}' has no controller.");
            return -1;
        }
        if (!indexByHash.TryGetValue(id, out int i))
        {
            if (FirstWarning(id, 1)) Warn($"Animator on '{PathForLog}': parameter {Describe(id, name)} does not exist.");
            return -1;
        }
        if (types[i] != wanted)
        {
            // The wanted kind is part of the code, so reading one parameter wrongly as a bool and
            // again as an int gives two warnings, not one.
            if (FirstWarning(id, 2 + (int)wanted)) Warn($"Animator on '{PathForLog}': parameter '{names[i]}' is a {types[i]}, not a {wanted}.");
            return -1;
        }
        return i;
    }

    static string Describe(int id, string? name) => name != null ? $"'{name}'" : $"with id {id}";

    /// <summary>True the first time a problem with a parameter or state is met; the text is built only then.</summary>
    bool FirstWarning(int id, int problem) => warned.Add(((long)id << 8) | (uint)problem);

    void Warn(string text) => (SceneObjectOrNull?.World?.Log ?? World.Current?.Log)?.Warning(text);

    SceneObject? SceneObjectOrNull => HasOwner ? SceneObject : null;
    string PathForLog => HasOwner ? SceneObject.Path : "?";

    // ---- states --------------------------------------------------------------------------------------------

    public int LayerCount { get { EnsureCompiled(); return layers.Length; } }

    /// <summary>
    /// Indices count the compiled layers. A layer without states is left out, so with an empty
    /// first layer the second one in the definition has index 0 here.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureCompiled();
        for (int i = 0; i < layers.Length; i++) if (layers[i].Def.name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) { EnsureCompiled(); return ValidLayer(layer) ? layers[layer].Weight : 0f; }
    /// <summary>
    /// Changes this animator's running copy, not the definition, so the weight returns to the
    /// defined one when another controller is compiled.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) { EnsureCompiled(); if (ValidLayer(layer)) layers[layer].Weight = MathUtil.Clamp01(weight); }

    /// <summary>The state of the base layer (during a cross-fade: the state being left).</summary>
    public string CurrentStateName => GetCurrentStateName(0);
    public float NormalizedTime => GetNormalizedTime(0);

    public string GetCurrentStateName(int layer)
    {
        EnsureCompiled();
        return ValidLayer(layer) ? layers[layer].Current.Def.name : "";
    }

    /// <summary>The state a layer is fading into, or empty when it is not in a transition.</summary>
    public string GetNextStateName(int layer = 0)
    {
        EnsureCompiled();
        return ValidLayer(layer) && layers[layer].Next != null ? layers[layer].Next!.Def.name : "";
    }

    /// <summary>
    /// Counts on past 1 and does not wrap: a state of length 2 that has played for 5 seconds gives
    /// 2.5. During a cross-fade it is the time of the state being left.
    /// </summary>
    public float GetNormalizedTime(int layer)
    {
        EnsureCompiled();
        return ValidLayer(layer) ? layers[layer].Current.Normalized(layers[layer].Time) : 0f;
    }

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    public bool IsInTransition(int layer = 0)
    {
        EnsureCompiled();
        return ValidLayer(layer) && layers[layer].Next != null;
    }

    /// <summary>Switches a layer to a state at once, without a cross-fade.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => CrossFade(stateName, 0f, layer, normalizedTime);

    /// <summary>Fades a layer into a state over the given seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f)
    {
        // Compiles before the layer and state are looked up, so a controller assigned just before
        // this call is already the one searched.
        EnsureCompiled();
        if (!ValidLayer(layer)) return;
        var target = layers[layer].FindState(stateName);
        if (target == null)
        {
            if (FirstWarning(StringToHash(stateName), 10)) Warn($"Animator on '{PathForLog}': no state '{stateName}' in layer {layer}.");
            return;
        }
        // The start is given as a fraction and the clocks run in seconds: 0.5 into a state of
        // length 2 starts at 1. The target is not compared with the current state, so asking for
        // the running state starts it over.
        Begin(layers[layer], layer, target, duration, normalizedTime * target.Length);
    }

    public AnimatorLayerPlayback GetPlayback(int layer)
    {
        EnsureCompiled();
        if (!ValidLayer(layer)) return default;
        var l = layers[layer];
        var cur = l.Current;
        var next = l.Next;
        // The fade share is elapsed over duration, such as 0.1 of 0.4 seconds giving 0.25. It is 0
        // without a fade, and a duration of zero or less counts as complete instead of being
        // divided by.
        return new AnimatorLayerPlayback(l.Weight, cur.Def.pose, (float)l.Time, cur.Normalized(l.Time),
            next?.Def.pose ?? "", (float)l.NextTime, next?.Normalized(l.NextTime) ?? 0f,
            next == null ? 0f : l.Duration <= 0 ? 1f : MathUtil.Clamp01(l.Elapsed / l.Duration), next != null);
    }

    bool ValidLayer(int layer) => layer >= 0 && layer < layers.Length;

    // ---- evaluation ----------------------------------------------------------------------------------------

    /// <summary>Moves every layer on by the frame's time; called by the animation system.</summary>
    internal void Evaluate(float deltaTime)
    {
        EnsureCompiled();
        // This scaled time also drives the fades: at speed 2 a fade of 0.4 seconds is over in 0.2,
        // and at speed 0 it stands still.
        float dt = deltaTime * speed;
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            // The starting state is announced here and not while compiling, because any getter can
            // trigger a compile, and handlers may be subscribed after it but before the first
            // frame.
            if (l.PendingEnter)
            {
                l.PendingEnter = false;
                StateEntered?.Invoke(l.Current.Def.name, i);
            }
            // Time moves before transitions are tested, so an exit time reached in this frame
            // fires in this frame. One layer fires at most one transition per call.
            AdvanceTime(l, dt);
            TryTransitions(l, i);
        }
    }

    void AdvanceTime(LayerRuntime l, float dt)
    {
        // Both states keep playing during a fade, each at its own speed, while the fade itself
        // advances without the state's speed.
        l.Time += dt * StateSpeed(l.Current);
        if (l.Next == null) return;
        l.NextTime += dt * StateSpeed(l.Next);
        l.Elapsed += dt;
        if (l.Elapsed >= l.Duration)
        {
            // The incoming state already has its own running clock, so it takes over with no jump
            // in time. No event is raised here, since Begin announced the state when the fade
            // started.
            l.Current = l.Next;
            l.Time = l.NextTime;
            l.Next = null;
        }
    }

    /// <summary>
    /// An index of -1 means no usable speed parameter and a factor of 1. Compiling accepts only
    /// float parameters here, so reading floats directly is correct.
    /// </summary>
    float StateSpeed(CompiledState s) => s.Def.speed * (s.SpeedParameter >= 0 ? floats[s.SpeedParameter] : 1f);

    void TryTransitions(LayerRuntime l, int layerIndex)
    {
        // Transitions from any state may cut into a cross-fade (a hit or a death interrupts anything);
        // a state's own transitions wait until the layer has settled in it.
        foreach (var t in l.AnyState)
        {
            // The state being faded into counts as self too. Without that, a condition that stays
            // true would restart the same fade every frame.
            bool toSelf = t.Target == l.Current || t.Target == l.Next;
            if (toSelf && !t.Def.canTransitionToSelf) continue;
            // Exit time is measured on the state being faded into when there is one, since Begin
            // will treat that as the state being left. The first transition in list order that
            // passes wins.
            if (Passes(t, l.Next ?? l.Current, l.Next != null ? l.NextTime : l.Time)) { Fire(l, layerIndex, t); return; }
        }
        if (l.Next != null) return;
        foreach (var t in l.Current.Transitions)
            if (Passes(t, l.Current, l.Time)) { Fire(l, layerIndex, t); return; }
    }

    bool Passes(CompiledTransition t, CompiledState from, double time)
    {
        // A transition whose target name was not found stays in the list but can never fire.
        if (t.Target == null) return false;
        // The small tolerance lets a time that rounding left just short of the mark pass. With
        // exit time 0.9 and length 2 the gate opens at about 1.8 seconds, and since time does not
        // wrap, it stays open while the state plays forward.
        if (t.Def.hasExitTime && from.Normalized(time) < t.Def.exitTime - 1e-5f) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        // All conditions must hold, and an empty list holds: a transition with neither conditions
        // nor exit time fires at the first test.
        return true;
    }

    bool Holds(CompiledCondition c)
    {
        // A missing parameter makes the condition false in every mode, NotEqual included, which
        // blocks the whole transition.
        if (c.Parameter < 0) return false;
        var mode = c.Def.mode;
        float threshold = c.Def.threshold;
        switch (types[c.Parameter])
        {
            case AnimatorParameterType.Trigger:
                // Triggers answer only to True; any other mode never holds, so a transition cannot
                // wait for a trigger to be unset.
                return mode == AnimatorConditionMode.True && ints[c.Parameter] != 0;
            case AnimatorParameterType.Bool:
            {
                bool v = ints[c.Parameter] != 0;
                // Equal and NotEqual read the threshold as a bool: 0 is false and anything else is
                // true.
                return mode switch
                {
                    AnimatorConditionMode.True => v,
                    AnimatorConditionMode.False => !v,
                    AnimatorConditionMode.Equal => v == (threshold != 0),
                    AnimatorConditionMode.NotEqual => v != (threshold != 0),
                    _ => false,
                };
            }
            case AnimatorParameterType.Int:
            {
                int v = ints[c.Parameter];
                // Ordering compares with the threshold as written, so 3 is greater than 2.5, while
                // equality rounds it first, with halves going to the even number: 2.5 matches 2.
                return mode switch
                {
                    AnimatorConditionMode.Greater => v > threshold,
                    AnimatorConditionMode.Less => v < threshold,
                    AnimatorConditionMode.Equal => v == (int)MathF.Round(threshold),
                    AnimatorConditionMode.NotEqual => v != (int)MathF.Round(threshold),
                    _ => false,
                };
            }
            default:
            {
                float v = floats[c.Parameter];
                // Floats know only the two orderings; equality modes never hold for them.
                return mode switch
                {
                    AnimatorConditionMode.Greater => v > threshold,
                    AnimatorConditionMode.Less => v < threshold,
                    _ => false,
                };
            }
        }
    }

    void Fire(LayerRuntime l, int layerIndex, CompiledTransition t)
    {
        // Only the triggers this transition tested are used up; others stay set for later.
        // Clearing comes before Begin so that a StateEntered handler sees the trigger consumed and
        // may set it again without losing it.
        foreach (var c in t.Conditions)
            if (c.Parameter >= 0 && types[c.Parameter] == AnimatorParameterType.Trigger) ints[c.Parameter] = 0;
        Begin(l, layerIndex, t.Target!, t.Def.duration, 0);
    }

    void Begin(LayerRuntime l, int layerIndex, CompiledState target, float duration, double startTime)
    {
        if (l.Next != null)
        {
            // Cut into a running fade: the state being faded into counts as the one being left.
            l.Current = l.Next;
            // A layer holds two states at most, so the one that was fading out is dropped. Its
            // clock must move together with the state, or the promoted state would continue at the
            // wrong time.
            l.Time = l.NextTime;
            l.Next = null;
        }
        if (duration <= 0)
        {
            l.Current = target;
            l.Time = startTime;
        }
        else
        {
            l.Next = target;
            l.NextTime = startTime;
            l.Elapsed = 0;
            l.Duration = duration;
        }
        // A state chosen before the first frame replaces the starting one, which is then not
        // announced.
        l.PendingEnter = false;
        // Raised last, when the layer is fully updated, so a handler can query the new state or
        // call Play or CrossFade itself.
        StateEntered?.Invoke(target.Def.name, layerIndex);
    }

    // ---- compiling the definition ------------------------------------------------------------------------

    void EnsureCompiled()
    {
        // Only the reference is compared. Adding states, transitions or parameters to the same
        // controller object is not noticed until a different controller has been compiled in
        // between.
        if (ReferenceEquals(compiledFrom, controller) && (controller != null || layers.Length == 0)) return;
        Compile();
    }

    void Compile()
    {
        compiledFrom = controller;
        indexByHash.Clear();
        var def = controller;
        if (def == null)
        {
            types = Array.Empty<AnimatorParameterType>();
            names = Array.Empty<string>();
            floats = Array.Empty<float>();
            ints = Array.Empty<int>();
            layers = Array.Empty<LayerRuntime>();
            return;
        }
        int n = def.parameters.Count;
        types = new AnimatorParameterType[n];
        names = new string[n];
        floats = new float[n];
        ints = new int[n];
        // Parameters come before layers because states and conditions are resolved to indices
        // through the tables filled here.
        for (int i = 0; i < n; i++)
        {
            var p = def.parameters[i];
            types[i] = p.type;
            names[i] = p.name;
            floats[i] = p.defaultFloat;
            // Triggers start at 0 whatever the definition holds; a bool's default becomes 0 or 1.
            ints[i] = p.type == AnimatorParameterType.Int ? p.defaultInt : p.type == AnimatorParameterType.Bool && p.defaultBool ? 1 : 0;
            // TryAdd keeps the first index. The second definition still takes a slot and counts in
            // ParameterCount, but no name or id leads to it.
            if (!indexByHash.TryAdd(StringToHash(p.name), i) && FirstWarning(StringToHash(p.name), 20))
                Warn($"Animator on '{PathForLog}': parameter '{p.name}' is defined twice; the first one is used.");
        }
        var list = new List<LayerRuntime>();
        foreach (var layerDef in def.layers)
        {
            var l = CompileLayer(layerDef);
            if (l != null) list.Add(l);
        }
        layers = list.ToArray();
    }

    LayerRuntime? CompileLayer(AnimatorLayer def)
    {
        // LayerRuntime starts on the first state, so a layer needs at least one.
        if (def.states.Count == 0)
        {
            if (FirstWarning(StringToHash(def.name), 21)) Warn($"Animator on '{PathForLog}': layer '{def.name}' has no states and is left out.");
            return null;
        }
        var states = new CompiledState[def.states.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var s = def.states[i];
            int speedParam = -1;
            if (!string.IsNullOrEmpty(s.speedParameter))
            {
                if (indexByHash.TryGetValue(StringToHash(s.speedParameter), out int pi) && types[pi] == AnimatorParameterType.Float) speedParam = pi;
                else if (FirstWarning(StringToHash(s.speedParameter), 22)) Warn($"Animator on '{PathForLog}': state '{s.name}' has no float parameter '{s.speedParameter}' for its speed.");
            }
            states[i] = new CompiledState(s, speedParam);
        }
        var layer = new LayerRuntime(def, states);
        // Done after all states exist, because a transition may lead to a state that stands later
        // in the list.
        foreach (var s in states) s.Transitions = CompileTransitions(layer, s.Def.transitions, s.Def.name);
        layer.AnyState = CompileTransitions(layer, def.anyStateTransitions, "any state");
        // An empty or unknown default name falls back to the first state.
        var start = string.IsNullOrEmpty(def.defaultState) ? states[0] : layer.FindState(def.defaultState) ?? states[0];
        layer.Current = start;
        layer.PendingEnter = true;
        return layer;
    }

    CompiledTransition[] CompileTransitions(LayerRuntime layer, List<AnimatorTransition> defs, string from)
    {
        var result = new CompiledTransition[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var t = defs[i];
            // Targets are looked up within the same layer, so a transition cannot lead into
            // another one.
            var target = layer.FindState(t.to);
            if (target == null)
                if (FirstWarning(StringToHash(from + ">" + t.to), 23)) Warn($"Animator on '{PathForLog}': transition from {from} leads to missing state '{t.to}'.");
            var conds = new CompiledCondition[t.conditions.Count];
            for (int c = 0; c < conds.Length; c++)
            {
                var cd = t.conditions[c];
                // The index -1 is kept in the condition instead of dropping it: without the
                // condition, the transition would fire more easily than defined.
                int pi = indexByHash.TryGetValue(StringToHash(cd.parameter), out var found) ? found : -1;
                if (pi < 0)
                    if (FirstWarning(StringToHash(cd.parameter), 24)) Warn($"Animator on '{PathForLog}': a transition from {from} tests missing parameter '{cd.parameter}'.");
                conds[c] = new CompiledCondition(cd, pi);
            }
            result[i] = new CompiledTransition(t, target, conds);
        }
        return result;
    }

    sealed class CompiledState
    {
        public CompiledState(AnimatorState def, int speedParameter)
        {
            Def = def;
            SpeedParameter = speedParameter;
            // Normalized divides by this, so a length of 0.0001 or less, negative ones included,
            // counts as one second.
            Length = def.length > 1e-4f ? def.length : 1f;
        }

        public readonly AnimatorState Def;
        public readonly int SpeedParameter;
        public readonly float Length;
        public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();

        public float Normalized(double time) => (float)(time / Length);
    }

    sealed class CompiledTransition
    {
        public CompiledTransition(AnimatorTransition def, CompiledState? target, CompiledCondition[] conditions)
        {
            Def = def;
            Target = target;
            Conditions = conditions;
        }

        public readonly AnimatorTransition Def;
        public readonly CompiledState? Target;
        public readonly CompiledCondition[] Conditions;
    }

    readonly struct CompiledCondition
    {
        public CompiledCondition(AnimatorCondition def, int parameter)
        {
            Def = def;
            Parameter = parameter;
        }

        public readonly AnimatorCondition Def;
        public readonly int Parameter;
    }

    sealed class LayerRuntime
    {
        public LayerRuntime(AnimatorLayer def, CompiledState[] states)
        {
            Def = def;
            States = states;
            // Copied from the definition once and then owned by this animator.
            Weight = MathUtil.Clamp01(def.weight);
            Current = states[0];
        }

        public readonly AnimatorLayer Def;
        public readonly CompiledState[] States;
        public CompiledTransition[] AnyState = Array.Empty<CompiledTransition>();
        public float Weight;
        public CompiledState Current;
        /// <summary>
        /// Seconds in the current state, unwrapped. Double keeps small frame steps from being lost
        /// in a state that plays for hours.
        /// </summary>
        public double Time;
        public CompiledState? Next;
        public double NextTime;
        public float Elapsed, Duration;
        public bool PendingEnter;

        public CompiledState? FindState(string name)
        {
            // Names are compared exactly, case included, and the first of two equal names is the
            // one found.
            foreach (var s in States) if (s.Def.name == name) return s;
            return null;
        }
    }
}
