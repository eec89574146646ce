using System.Numerics;
using Velmora.Desktop.Rendering;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

[Collection("World")]
public class SkyTests
{
    /// <summary>The horizon band sits where the horizon is: mid-screen for a level camera, higher looking down, off the top looking far down.</summary>
    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(30f, 0f)]       // half the 60 degree view: the horizon at the top edge
    [InlineData(-15f, 360f + 360f * 0.4640f)] // looking up, the horizon drops (tan 15 / tan 30 of the half height)
    public void The_horizon_line_follows_the_cameras_pitch(float pitchDown, float expectedY)
    {
        var host = new HeadlessHost();
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.fieldOfView = 60;
        camera.Transform.Rotation = MathUtil.FromEuler(pitchDown, 30, 0);
        host.Step();
        Assert.Equal(expectedY, Sky.HorizonY(camera, 720), 0);
    }
}
