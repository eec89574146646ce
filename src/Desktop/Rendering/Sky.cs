using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Camera = Velmora.Engine.Camera;
using Color = Velmora.Engine.Color;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The sky behind a camera: one flat colour, or a band that blends from the horizon's colour up into the sky
/// overhead, placed where the horizon lies for the camera's pitch (the camera is never rolled).
/// </summary>
static class Sky
{
    /// <summary>How far above the horizon the blend reaches, as a fraction of the field of view.</summary>
    const float BlendHeight = 0.45f;

    public static void Draw(Camera camera, Vector2 screen, Color sky, Color? horizon)
    {
        if (horizon is not { } low)
        {
            Raylib.ClearBackground(SceneRenderer.ToRaylib(sky));
            return;
        }
        Raylib.ClearBackground(SceneRenderer.ToRaylib(low));
        float y = HorizonY(camera, screen.Y);
        float blend = screen.Y * BlendHeight;
        int top = (int)MathF.Floor(y - blend);
        if (top > 0) Raylib.DrawRectangle(0, 0, (int)screen.X, top, SceneRenderer.ToRaylib(sky));
        Raylib.DrawRectangleGradientV(0, top, (int)screen.X, (int)MathF.Ceiling(blend) + 1,
            SceneRenderer.ToRaylib(sky), SceneRenderer.ToRaylib(low));
    }

    /// <summary>Screen row of the horizon: the middle for a level camera, higher as it looks down.</summary>
    public static float HorizonY(Camera camera, float screenHeight)
    {
        var f = camera.Transform.Forward;
        float down = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)); // positive looking down
        float halfFov = Math.Clamp(camera.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f;
        float t = MathF.Tan(Math.Clamp(down, -1.5f, 1.5f)) / MathF.Tan(halfFov);
        return screenHeight * 0.5f * (1f - t);
    }
}
