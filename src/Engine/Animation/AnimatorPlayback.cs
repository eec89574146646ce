namespace Velmora.Engine;

/// <summary>
/// What one layer of an animator plays this frame: its current state and, during a cross-fade, the state it
/// fades into with the weight of that state (0 at the start of the fade, 1 at its end).
/// </summary>
public readonly struct AnimatorLayerPlayback
{
    public AnimatorLayerPlayback(float layerWeight, string pose, float time, float normalizedTime,
        string nextPose, float nextTime, float nextNormalizedTime, float blend, bool inTransition)
    {
        LayerWeight = layerWeight;
        Pose = pose;
        Time = time;
        NormalizedTime = normalizedTime;
        NextPose = nextPose;
        NextTime = nextTime;
        NextNormalizedTime = nextNormalizedTime;
        Blend = blend;
        InTransition = inTransition;
    }

    public float LayerWeight { get; }
    public string Pose { get; }
    /// <summary>Seconds the current state has played (scaled by its speed).</summary>
    public float Time { get; }
    /// <summary>Cycles played: 0.5 is halfway through the state's length; loops keep counting past 1.</summary>
    public float NormalizedTime { get; }
    public string NextPose { get; }
    public float NextTime { get; }
    public float NextNormalizedTime { get; }
    public float Blend { get; }
    public bool InTransition { get; }
}
