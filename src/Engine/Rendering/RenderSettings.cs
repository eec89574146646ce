namespace Velmora.Engine;

/// <summary>
/// The scene's look as a whole: sky, ambient light and distance fog (linear from <see cref="fogStart"/> to
/// <see cref="fogEnd"/> metres). The first enabled one in the loaded scenes counts; without one the host
/// uses these defaults.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    public Color skyColor = new(0.55f, 0.7f, 0.85f);
    public Color ambientColor = new(0.35f, 0.37f, 0.42f);
    public bool fog = true;
    public Color fogColor = new(0.62f, 0.68f, 0.74f);
    public float fogStart = 40f;
    public float fogEnd = 220f;
    /// <summary>How much of the band of clouds above the horizon is cloud, 0 (a clear sky) to 1.</summary>
    public float cloudCover = 0.35f;

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
