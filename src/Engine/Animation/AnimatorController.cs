namespace Velmora.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// How a condition tests its parameter: <see cref="True"/> and <see cref="False"/> for bools (a trigger is
/// tested with <see cref="True"/>: it holds while the trigger is set), <see cref="Greater"/> and
/// <see cref="Less"/> for floats and ints, <see cref="Equal"/> and <see cref="NotEqual"/> for ints and bools.
/// </summary>
public enum AnimatorConditionMode { True, False, Greater, Less, Equal, NotEqual }

/// <summary>A named parameter of a controller with its starting value.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}

/// <summary>
/// A move to another state. It fires when all its conditions hold and, with <see cref="hasExitTime"/>, once
/// the state has played to <see cref="exitTime"/> (normalized: 1 = one full length). Triggers it tests are
/// consumed when it fires. The two states are cross-faded over <see cref="duration"/> seconds.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.1f;
    /// <summary>For transitions from any state: may restart the state it leads to while already in it.</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }

    public AnimatorTransition WhenTriggered(string trigger) => When(trigger, AnimatorConditionMode.True);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// A state of a layer: it plays the pose (or clip) of that name for <see cref="length"/> seconds per cycle, at
/// <see cref="speed"/> times the animator's speed, further multiplied by the float parameter named in
/// <see cref="speedParameter"/> when one is given (a walk cycle that follows the walking speed).
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public string pose = "";
    public float length = 1f;
    public float speed = 1f;
    public string speedParameter = "";
    public bool loop = true;
    public List<AnimatorTransition> transitions = new();

    public AnimatorTransition AddTransition(string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition { to = to, duration = duration };
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// One state machine of a controller. Layer 0 moves the whole body; a later layer (an upper-body layer)
/// is laid over it with its <see cref="weight"/>. A state with an empty pose leaves the layers below alone.
/// </summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string name = "Base";
    public float weight = 1f;
    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    /// <summary>Transitions tried from whatever state the layer is in, before that state's own.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();

    public AnimatorState AddState(string name, string pose, float length = 1f, bool loop = true)
    {
        var s = new AnimatorState { name = name, pose = pose, length = length, loop = loop };
        states.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition { to = to, duration = duration };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }
}

/// <summary>
/// The definition an <see cref="Animator"/> runs: parameters with their defaults and one or more layers of
/// states and transitions. Plain data, so content files can describe one and code can build one.
/// </summary>
[Serializable]
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    public AnimatorController AddFloat(string parameter, float value = 0) =>
        Add(new AnimatorParameter { name = parameter, type = AnimatorParameterType.Float, defaultFloat = value });

    public AnimatorController AddInt(string parameter, int value = 0) =>
        Add(new AnimatorParameter { name = parameter, type = AnimatorParameterType.Int, defaultInt = value });

    public AnimatorController AddBool(string parameter, bool value = false) =>
        Add(new AnimatorParameter { name = parameter, type = AnimatorParameterType.Bool, defaultBool = value });

    public AnimatorController AddTrigger(string parameter) =>
        Add(new AnimatorParameter { name = parameter, type = AnimatorParameterType.Trigger });

    AnimatorController Add(AnimatorParameter p)
    {
        parameters.Add(p);
        return this;
    }

    public AnimatorLayer AddLayer(string layerName, float weight = 1f)
    {
        var l = new AnimatorLayer { name = layerName, weight = weight };
        layers.Add(l);
        return l;
    }
}
