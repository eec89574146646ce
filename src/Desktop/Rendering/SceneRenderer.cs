/*
 * Draws one frame of the 3D world through raylib each time Draw is called. The constructor builds
 * what lasts between frames: shaders, one material per texture pattern, the particle texture and
 * the shadow map. Draw brings both batchers up to date, renders the sun's depth in ShadowPass,
 * sets the uniforms shared by the whole frame, binds the shadow map and then runs DrawCamera for
 * each camera in list order. Positions and directions taken from engine components go through
 * Mirror before they reach raylib. Construction, drawing and Dispose all need a live graphics
 * context.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Camera = Velmora.Engine.Camera;
using Light = Velmora.Engine.Light;
using Color = Velmora.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Velmora.Desktop.Rendering;

/// <summary>How the sun's shadows are drawn: not at all, with a narrow blend between texels, or softly filtered.</summary>
public enum ShadowQuality { Off, Low, High }

/// <summary>
/// Draws what the render-facing components describe: a shadow map from the sun, then every camera in depth
/// order (each clearing as its flags say), with the lit shader for shapes, the sky where nothing was drawn,
/// then tracers and particles.
/// It runs inside the world's drawing step; the UI is drawn over it afterwards.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The clear colour when the world has no registry or the registry has no settings.
    /// </summary>
    static readonly Color DefaultSky = new(0.55f, 0.7f, 0.85f);
    /// <summary>Half the side of the ground the shadow map covers: the soft shadows cover less, so the near ones stay sharp.</summary>
    readonly float shadowHalfExtent;

    readonly Shader lit;
    readonly Shader depth;
    readonly Shader skyShader;
    readonly int locSkyInvViewProj, locSkyColor, locSkyFog, locSkySunDir, locSkySunColor, locSkyClouds;
    /// <summary>
    /// The two arrays below are indexed by the numeric value of TextureKind, so its members must
    /// run from 0 upwards without gaps.
    /// </summary>
    static readonly int PatternCount = Enum.GetValues<TextureKind>().Length;
    readonly RlMaterial[] litMaterials = new RlMaterial[PatternCount];
    readonly Texture2D[] patterns = new Texture2D[PatternCount];
    /// <summary>
    /// Shared by the shadow pass and by DepthFirst, since both need nothing but positions.
    /// </summary>
    RlMaterial depthMaterial;
    readonly RenderTexture2D shadowMap; // id 0 when shadows are off
    readonly Texture2D particleTexture;
    readonly StaticBatcher batcher = new();
    readonly DynamicBatcher moving = new();
    readonly int locSunDir, locSunColor, locAmbient, locViewPos, locFogColor, locFogRange, locFogOn,
        locEmissive, locTexScale, locShadowMap, locShadowsOn, locShadowTexel, locLightVP,
        locPointCount, locPointPos, locPointColor, locPointRange, locShadowSoft, locGroundAmbient;
    /// <summary>
    /// Must equal the size of the pointPos, pointColor and pointRange arrays in
    /// Shaders.LitFragment; raise one and the other has to follow.
    /// </summary>
    public const int MaxPointLights = 4;
    /// <summary>
    /// Scratch space that SetPointLights refills for each camera, so no arrays are allocated per
    /// frame. Only the first n entries it counts are meaningful.
    /// </summary>
    readonly Vector3[] pointPos = new Vector3[MaxPointLights], pointColor = new Vector3[MaxPointLights];
    readonly float[] pointRange = new float[MaxPointLights];
    readonly Light?[] nearest = new Light?[MaxPointLights];

    /// <summary>
    /// 0 exactly when Shadows is Off, so either one can be tested.
    /// </summary>
    public int ShadowMapSize { get; }
    public ShadowQuality Shadows { get; }
    /// <summary>Draw calls of the last frame (for the frame-time overlay).</summary>
    public int DrawCalls { get; private set; }

    /// <param name="shadowMapSize">Side of the sun's shadow map; 0 turns shadows off.</param>
    public SceneRenderer(int shadowMapSize = 1024, ShadowQuality shadows = ShadowQuality.High)
    {
        // The two settings are made to agree: a size of 0 or less forces Off, and Off forces the
        // size to 0. A call with 2048 and Off therefore ends with size 0 and no shadow map.
        Shadows = shadowMapSize <= 0 ? ShadowQuality.Off : shadows;
        ShadowMapSize = Shadows == ShadowQuality.Off ? 0 : shadowMapSize;
        // With a 1024 map, High spreads 72 units over it, about 0.07 units a texel, while Low
        // spreads 90, about 0.09.
        shadowHalfExtent = Shadows == ShadowQuality.High ? 36f : 45f;
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // Uniforms are found by their names in the GLSL source. A name the linked program does not
        // use yields -1, and writing to that has no effect, so a mismatch shows as a wrong picture
        // and not as an error.
        locSunDir = Raylib.GetShaderLocation(lit, "sunDir");
        locSunColor = Raylib.GetShaderLocation(lit, "sunColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        locFogOn = Raylib.GetShaderLocation(lit, "fogOn");
        locEmissive = Raylib.GetShaderLocation(lit, "emissive");
        locTexScale = Raylib.GetShaderLocation(lit, "texScale");
        locShadowMap = Raylib.GetShaderLocation(lit, "shadowMap");
        locShadowsOn = Raylib.GetShaderLocation(lit, "shadowsOn");
        locShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");
        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        locPointCount = Raylib.GetShaderLocation(lit, "pointCount");
        locPointPos = Raylib.GetShaderLocation(lit, "pointPos");
        locPointColor = Raylib.GetShaderLocation(lit, "pointColor");
        locPointRange = Raylib.GetShaderLocation(lit, "pointRange");
        locShadowSoft = Raylib.GetShaderLocation(lit, "shadowSoft");
        locGroundAmbient = Raylib.GetShaderLocation(lit, "groundAmbient");
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        locSkyInvViewProj = Raylib.GetShaderLocation(skyShader, "invViewProj");
        locSkyColor = Raylib.GetShaderLocation(skyShader, "skyColor");
        locSkyFog = Raylib.GetShaderLocation(skyShader, "fogColor");
        locSkySunDir = Raylib.GetShaderLocation(skyShader, "sunDir");
        locSkySunColor = Raylib.GetShaderLocation(skyShader, "sunColor");
        locSkyClouds = Raylib.GetShaderLocation(skyShader, "cloudCover");
        // DrawMesh uploads the model and normal matrices through these slots of the location
        // table. Locs is a pointer, so the materials that copy the shader struct below see the
        // same table.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");

        // One lit material for each pattern, so a batch picks its texture by index. None keeps the
        // default material's own texture, and its entry in patterns stays at id 0, which Dispose
        // relies on to skip it.
        for (int i = 0; i < litMaterials.Length; i++)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = lit;
            if ((TextureKind)i != TextureKind.None)
            {
                patterns[i] = ProceduralTextures.Make((TextureKind)i);
                m.Maps[(int)MaterialMapIndex.Albedo].Texture = patterns[i];
            }
            litMaterials[i] = m;
        }
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;

        if (ShadowMapSize > 0) shadowMap = LoadShadowMap(ShadowMapSize);
        // A round spot, opaque white in the middle and transparent at the rim. Being white, it
        // takes on whatever tint DrawBillboard is given. The image in main memory can go once the
        // texture is uploaded.
        var glow = Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(glow);
        Raylib.UnloadImage(glow);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Builds a framebuffer with a depth texture and no colour attachment. The colour texture's
    /// width and height are still filled in, because BeginTextureMode sets the viewport from them.
    /// The false argument asks for a texture and not a renderbuffer, as the lit shader has to
    /// sample it.
    /// </summary>
    static RenderTexture2D LoadShadowMap(int size)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture.Width = size;
        rt.Texture.Height = size;
        rt.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        rt.Depth.Width = size;
        rt.Depth.Height = size;
        rt.Depth.Format = (PixelFormat)19; // a depth format: only its id and size are used
        rt.Depth.Mipmaps = 1;
        Rlgl.EnableFramebuffer(rt.Id);
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        return rt;
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped before the cast, since a byte would wrap: 1.2 gives 306,
    /// which becomes 255 and not 50.
    /// </summary>
    public static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Drops alpha and does not clamp, so an intensity above 1 reaches the shader as a brighter
    /// light.
    /// </summary>
    static Vector3 Rgb(Color c, float scale = 1f) => new(c.R * scale, c.G * scale, c.B * scale);

    public void Draw(World world)
    {
        // Reset before the early returns, so a frame without a registry or cameras reports 0.
        DrawCalls = 0;
        var registry = world.FindSystem<RenderRegistry>();
        var settings = registry?.Settings;
        var sky = settings?.skyColor ?? DefaultSky;
        Raylib.ClearBackground(ToRaylib(sky));
        if (registry == null) return;
        var cameras = registry.Cameras;
        if (cameras.Count == 0) return;

        // Both batchers must be current before ShadowPass and DrawCamera, which read
        // batcher.Batches and moving.Filled without refreshing them.
        batcher.Refresh(registry);
        moving.Build(registry);
        var sun = registry.Sun;
        // The direction in which the light travels, away from the sun; the shaders negate it to
        // look towards the sun. A fixed slanting direction stands in when the scene has no sun.
        var sunDir = Mirror.Direction(sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
        bool shadows = ShadowMapSize > 0 && sun != null && sun.shadows && sun.intensity > 0;

        // The shadow map follows the first camera that draws the world (not an overlay such as the weapon camera).
        var worldCamera = cameras[0];
        // Takes the first match in list order. If no camera clears with the sky or a solid colour,
        // cameras[0] stays the choice.
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) { worldCamera = cameras[i]; break; }
        var lightVP = Matrix4x4.Identity;
        // Runs before any camera clears or draws, because it switches the render target. When it
        // is skipped the matrix stays identity, which does no harm as shadowsOn is then 0 for each
        // batch.
        if (shadows) lightVP = ShadowPass(registry, worldCamera, sunDir);

        var sunColor = sun != null ? Rgb(sun.color, sun.intensity) : Vector3.Zero;
        var fogColor = Rgb(settings?.fogColor ?? new Color(0.62f, 0.68f, 0.74f));
        // Uniform values stay in the shader program until overwritten, so those that are the same
        // for all cameras are set once here. The eye position, point lights and surface values
        // follow per camera or per batch.
        SetVec3(locSunDir, sunDir);
        SetVec3(locSunColor, sunColor);
        SetVec3(locAmbient, SkyAmbient(settings?.ambientColor ?? new Color(0.35f, 0.37f, 0.42f), sky));
        SetVec3(locGroundAmbient, GroundBounce(settings?.ambientColor ?? new Color(0.35f, 0.37f, 0.42f), fogColor));
        SetInt(locShadowSoft, Shadows == ShadowQuality.High ? 1 : 0);
        bool fog = settings?.fog ?? true;
        SetVec3(locFogColor, fogColor);
        SetSky(sky, fogColor, sunDir, sunColor, settings?.cloudCover ?? 0.35f);
        // Fog grows linearly between the two distances: with the defaults 40 and 220, a point 130
        // away is half fogged.
        var range = new Vector2(settings?.fogStart ?? 40f, settings?.fogEnd ?? 220f);
        Raylib.SetShaderValue(lit, locFogRange, range, ShaderUniformDataType.Vec2);
        SetInt(locFogOn, fog ? 1 : 0);
        // The size of one texel in texture coordinates, 1/1024 for a 1024 map. The Max avoids
        // dividing by zero when shadows are off.
        Raylib.SetShaderValue(lit, locShadowTexel, 1f / Math.Max(1, ShadowMapSize), ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(lit, locLightVP, lightVP);
        BindShadowMap(shadows);

        for (int i = 0; i < cameras.Count; i++) DrawCamera(world, registry, cameras[i], sky, shadows);
        UnbindShadowMap();
    }

    /// <summary>
    /// Renders the casters' depth as seen from the sun and returns the matrix from world space to
    /// the sun's clip space, which the lit shader uses to look itself up in the map.
    /// </summary>
    Matrix4x4 ShadowPass(RenderRegistry registry, Camera focusCamera, Vector3 sunDir)
    {
        UnbindShadowMap(); // never sample the map while drawing into it
        // Centres the map ahead of the camera, since ground behind it is rarely seen: with a half
        // extent of 36 the centre lies 21.6 units along the view direction.
        var focus = Mirror.Point(focusCamera.Transform.Position + focusCamera.Transform.Forward * (shadowHalfExtent * 0.6f));
        // Snap the focus to whole shadow texels so the shadows do not shimmer as the player moves.
        float texel = shadowHalfExtent * 2f / Math.Max(1, ShadowMapSize);
        // With a texel of 72 / 1024 = 0.0703, X values of 10.00 and 10.01 both round to 142
        // texels, or 9.984, so a small step leaves the map where it was.
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
        // A look-at matrix breaks down when the up vector is parallel to the view, so a sun within
        // about 8 degrees of vertical uses Z as up.
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The sun's eye stands 150 units back from the focus. With planes at 1 and 320, casters
        // count from 149 units on the sun's side of the focus to 170 beyond it.
        var view = Raymath.MatrixLookAt(focus - sunDir * 150f, focus, up);
        var proj = Raymath.MatrixOrtho(-shadowHalfExtent, shadowHalfExtent, -shadowHalfExtent, shadowHalfExtent, 1.0, 320.0);

        Raylib.BeginTextureMode(shadowMap);
        Rlgl.ClearScreenBuffers();
        Begin3D(proj, view);
        // Layers are not checked here, because all cameras share this one map. The identity
        // transform means the batch vertices are already in world space.
        var batches = batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].CastShadows) Draw(batches[i].Mesh, depthMaterial, Matrix4x4.Identity);
        var dynamic = moving.Filled;
        for (int i = 0; i < dynamic.Count; i++)
            if (dynamic[i].CastShadows) Draw(dynamic[i].Drawn, depthMaterial, Matrix4x4.Identity);
        // EndMode3D pops the projection that Begin3D pushed, and EndTextureMode then returns to
        // the screen's framebuffer and viewport.
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return Raymath.MatrixMultiply(view, proj);
    }

    /// <summary>
    /// The order matters: opaque shapes fill the depth buffer, the sky takes the pixels left over,
    /// and the blended lines and particles come last so that they mix with a finished picture.
    /// </summary>
    void DrawCamera(World world, RenderRegistry registry, Camera camera, Color sky, bool shadows)
    {
        // DepthOnly keeps the colours of earlier cameras but lets this one draw over them whatever
        // their depth. The other two cases clear both colour and depth.
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox: Raylib.ClearBackground(ToRaylib(sky)); break;
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(ToRaylib(camera.backgroundColor)); break;
            case CameraClearFlags.DepthOnly: ClearDepthOnly(); break;
        }
        var size = world.ScreenSize;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        var eye = Mirror.Point(camera.Transform.Position);
        var forward = Mirror.Direction(camera.Transform.Forward);
        var up = Mirror.Direction(camera.Transform.Up);
        // The limits keep the projection finite: a field of view of 180 degrees has no finite
        // tangent, near must stay above 0, and far is held at least 0.01 beyond nearClip.
        var proj = Raymath.MatrixPerspective(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad, aspect,
            MathF.Max(camera.nearClip, 0.001f), MathF.Max(camera.farClip, camera.nearClip + 0.01f));
        var view = Raymath.MatrixLookAt(eye, eye + forward, up);
        SetVec3(locViewPos, eye);
        // Takes the unmirrored position, because the lights are compared with it in engine space
        // and mirrored only afterwards.
        SetPointLights(registry, camera.Transform.Position);

        Begin3D(proj, view);
        var batches = batcher.Batches;
        DepthFirst(batches, camera);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // Must match the layer test in DepthFirst. A batch drawn there but skipped here would
            // leave depth without colour, a hole showing the background.
            if (!camera.DrawsLayer(b.Layer)) continue;
            SetSurface(b.Emissive, b.TextureScale, shadows && b.ReceiveShadows);
            var m = litMaterials[(int)b.Texture];
            // White makes colDiffuse neutral, so the tint comes from the vertex colours alone.
            // Maps is a pointer, so this writes to the shared material even though m is a copy.
            m.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            Draw(b.Mesh, m, Matrix4x4.Identity);
        }
        var dynamic = moving.Filled;
        // Moving shapes are not part of DepthFirst; they are tested against the static depth and
        // write their own as they are lit.
        for (int i = 0; i < dynamic.Count; i++)
        {
            var b = dynamic[i];
            if (!camera.DrawsLayer(b.Layer)) continue;
            SetSurface(b.Emissive, b.TextureScale, shadows && b.ReceiveShadows);
            var m = litMaterials[(int)b.Texture];
            m.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            Draw(b.Drawn, m, Matrix4x4.Identity);
        }
        // The inverse turns corners of the screen back into world points, from which the sky
        // shader gets its view rays.
        if (camera.clearFlags == CameraClearFlags.Skybox) DrawSky(Raymath.MatrixInvert(Raymath.MatrixMultiply(view, proj)));
        // DrawBillboard only takes the facing axes from this; the projection in force is still the
        // one Begin3D loaded.
        var view3D = new Camera3D(eye, eye + forward, up, camera.fieldOfView, CameraProjection.Perspective);
        DrawLines(world, registry, camera, eye);
        DrawParticles(registry, camera, view3D);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The static scene's depth alone, before it is lit: the lit pass then shades each pixel once instead of once
    /// for every wall behind it (a city street is many walls deep). Both passes place their corners with the
    /// same invariant arithmetic, so the lit pass meets exactly the depth this one wrote.
    /// </summary>
    void DepthFirst(IReadOnlyList<StaticBatch> batches, Camera camera)
    {
        // Rlgl queues its geometry, so the queue is flushed before each change of the colour mask;
        // otherwise shapes queued earlier would be drawn without colour.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        for (int i = 0; i < batches.Count; i++)
            if (camera.DrawsLayer(batches[i].Layer)) Draw(batches[i].Mesh, depthMaterial, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The ambient from above: the scene's ambient tinted a little towards the sky's colour.</summary>
    static Vector3 SkyAmbient(Color ambient, Color sky) => Rgb(ambient) * Vector3.Lerp(Vector3.One, Hue(Rgb(sky)), 0.3f) * 1.08f;

    /// <summary>The ambient from below: dimmer, bounced off the ground in the haze's warmer colour.</summary>
    static Vector3 GroundBounce(Color ambient, Vector3 haze) => Rgb(ambient) * Vector3.Lerp(Vector3.One, Hue(haze), 0.4f) * 0.72f;

    /// <summary>
    /// Scales a colour so that its largest channel is 1, keeping the tint and dropping the
    /// brightness: (0.2, 0.4, 0.8) becomes (0.25, 0.5, 1). The floor of 0.001 keeps black from
    /// dividing by zero.
    /// </summary>
    static Vector3 Hue(Vector3 c) => c / MathF.Max(MathF.Max(c.X, MathF.Max(c.Y, c.Z)), 0.001f);

    /// <summary>
    /// The sky program has its own uniforms, so values also given to the lit shader are set again
    /// here. Clouds begin where the noise passes 1 - cover: at 0.35 they start at 0.65 and are full
    /// at 0.95.
    /// </summary>
    void SetSky(Color sky, Vector3 fogColor, Vector3 sunDir, Vector3 sunColor, float clouds)
    {
        Raylib.SetShaderValue(skyShader, locSkyColor, Rgb(sky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyFog, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkySunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkySunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyClouds, Math.Clamp(clouds, 0f, 1f), ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The sky after the shapes: one triangle over the screen at the far plane, so the depth test leaves it
    /// only the pixels nothing else covered (cheaper than shading the whole screen first).
    /// </summary>
    void DrawSky(Matrix4x4 invViewProj)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValueMatrix(skyShader, locSkyInvViewProj, invViewProj);
        Raylib.BeginShaderMode(skyShader);
        // The sky shader reads its clouds from this texture as texture0.
        Rlgl.SetTexture(patterns[(int)TextureKind.Noise].Id);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        // These are clip-space corners, used by the shader as they are. The long edge runs through
        // (1, 1), so the triangle covers the whole square from -1 to 1.
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(3f, -1f, 0f);
        Rlgl.Vertex3f(-1f, 3f, 0f);
        Rlgl.End();
        // Must come before the state is restored, or the queued triangle would be drawn with depth
        // writes and culling back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndShaderMode();
        DrawCalls++;
    }

    void DrawLines(World world, RenderRegistry registry, Camera camera, Vector3 eye)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        var lines = registry.Lines;
        for (int i = 0; i < lines.Count; i++)
            if (camera.DrawsLayer(lines[i].SceneObject.Layer)) Strip(lines[i].start, lines[i].end, lines[i].width, lines[i].CurrentColor, eye);
        // Tracers have no layer test, so each camera draws them, unlike the registry's lines
        // above.
        var tracers = world.FindSystem<BulletTracers>();
        if (tracers != null)
            foreach (ref readonly var t in tracers.Active) Strip(t.Start, t.End, t.Width, t.CurrentColor, eye);
        // Leaving additive mode flushes the queued bands, so they are drawn while depth writes and
        // culling are still off.
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A flat band from a to b, turned to face the eye.</summary>
    static void Strip(Vector3 engineA, Vector3 engineB, float width, Color color, Vector3 eye)
    {
        // The cross product of the band and the line of sight gives the sideways direction. A band
        // shorter than 0.0001, or one pointing straight at the eye, has no such direction and is
        // skipped before Normalize could yield NaN.
        var a = Mirror.Point(engineA);
        var b = Mirror.Point(engineB);
        var along = b - a;
        if (along.LengthSquared() < 1e-8f) return;
        var side = Vector3.Cross(along, eye - a);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        var c = ToRaylib(color);
        Raylib.DrawTriangle3D(a - side, b - side, b + side, c);
        Raylib.DrawTriangle3D(a - side, b + side, a + side, c);
    }

    void DrawParticles(RenderRegistry registry, Camera camera, Camera3D view3D)
    {
        // Particles are still hidden by nearer shapes, but without depth writes they do not cut
        // square holes in one another.
        Rlgl.DisableDepthMask();
        var emitters = registry.Emitters;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1; // covering smoke first, glowing sparks over it
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                if (e.additive != additive || !camera.DrawsLayer(e.SceneObject.Layer)) continue;
                foreach (ref readonly var p in e.Particles)
                    Raylib.DrawBillboard(view3D, particleTexture, Mirror.Point(p.Position), e.SizeAt(p), ToRaylib(e.ColorAt(p)));
            }
            Raylib.EndBlendMode();
        }
        // Ending the additive pass has already flushed the last billboards, so they did not write
        // depth.
        Rlgl.EnableDepthMask();
    }

    /// <summary>The point lights nearest the camera that can reach it (up to <see cref="MaxPointLights"/>).</summary>
    void SetPointLights(RenderRegistry registry, Vector3 from)
    {
        int n = 0;
        // Drops the references left from the previous camera or frame.
        Array.Clear(nearest);
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.kind != LightKind.Point || l.intensity <= 0 || l.range <= 0) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, from);
            // Insert by distance, keeping the nearest few.
            int at = n;
            while (at > 0 && Vector3.DistanceSquared(nearest[at - 1]!.Transform.Position, from) > d) at--;
            // Four nearer lights are already held. On equal distances the light listed first keeps
            // its place.
            if (at >= MaxPointLights) continue;
            // Shifts the farther lights down one place, and the last falls off when the list is
            // full. With squared distances 4, 9, 25, 36 and a new 16, at is 2 and the result is 4,
            // 9, 16, 25.
            for (int j = Math.Min(n, MaxPointLights - 1); j > at; j--) nearest[j] = nearest[j - 1];
            nearest[at] = l;
            if (n < MaxPointLights) n++;
        }
        for (int i = 0; i < n; i++)
        {
            var l = nearest[i]!;
            pointPos[i] = Mirror.Point(l.Transform.Position);
            pointColor[i] = Rgb(l.color, l.intensity);
            pointRange[i] = l.range;
        }
        // Sent even when it is 0, so the shader ignores array entries left from an earlier camera.
        SetInt(locPointCount, n);
        if (n == 0) return;
        Raylib.SetShaderValueV(lit, locPointPos, pointPos, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(lit, locPointColor, pointColor, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(lit, locPointRange, pointRange, ShaderUniformDataType.Float, n);
    }

    /// <summary>
    /// Counts shadow, depth-only and lit draws alike, so a static batch can count several times a
    /// frame. Lines and particles go through raylib's own queue and are not counted.
    /// </summary>
    void Draw(Mesh mesh, RlMaterial material, Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, material, transform);
        DrawCalls++;
    }

    void SetSurface(float emissive, float textureScale, bool receiveShadows)
    {
        Raylib.SetShaderValue(lit, locEmissive, emissive, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locTexScale, textureScale, ShaderUniformDataType.Float);
        SetInt(locShadowsOn, receiveShadows ? 1 : 0);
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(lit, loc, v, ShaderUniformDataType.Vec3);
    void SetInt(int loc, int v) => Raylib.SetShaderValue(lit, loc, v, ShaderUniformDataType.Int);

    const int ShadowSlot = 10; // above every slot a material map uses

    /// <summary>
    /// DrawMesh binds only the material's maps, so the shadow map is placed by hand in a slot of
    /// its own, where it stays for all cameras. SetUniform writes to the enabled program, hence
    /// EnableShader first. Slot 0 is made active again because later texture calls expect it.
    /// </summary>
    void BindShadowMap(bool on)
    {
        Rlgl.EnableShader(lit.Id);
        int slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        if (on) Rlgl.EnableTexture(shadowMap.Depth.Id); else Rlgl.DisableTexture();
        Rlgl.SetUniform(locShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Clears the depth buffer only: with colour writes masked, a clear leaves the colours alone.</summary>
    static void ClearDepthOnly()
    {
        // Shapes still queued must be drawn before their depth is wiped and colour writes are
        // masked.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Like BeginMode3D, but with the camera's own near and far planes.</summary>
    static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        // Flushes what was queued under the old matrices. The pushed projection is popped by
        // Raylib.EndMode3D, so each call here needs one of those after it. DrawMesh builds mvp
        // from the two matrices loaded below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Call it while the window is still open, since it frees graphics resources. An id of 0 marks
    /// a pattern or shadow map that was never created.
    /// </summary>
    public void Dispose()
    {
        batcher.Dispose();
        moving.Dispose();
        foreach (var p in patterns) if (p.Id != 0) Raylib.UnloadTexture(p);
        Raylib.UnloadTexture(particleTexture);
        if (shadowMap.Id != 0)
        {
            Rlgl.UnloadFramebuffer(shadowMap.Id);
            Rlgl.UnloadTexture(shadowMap.Depth.Id);
        }
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(skyShader);
    }
}
