using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Core;
using Color = Velmora.Platform.Core.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Velmora.Platform.Rendering;

/// <summary>What the last frame cost; read after <see cref="SceneRenderer.DrawCameras"/>.</summary>
public sealed class RenderStats
{
    public int Views { get; internal set; }
    public int DrawCalls { get; internal set; }

    /// <summary>Triangles sent in the camera views (shadow pass not counted).</summary>
    public long Triangles { get; internal set; }
    public int Culled { get; internal set; }
    /// <summary>Casters drawn into the shadow map this frame (the moving ones, or all on a frame that redraws the kept map).</summary>
    public int ShadowCasters { get; internal set; }

    /// <summary>Casters held in the kept shadow map (drawn once, not every frame).</summary>
    public int KeptCasters { get; internal set; }

    /// <summary>Times the still casters' kept shadow map was drawn since this renderer started.</summary>
    public int KeptRedraws { get; internal set; }
    public int Particles { get; internal set; }

    /// <summary>The shadow technique in use this frame (a map can fall back to blobs).</summary>
    public ShadowMode Shadows { get; internal set; }

    internal void Reset()
    {
        Views = DrawCalls = Culled = ShadowCasters = KeptCasters = Particles = 0;
        Triangles = 0;
        Shadows = ShadowMode.None;
    }
}

/// <summary>
/// Draws an engine's cameras with raylib: lit meshes (sun, hemisphere ambient, up to eight local lights, fog, shadows),
/// the sky, blob shadows and particles. Window only: create it after the window opens and use it on the window's thread.
/// A frame is <c>RenderOffscreen(engine); BeginDrawing(); DrawCameras(engine, w, h); …UI…; EndDrawing();</c>.
/// Meshes and pictures go to the GPU once, on first draw.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Widest kept shadow map in texels (a 4096² depth map holds 64 MB).</summary>
    private const int MaxKeptSize = 4096;

    /// <summary>Metres of the sun's depth range kept free around the still lot for moving casters (lifted cars).</summary>
    private const float MovingDepthRoom = 15f;

    /// <summary>Objects with a bounding sphere above this many metres draw after the rest.</summary>
    private const float BigRadius = 15f;

    private readonly GpuCache cache = new();
    private readonly Dictionary<RenderTarget, (RenderTexture2D Texture, long LastUsed)> targets = [];
    private readonly List<RenderTarget> deadTargets = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly Dictionary<(Material, GpuMesh, bool, bool), int> groupIds = [];
    private readonly List<float> groupDepth = [];
    private int[] batchGroups = new int[256];
    private ulong[] batchLights = new ulong[256];
    private Matrix4x4[] instances = new Matrix4x4[64];
    private readonly Dictionary<(GpuMesh, bool), List<Matrix4x4>> casters = [];
    private readonly List<(GpuMesh, bool)> deadCasters = [];
    // The still casters' depth, drawn once and copied into the live map each frame (see SortCasters).
    private readonly StillCasters<MeshRenderer> still = new();
    private readonly List<(MeshRenderer Renderer, GpuMesh Gpu, Matrix4x4 World)> moving = [];
    private (Vector3 Dir, float Range, int Size) keptFor;
    private uint keptFbo;
    private uint keptDepth;
    private (int W, int H) keptSize;
    private ShadowBox keptBox;
    private bool keptUsable = true;
    private bool keptDirty = true;
    private ShadowBox liveBox;
    private bool liveHoldsKept;
    private readonly List<(int X, int Y, int W, int H)> patches = [];
    private readonly LocalLights lights = new();
    private readonly Vector4[] lightPos = new Vector4[Light.MaxLocalLights];
    private readonly Vector4[] lightColor = new Vector4[Light.MaxLocalLights];
    private readonly Vector4[] lightDir = new Vector4[Light.MaxLocalLights];
    private readonly List<(ParticleSystem System, float Depth)> particleOrder = [];
    private int[] particleIndex = new int[256];
    private float[] particleDepth = new float[256];

    private readonly Dictionary<(int Lamps, bool Shadow, bool Specular), LitProgram> programs = [];
    private readonly FrameScaler scaler = new();
    // Two pictures of the scaled scene: the one drawn this frame and, when the quality shows the scene a frame
    // behind, the one drawn last frame that goes on screen now.
    private readonly RenderTexture2D[] sceneTargets = new RenderTexture2D[2];
    private int sceneIndex;
    private bool lastSceneReady;
    private long drawnFrame = -1;
    private int viewStamp;
    private LitProgram? program;
    private (RenderSystem Rs, Camera Cam, Light? Sun, Vector3 CamPos) view;

    private bool ready;
    private bool disposed;
    private Shader lit;
    private Shader sky;
    private Shader depth;
    private Shader depthCopy;
    private int depthCopyOffset;
    private RMaterial litMaterial;
    private RMaterial skyMaterial;
    private RMaterial depthMaterial;
    private RMesh skyMesh;
    private Texture2D white;
    private LitLocations loc;
    private SkyLocations skyLoc;

    private uint shadowFbo;
    private uint shadowDepth;
    private uint shadowColor;
    private int shadowSize;
    private bool shadowBroken;
    private bool shadowValid;
    private Matrix4x4 lightViewProjection;

    private bool offscreenDone;
    private Material? lastMaterial;
    private int lastReceive = -1;
    private ulong lastLights = ulong.MaxValue;
    private bool lastMirrored;

    public RenderStats Stats { get; } = new();

    /// <summary>What a frame may cost (presets in <see cref="RenderQuality"/>); set it any time, MSAA aside.</summary>
    public RenderQuality Quality
    {
        get => quality;
        set
        {
            quality = value ?? RenderQuality.High;
            // A dynamic scale starts at its cheapest and rises while there is room: a slow first second on a heavy
            // level is worse than a softer picture for that second.
            scaler.Reset(quality.DynamicScale ? quality.MinScale : quality.SceneScale);
        }
    }

    private RenderQuality quality = RenderQuality.High;

    /// <summary>The 3D scene's resolution as a fraction of the window this frame.</summary>
    public float SceneScale => quality.DynamicScale ? scaler.Scale : quality.SceneScale;

    /// <summary>Meshes currently held on the GPU.</summary>
    public int GpuMeshCount => cache.MeshCount;

    /// <summary>Mesh and picture uploads so far (a mesh drawn every frame uploads once).</summary>
    public int Uploads => cache.Uploads;

    /// <summary>Draws the views that go into pictures (cameras with a target) and the sun's shadow map. Call before BeginDrawing.</summary>
    public void RenderOffscreen(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Stats.Reset();
        var rs = RenderSystem.Of(engine);
        var cameras = rs.CamerasInOrder();
        offscreenDone = true;
        if (!EnsureReady(cameras.Length > 0)) return;
        RenderShadowMap(rs, rs.MainCamera ?? (cameras.Length > 0 ? cameras[0] : null));
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not { } target) continue;
            var rt = TargetFor(target);
            Raylib.BeginTextureMode(rt);
            DrawView(rs, cam, 0, 0, target.Width, target.Height, onScreen: false);
            Raylib.EndTextureMode();
            target.RenderCount++;
        }
    }

    /// <summary>Draws every enabled screen camera in priority order into its viewport; clears to the sky when none is on. Call between BeginDrawing and the UI.</summary>
    public void DrawCameras(Engine engine, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!offscreenDone) RenderOffscreen(engine);
        offscreenDone = false;
        var rs = RenderSystem.Of(engine);
        var hasView = HasScreenView(rs);
        var view = EnsureReady(hasView) && hasView;
        // Frames the window did not draw the scene in (an opaque screen hid it) leave last frame's picture stale and
        // the time since the last drawn frame saying nothing about the scene's cost.
        if (engine.Clock.FrameCount != drawnFrame + 1)
        {
            lastSceneReady = false;
            scaler.Pause();
        }
        drawnFrame = engine.Clock.FrameCount;
        // Frames without a 3D view (menus) say nothing about a scene's cost.
        if (quality.DynamicScale && view) scaler.Tick(quality.MinScale, quality.SceneScale);
        else if (quality.DynamicScale) scaler.Pause();
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        // Below full scale the views go into a smaller picture that is then stretched over the window; the UI,
        // drawn after this, stays at the window's own resolution.
        var scale = SceneScale;
        // A frame with no 3D view (the menus) makes no scene picture: nothing would be drawn into it.
        var scaled = view && scale < 0.999f && fbW > 0 && fbH > 0 && EnsureSceneTarget(sceneIndex, (int)(fbW * scale), (int)(fbH * scale));
        var sceneTarget = sceneTargets[sceneIndex];
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(sceneTarget);
            (fbW, fbH) = (sceneTarget.Texture.Width, sceneTarget.Texture.Height);
        }
        float sx = screenWidth > 0 ? (float)fbW / screenWidth : 1f, sy = screenHeight > 0 ? (float)fbH / screenHeight : 1f;
        var any = false;
        var cameras = rs.CamerasInOrder();
        for (var i = FirstShownView(cameras); i < cameras.Length; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture is not null) continue;
            var (x, y, w, h) = cam.Viewport.ToPixels(screenWidth, screenHeight);
            if (w <= 0 || h <= 0) continue;
            int gx = (int)(x * sx), gw = (int)MathF.Round(w * sx), gh = (int)MathF.Round(h * sy);
            var gy = fbH - (int)(y * sy) - gh;
            DrawView(rs, cam, gx, gy, gw, gh, onScreen: true);
            any = true;
        }
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        if (scaled)
        {
            Raylib.EndTextureMode();
            if (any)
            {
                var t = ShownScene(sceneTarget).Texture;
                // The scene covers the window: a straight copy, with no read of what is under it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, RColor.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        if (!scaled || !any) lastSceneReady = false;
        if (!any)
        {
            var s = rs.Settings;
            Raylib.ClearBackground(ToRl(s.SkyHorizonColor));
            // Opaque colours are written straight, with no read of the cleared pixels under them.
            var opaqueSky = s.SkyTopColor.A >= 1f && s.SkyHorizonColor.A >= 1f;
            Rlgl.DrawRenderBatchActive();
            if (opaqueSky) Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, screenWidth, screenHeight / 2 + 1, ToRl(s.SkyTopColor), ToRl(s.SkyHorizonColor));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        cache.Frame++;
        cache.Sweep();
        SweepTargets();
    }

    /// <summary>
    /// True when <see cref="DrawCameras"/> will paint every window pixel: with no screen view it paints the sky over
    /// the window, and a full-window view that clears colour does too.
    /// </summary>
    public bool CoversWindow(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var rs = RenderSystem.Of(engine);
        var any = false;
        foreach (var cam in rs.Cameras)
        {
            if (cam.TargetTexture is not null || !cam.IsActiveAndEnabled) continue;
            any = true;
            if (PaintsWholeWindow(cam)) return true;
        }
        return !any;
    }

    /// <summary>
    /// Where drawing starts among cameras in drawing order: a full-window screen view that clears colour paints
    /// over every view before it (the level's intro flight over the chase view), so those are not drawn at all.
    /// </summary>
    internal static int FirstShownView(IReadOnlyList<Camera> inOrder)
    {
        for (var i = inOrder.Count - 1; i > 0; i--)
            if (PaintsWholeWindow(inOrder[i])) return i;
        return 0;
    }

    /// <summary>A screen view over the whole window that clears colour: nothing drawn before it shows.</summary>
    private static bool PaintsWholeWindow(Camera cam) =>
        cam.TargetTexture is null && cam.Viewport == ViewportRect.Full && cam.ClearFlags != CameraClear.DepthOnly;

    private static bool HasScreenView(RenderSystem rs)
    {
        foreach (var cam in rs.Cameras)
            if (cam.TargetTexture is null && cam.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The texture a camera drew into, once it has drawn; FBO textures are upside down (draw with a negative source height).</summary>
    public bool TryGetTexture(RenderTarget target, out Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (targets.TryGetValue(target, out var rt) && target.RenderCount > 0)
        {
            texture = rt.Texture.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>Shows a camera's picture on screen at (x, y, w, h) pixels; <paramref name="mirror"/> flips it left-right like a rear-view mirror.</summary>
    public void DrawTarget(RenderTarget target, float x, float y, float width, float height, bool mirror = false)
    {
        if (!TryGetTexture(target, out var tex)) return;
        var src = new Rectangle(0, 0, mirror ? -tex.Width : tex.Width, -tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, width, height), Vector2.Zero, 0, RColor.White);
    }

    // ---- one view ----

    /// <summary>One camera into the current framebuffer; (gx, gy, gw, gh) is its rectangle in GL pixels (origin bottom-left).</summary>
    private void DrawView(RenderSystem rs, Camera cam, int gx, int gy, int gw, int gh, bool onScreen)
    {
        Stats.Views++;
        var s = rs.Settings;
        Rlgl.DrawRenderBatchActive(); // 2D drawn earlier must land before this view's clear and viewport
        if (onScreen)
        {
            Rlgl.Viewport(gx, gy, gw, gh);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(gx, gy, gw, gh);
        }
        switch (cam.ClearFlags)
        {
            case CameraClear.Sky:
                Clear(s.SkyHorizonColor, colour: true);
                break;
            case CameraClear.SolidColor:
                Clear(cam.BackgroundColor, colour: true);
                break;
            default:
                Clear(Color.Black, colour: false);
                break;
        }

        var aspect = gh > 0 ? (float)gw / gh : 1f;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var frustum = new Frustum(view * proj);
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        var sun = rs.ActiveSun;
        Begin3D(view, proj);
        this.view = (rs, cam, sun, camPos);
        viewStamp++;
        program = null;
        lights.Gather(rs.Lights, frustum, camPos);
        Rlgl.SetCullFace(CullFront);

        Collect(rs, cam, frustum, camPos, camFwd);
        lastMaterial = null;
        lastReceive = -1;
        lastLights = ulong.MaxValue;
        lastMirrored = false;
        DrawBatched(opaque);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // The sky goes after the solid things: it sits on the far plane, so only the pixels left open are shaded.
        if (cam.ClearFlags == CameraClear.Sky) DrawSky(s, sun, camPos, cam);
        if (Stats.Shadows == ShadowMode.Blob) DrawBlobShadows(rs, cam, frustum, sun);
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++) DrawRun(transparent, i, i + 1, transparent[i].Lights);
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullFront);
        }
        Rlgl.EnableBackfaceCulling();
        DrawParticles(rs, cam, frustum, camPos, camFwd);
        UnbindShadowMap();
        End3D();
        if (onScreen) Rlgl.DisableScissorTest();
    }

    private static void Clear(Color c, bool colour)
    {
        var (r, g, b, _) = c.ToBytes();
        Rlgl.ClearColor(r, g, b, 255);
        if (!colour) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (!colour) Rlgl.ColorMask(true, true, true, true);
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    private void DrawSky(RenderSettings s, Light? sun, Vector3 camPos, Camera cam)
    {
        SetVec3(sky, skyLoc.Top, s.SkyTopColor);
        SetVec3(sky, skyLoc.Horizon, s.SkyHorizonColor);
        SetVec3(sky, skyLoc.Bottom, s.SkyBottomColor);
        Raylib.SetShaderValue(sky, skyLoc.SunDir, sun?.Direction ?? -Vector3.UnitY, ShaderUniformDataType.Vec3);
        SetVec3(sky, skyLoc.SunColor, sun is null ? Color.Black : sun.Color * new Color(sun.Intensity, sun.Intensity, sun.Intensity));
        Raylib.SetShaderValue(sky, skyLoc.SunGlow, s.SunGlow, ShaderUniformDataType.Float);
        SetVec3(sky, skyLoc.FogColor, s.FogColor);
        Raylib.SetShaderValue(sky, skyLoc.FogAmount, s.FogEnabled && cam.AllowFog ? Math.Clamp(s.FogDensity * 30f, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var radius = Math.Max(cam.Near * 10f, 1f);
        Raylib.DrawMesh(skyMesh, skyMaterial, RenderMath.ToRaylib(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos)));
        Stats.DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Makes the variant for this draw current, setting its per-view uniforms the first time in a view.</summary>
    private void Use(int lamps)
    {
        var shadowOn = Stats.Shadows == ShadowMode.Map && shadowValid;
        var p = ProgramFor(lamps, shadowOn);
        if (ReferenceEquals(p, program) && p.ViewStamp == viewStamp) return;
        program = p;
        (lit, litMaterial, loc) = (p.Shader, p.Material, p.Loc);
        lastMaterial = null;
        lastReceive = -1;
        lastLights = ulong.MaxValue;
        if (p.ViewStamp == viewStamp) return;
        p.ViewStamp = viewStamp;
        SetFrameUniforms(view.Rs, view.Cam, view.Sun, view.CamPos, shadowOn);
    }

    private void SetFrameUniforms(RenderSystem rs, Camera cam, Light? sun, Vector3 camPos, bool shadowOn)
    {
        var s = rs.Settings;
        var fog = s.FogEnabled && cam.AllowFog;
        Raylib.SetShaderValue(lit, loc.CamPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, loc.SunDir, sun?.Direction ?? -Vector3.UnitY, ShaderUniformDataType.Vec3);
        SetVec3(lit, loc.SunColor, sun is null ? Color.Black : Scale(sun.Color, sun.Intensity));
        SetVec3(lit, loc.AmbientSky, Scale(s.AmbientSkyColor, s.AmbientIntensity));
        SetVec3(lit, loc.AmbientGround, Scale(s.AmbientGroundColor, s.AmbientIntensity));
        SetVec3(lit, loc.FogColor, s.FogColor);
        Raylib.SetShaderValue(lit, loc.FogDensity, fog ? Math.Max(0f, s.FogDensity) : 0f, ShaderUniformDataType.Float);

        Raylib.SetShaderValue(lit, loc.ShadowStrength, Math.Clamp(s.ShadowStrength, 0f, 1f), ShaderUniformDataType.Float);
        if (shadowOn)
        {
            Raylib.SetShaderValue(lit, loc.ShadowTexel, 1f / shadowSize, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(lit, loc.LightVP, RenderMath.ToRaylib(lightViewProjection));
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowDepth);
            Rlgl.ActiveTextureSlot(0);
            Raylib.SetShaderValue(lit, loc.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        }
    }

    private static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void Collect(RenderSystem rs, Camera cam, in Frustum frustum, Vector3 camPos, Vector3 camFwd)
    {
        opaque.Clear();
        transparent.Clear();
        foreach (var r in rs.Renderers)
        {
            if (r.Mesh is not { TriangleCount: > 0 } mesh || r.Material is not { } mat || !r.IsActiveAndEnabled || !cam.Draws(r.GameObject)) continue;
            var sphere = r.WorldSphere;
            if (!frustum.Intersects(sphere))
            {
                Stats.Culled++;
                continue;
            }
            var depth = Vector3.Dot(sphere.Center - camPos, camFwd);
            var world = r.WorldMatrix;
            var gpu = cache.Get(mesh);
            var mirrored = world.GetDeterminant() < 0;
            var item = new DrawItem(r, mat, gpu, world, depth, lights.Pick(sphere, quality.LampsPerPixel), mirrored, 0);
            if (mat.IsTransparent)
            {
                transparent.Add(item);
                continue;
            }
            // Draws that can share one instanced call form a group; groups go near to far (by their nearest member),
            // with the big pieces (ground, walls) last, so the depth test drops hidden pixels before they are lit.
            var key = (mat, gpu, r.ReceiveShadows, mirrored);
            if (!groupIds.TryGetValue(key, out var g))
            {
                g = groupIds.Count;
                groupIds[key] = g;
                groupDepth.Add(float.MaxValue);
            }
            var d = sphere.Radius > BigRadius ? float.MaxValue : depth;
            groupDepth[g] = MathF.Min(groupDepth[g], d);
            opaque.Add(item with { Depth = d, Group = g });
        }
        opaque.Sort((a, b) =>
        {
            var c = groupDepth[a.Group].CompareTo(groupDepth[b.Group]);
            if (c == 0) c = a.Group.CompareTo(b.Group);
            return c != 0 ? c : a.Depth.CompareTo(b.Depth);
        });
        transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        groupIds.Clear();
        groupDepth.Clear();
    }

    private void DrawBatched(List<DrawItem> items)
    {
        if (batchGroups.Length < items.Count)
        {
            batchGroups = new int[items.Count * 2];
            batchLights = new ulong[items.Count * 2];
        }
        for (var i = 0; i < items.Count; i++)
        {
            batchGroups[i] = items[i].Group;
            batchLights[i] = items[i].Lights;
        }
        Batches.Plan(batchGroups.AsSpan(0, items.Count), batchLights.AsSpan(0, items.Count), (a, b, mask) => DrawRun(items, a, b, mask));
    }

    /// <summary>Draws items [start, end) — one mesh, one material — as one instanced call per mesh piece.</summary>
    private void DrawRun(List<DrawItem> items, int start, int end, ulong lightMask)
    {
        var d = items[start];
        Use(lightMask == 0 ? 0 : 1);
        if (!ReferenceEquals(d.Material, lastMaterial)) Apply(d.Material);
        if (lightMask != lastLights) UploadLights(lightMask);
        if (d.Mirrored != lastMirrored)
        {
            // A negative scale turns the winding over once more.
            lastMirrored = d.Mirrored;
            Rlgl.SetCullFace(d.Mirrored ? CullBack : CullFront);
        }
        var receive = d.Renderer.ReceiveShadows ? 1 : 0;
        if (receive != lastReceive && loc.ReceiveShadows >= 0)
        {
            Raylib.SetShaderValue(lit, loc.ReceiveShadows, receive, ShaderUniformDataType.Int);
            lastReceive = receive;
        }
        var n = end - start;
        if (instances.Length < n) instances = new Matrix4x4[Math.Max(n, instances.Length * 2)];
        for (var i = 0; i < n; i++) instances[i] = RenderMath.ToRaylib(items[start + i].World);
        foreach (var part in d.Gpu.Parts)
        {
            Raylib.DrawMeshInstanced(part, litMaterial, instances, n);
            Stats.DrawCalls++;
            Stats.Triangles += (long)part.TriangleCount * n;
        }
    }

    private void UploadLights(ulong mask)
    {
        lastLights = mask;
        if (mask == 0) return; // the lamp-free variant has no lamp uniforms
        var n = 0;
        for (var bits = mask; bits != 0; bits &= bits - 1)
        {
            var i = System.Numerics.BitOperations.TrailingZeroCount(bits);
            lightPos[n] = lights.Position[i];
            lightColor[n] = lights.Color[i];
            lightDir[n] = lights.Direction[i];
            n++;
        }
        Raylib.SetShaderValue(lit, loc.LightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(lit, loc.LightPos, lightPos, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(lit, loc.LightColor, lightColor, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(lit, loc.LightDir, lightDir, ShaderUniformDataType.Vec4, n);
    }

    private void Apply(Material m)
    {
        lastMaterial = m;
        litMaterial.Maps[0].Texture = m.Texture is { } pic ? cache.Get(pic) : white;
        litMaterial.Maps[0].Color = ToRl(m.Color);
        Raylib.SetShaderValue(lit, loc.UvTransform, new Vector4(m.Tiling, m.Offset.X, m.Offset.Y), ShaderUniformDataType.Vec4);
        SetVec3(lit, loc.Emission, m.Emission);
        Raylib.SetShaderValue(lit, loc.Shininess, m.Specular > 0 ? Math.Clamp(m.Shininess, 0f, 256f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, loc.Specular, Math.Clamp(m.Specular, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, loc.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, loc.DoubleSided, m.DoubleSided ? 1 : 0, ShaderUniformDataType.Int);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    // ---- shadows ----

    private void RenderShadowMap(RenderSystem rs, Camera? focusCamera)
    {
        var s = rs.Settings;
        var sun = rs.ActiveSun;
        shadowValid = false;
        var mode = (ShadowMode)Math.Min((int)s.Shadows, (int)quality.Shadows);
        if (mode == ShadowMode.None || sun is null || !sun.CastShadows || focusCamera is null)
        {
            Stats.Shadows = ShadowMode.None;
            ForgetKept();
            return;
        }
        if (mode == ShadowMode.Blob || !EnsureShadowMap(Math.Clamp(Math.Min(s.ShadowMapSize, quality.ShadowMapSize), 256, 4096)))
        {
            Stats.Shadows = ShadowMode.Blob;
            ForgetKept();
            return;
        }
        Stats.Shadows = ShadowMode.Map;

        // An ortho box along the sun around the part of the lot in front of the camera; the box snaps to whole
        // shadow texels so edges do not crawl while the camera moves.
        var range = Math.Max(5f, s.ShadowDistance);
        var half = range * 0.5f;
        var ct = focusCamera.Transform;
        var flatFwd = new Vector3(ct.Forward.X, 0, ct.Forward.Z);
        flatFwd = flatFwd.LengthSquared() > 1e-6f ? Vector3.Normalize(flatFwd) : Vector3.UnitZ;
        var focus = ct.Position + flatFwd * (half * 0.6f);
        var dir = Vector3.Normalize(sun.Direction);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var f = Vector3.Transform(focus, rot);
        var texel = range / shadowSize;
        var depthRange = range * 3f;

        SortCasters(rs, (dir, range, shadowSize));
        if (keptDirty) DrawKeptMap(rs, rot, texel, depthRange);
        // A lot that fits in one live map gets a live box that stays put around it: the kept depth is then copied
        // once, and each frame only the patches last frame's moving casters darkened go back to it.
        var fixedBox = keptBox.Width > 0 && keptBox.Width <= shadowSize && keptBox.Height <= shadowSize;
        var centre = fixedBox ? new Vector3(keptBox.Origin + new Vector2(keptBox.Width, keptBox.Height) * (texel * 0.5f), 0) : f;
        var box = ShadowBox.Around(centre, shadowSize, texel, keptBox.Width > 0 ? keptBox.EyeZ : f.Z + depthRange * 0.5f, depthRange);
        lightViewProjection = box.ViewProjection(rot, out var view, out var proj);
        var frustum = new Frustum(lightViewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        if (fixedBox && liveHoldsKept && box == liveBox)
        {
            foreach (var patch in patches) RestorePatch(box, patch);
        }
        else
        {
            Rlgl.ClearScreenBuffers();
            if (keptBox.Width > 0) CopyKept(box, (0, 0, shadowSize, shadowSize));
        }
        liveHoldsKept = fixedBox;
        liveBox = box;
        patches.Clear();
        Begin3D(view, proj);
        foreach (var (r, gpu, world) in moving)
        {
            if (!frustum.Intersects(r.WorldSphere)) continue;
            AddCaster(gpu, world);
            if (fixedBox) patches.Add(Footprint(box, rot, r.WorldBounds));
        }
        DrawCasters();
        End3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        shadowValid = true;
    }

    /// <summary>
    /// Splits this frame's casters into the still ones (in the kept map) and <see cref="moving"/>; marks the kept map
    /// for a redraw when its set changed or the sun, reach or map size did.
    /// </summary>
    private void SortCasters(RenderSystem rs, (Vector3 Dir, float Range, int Size) sunKey)
    {
        if (sunKey != keptFor)
        {
            keptFor = sunKey;
            still.Clear();
        }
        moving.Clear();
        still.BeginFrame();
        foreach (var r in rs.Renderers)
        {
            if (!r.CastShadows || r.Mesh is not { TriangleCount: > 0 } mesh || r.Material is not { } mat || mat.IsTransparent || !r.IsActiveAndEnabled) continue;
            var world = r.WorldMatrix;
            var gpu = cache.Get(mesh);
            if (still.Observe(r, world, gpu) && keptUsable) continue;
            moving.Add((r, gpu, world));
        }
        keptDirty |= still.EndFrame();
        if (keptUsable) Stats.KeptCasters = still.KeptCount;
    }

    /// <summary>
    /// Draws the still casters into the kept map: one box on the live map's texel grid around all of them, with the
    /// eye placed so the moving casters (a car on a lift) still fit in depth. Gives up (everything drawn every frame)
    /// when the lot is too big for one map.
    /// </summary>
    private void DrawKeptMap(RenderSystem rs, in Matrix4x4 rot, float texel, float depthRange)
    {
        keptDirty = false;
        keptBox = default;
        liveHoldsKept = false;
        var wasUsable = keptUsable;
        keptUsable = false;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var (r, _, _) in still.Kept)
        {
            var b = r.WorldBounds;
            if (b.Size.Y < 0.05f) continue; // a flat lid shows only its underside to the sun: it casts on nothing
            for (var i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), rot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X)
        {
            keptUsable = true; // nothing that casts on anything holds still
            return;
        }
        var box = ShadowBox.Holding(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y), texel, (min.Z + max.Z) * 0.5f + depthRange * 0.5f, depthRange);
        if (max.Z - min.Z > depthRange - 2f * MovingDepthRoom || box.Width > MaxKeptSize || box.Height > MaxKeptSize || !EnsureKeptMap(box.Width, box.Height))
        {
            // Too big for one map: every caster goes to the per-frame map, those sorted as still this frame too.
            FreeKeptMap();
            if (wasUsable)
                foreach (var (r, world, gpu) in still.Kept) moving.Add((r, (GpuMesh)gpu, world));
            return;
        }
        keptUsable = true;
        keptBox = box;
        box.ViewProjection(rot, out var view, out var proj);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(keptFbo);
        Rlgl.Viewport(0, 0, box.Width, box.Height);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Begin3D(view, proj);
        foreach (var (_, world, gpu) in still.Kept) AddCaster((GpuMesh)gpu, world);
        Stats.KeptRedraws++;
        DrawCasters();
        End3D();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>The live map's texels (x, y, w, h) under a caster's box, one texel to spare each side.</summary>
    private static (int X, int Y, int W, int H) Footprint(in ShadowBox live, in Matrix4x4 rot, Bounds b)
    {
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), rot);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var x0 = Math.Clamp((int)MathF.Floor((min.X - live.Origin.X) / live.Texel) - 1, 0, live.Width);
        var y0 = Math.Clamp((int)MathF.Floor((min.Y - live.Origin.Y) / live.Texel) - 1, 0, live.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling((max.X - live.Origin.X) / live.Texel) + 1, 0, live.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling((max.Y - live.Origin.Y) / live.Texel) + 1, 0, live.Height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Puts a patch of the live map (texels x, y, w, h) back to the kept depth: cleared, then copied over.</summary>
    private void RestorePatch(in ShadowBox live, (int X, int Y, int W, int H) patch)
    {
        if (patch.W <= 0 || patch.H <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(patch.X, patch.Y, patch.W, patch.H);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        CopyKept(live, patch);
    }

    /// <summary>
    /// Copies the kept map's depth into the part <paramref name="area"/> (texels) of the bound live map, which must
    /// read 1 there (same grid, same depth scale). A quad that reads the kept texels queues like any draw; a
    /// framebuffer blit would make a software rasteriser finish last frame's scene first, since it reads the live map.
    /// </summary>
    private void CopyKept(in ShadowBox live, (int X, int Y, int W, int H) area)
    {
        var (x, y, w, h) = live.CopyFrom(keptBox, out var to);
        int ax0 = Math.Max(to.X, area.X), ay0 = Math.Max(to.Y, area.Y);
        int ax1 = Math.Min(to.X + w, area.X + area.W), ay1 = Math.Min(to.Y + h, area.Y + area.H);
        if (ax1 <= ax0 || ay1 <= ay0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(depthCopy);
        Raylib.SetShaderValue(depthCopy, depthCopyOffset, new[] { x - to.X, y - to.Y }, ShaderUniformDataType.IVec2);
        float size = shadowSize, x0 = ax0 / size * 2 - 1, y0 = ay0 / size * 2 - 1, x1 = ax1 / size * 2 - 1, y1 = ay1 / size * 2 - 1;
        Rlgl.SetTexture(keptDepth);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Vertex3f(x0, y0, 0);
        Rlgl.Vertex3f(x1, y0, 0);
        Rlgl.Vertex3f(x1, y1, 0);
        Rlgl.Vertex3f(x0, y1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void AddCaster(GpuMesh gpu, in Matrix4x4 world)
    {
        var key = (gpu, world.GetDeterminant() < 0);
        if (!casters.TryGetValue(key, out var list)) casters[key] = list = [];
        list.Add(RenderMath.ToRaylib(world));
        Stats.ShadowCasters++;
    }

    /// <summary>Draws the casters gathered by <see cref="AddCaster"/> into the bound map, back faces only, and empties the lists.</summary>
    private void DrawCasters()
    {
        // Back faces into the map: lit faces then never shadow themselves (no acne on the car roof).
        foreach (var ((gpu, mirrored), list) in casters)
        {
            if (list.Count == 0) continue;
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            for (var start = 0; start < span.Length; start += Batches.MaxInstances)
            {
                var chunk = span.Slice(start, Math.Min(Batches.MaxInstances, span.Length - start));
                if (instances.Length < chunk.Length) instances = new Matrix4x4[Math.Max(chunk.Length, instances.Length * 2)];
                chunk.CopyTo(instances);
                foreach (var part in gpu.Parts) Raylib.DrawMeshInstanced(part, depthMaterial, instances, chunk.Length);
            }
        }
        Rlgl.SetCullFace(CullFront);
        // Forget meshes that cast nothing this time, so freed GPU meshes do not linger as keys.
        foreach (var (key, list) in casters) if (list.Count == 0) deadCasters.Add(key);
        foreach (var key in deadCasters) casters.Remove(key);
        deadCasters.Clear();
        foreach (var list in casters.Values) list.Clear();
    }

    /// <summary>Lets go of the kept map and its casters while no map is drawn (a menu, blob shadows): they would hold a left level's meshes.</summary>
    private void ForgetKept()
    {
        if (keptFbo == 0 && still.KeptCount == 0 && moving.Count == 0) return;
        still.Clear();
        moving.Clear();
        FreeKeptMap();
        keptBox = default;
        keptDirty = true;
        liveHoldsKept = false;
    }

    private bool EnsureKeptMap(int width, int height)
    {
        if (keptFbo != 0 && keptSize == (width, height)) return true;
        FreeKeptMap();
        keptFbo = Rlgl.LoadFramebuffer();
        keptDepth = Rlgl.LoadTextureDepth(width, height, false);
        keptSize = (width, height);
        if (keptFbo == 0 || keptDepth == 0)
        {
            FreeKeptMap();
            return false;
        }
        Rlgl.FramebufferAttach(keptFbo, keptDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(keptFbo)) return true;
        FreeKeptMap();
        return false;
    }

    private void FreeKeptMap()
    {
        if (keptFbo != 0) Rlgl.UnloadFramebuffer(keptFbo);
        if (keptDepth != 0) Rlgl.UnloadTexture(keptDepth);
        keptFbo = keptDepth = 0;
        keptSize = (0, 0);
    }

    private bool EnsureShadowMap(int size)
    {
        if (shadowBroken) return false;
        if (shadowFbo != 0 && shadowSize == size) return true;
        FreeShadowMap();
        shadowSize = size;
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        if (shadowFbo == 0 || shadowDepth == 0)
        {
            shadowBroken = true;
            return false;
        }
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo))
        {
            // Some GL 3.3 drivers want a colour attachment even when only depth is drawn.
            shadowColor = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(shadowFbo, shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(shadowFbo))
            {
                FreeShadowMap();
                shadowBroken = true;
                return false;
            }
        }
        return true;
    }

    private void FreeShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        if (shadowColor != 0) Rlgl.UnloadTexture(shadowColor);
        shadowFbo = shadowDepth = shadowColor = 0;
    }

    private void DrawBlobShadows(RenderSystem rs, Camera cam, in Frustum frustum, Light? sun)
    {
        var s = rs.Settings;
        var alpha = (byte)Math.Clamp((int)(s.ShadowStrength * 150f), 0, 255);
        var lean = sun is null ? Vector2.Zero : new Vector2(sun.Direction.X, sun.Direction.Z) * 0.25f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4 * 1024);
        var disc = cache.Get(ParticlePictures.SoftDisc).Id;
        Rlgl.SetTexture(disc);
        Rlgl.Begin((int)DrawMode.Quads);
        var count = 0;
        foreach (var r in rs.Renderers)
        {
            if (!r.CastShadows || r.Mesh is null || r.Material is null || !r.IsActiveAndEnabled || !cam.Draws(r.GameObject)) continue;
            var b = r.WorldBounds;
            var size = b.Size;
            if (size.Y < 0.05f) continue; // flat things (the ground, road paint) cast nothing
            if (!frustum.Intersects(r.WorldSphere)) continue;
            var hx = size.X * 0.62f + 0.15f;
            var hz = size.Z * 0.62f + 0.15f;
            var c = new Vector3(b.Center.X + lean.X * size.Y, b.Min.Y + 0.02f, b.Center.Z + lean.Y * size.Y);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(c.X - hx, c.Y, c.Z - hz);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(c.X - hx, c.Y, c.Z + hz);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(c.X + hx, c.Y, c.Z + hz);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(c.X + hx, c.Y, c.Z - hz);
            if (++count % 1024 == 0)
            {
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(disc);
                Rlgl.Begin((int)DrawMode.Quads);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- particles ----

    private void DrawParticles(RenderSystem rs, Camera cam, in Frustum frustum, Vector3 camPos, Vector3 camFwd)
    {
        particleOrder.Clear();
        foreach (var ps in rs.ParticleSystems)
            if (ps.IsActiveAndEnabled && ps.AliveCount > 0 && cam.Draws(ps.GameObject))
                particleOrder.Add((ps, Vector3.Dot(ps.Transform.Position - camPos, camFwd)));
        if (particleOrder.Count == 0) return;
        particleOrder.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));

        var s = rs.Settings;
        var fog = s.FogEnabled && cam.AllowFog ? Math.Max(0f, s.FogDensity) : 0f;
        // One light level for all particles of the view: flat quads have no normal worth lighting.
        var sun = rs.ActiveSun;
        var shade = Scale(s.AmbientSkyColor, s.AmbientIntensity);
        if (sun is not null) shade = Add(shade, Scale(sun.Color, sun.Intensity * MathF.Max(0.3f, -sun.Direction.Y)));
        shade = new Color(MathF.Min(shade.R, 1f), MathF.Min(shade.G, 1f), MathF.Min(shade.B, 1f));
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (ps, _) in particleOrder)
        {
            var parts = ps.Particles;
            var local = !ps.WorldSpace;
            var world = local ? ps.Transform.WorldMatrix : Matrix4x4.Identity;
            if (particleIndex.Length < parts.Length)
            {
                particleIndex = new int[parts.Length * 2];
                particleDepth = new float[parts.Length * 2];
            }
            var n = 0;
            for (var i = 0; i < parts.Length; i++)
            {
                var p = local ? Vector3.Transform(parts[i].Position, world) : parts[i].Position;
                if (!frustum.Intersects(new BoundingSphere(p, parts[i].Size))) continue;
                particleIndex[n] = i;
                particleDepth[n] = -Vector3.Dot(p - camPos, camFwd);
                n++;
            }
            if (n == 0) continue;
            Array.Sort(particleDepth, particleIndex, 0, n);
            var tex = cache.Get(ps.Texture ?? (ps.Look == ParticleLook.Square ? ParticlePictures.Square : ParticlePictures.SoftDisc));
            if (ps.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            for (var start = 0; start < n; start += 1024)
            {
                var end = Math.Min(n, start + 1024);
                Rlgl.CheckRenderBatchLimit(4 * (end - start));
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                for (var k = start; k < end; k++)
                {
                    ref readonly var q = ref parts[particleIndex[k]];
                    var p = local ? Vector3.Transform(q.Position, world) : q.Position;
                    var c = ps.Lit && !ps.Additive ? q.Color * shade : q.Color;
                    if (fog > 0)
                    {
                        var f = fog * Vector3.Distance(p, camPos);
                        c = Color.Lerp(c, s.FogColor.WithAlpha(c.A), 1f - MathF.Exp(-f * f));
                    }
                    var half = q.Size * 0.5f;
                    var (cs, sn) = (MathF.Cos(q.Rotation), MathF.Sin(q.Rotation));
                    var ax = (right * cs + up * sn) * half;
                    var ay = (up * cs - right * sn) * half;
                    var (r, g, b, a) = c.ToBytes();
                    Rlgl.Color4ub(r, g, b, a);
                    Quad(p - ax - ay, p - ax + ay, p + ax + ay, p + ax - ay);
                    Stats.Particles++;
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
            }
            if (ps.Additive) Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ---- set-up ----

    /// <summary>
    /// Makes the shaders and meshes every view needs, once, with the first camera: a screen with no 3D view (the
    /// menus) holds no compiled scene programs. The lit variants compile when a batch first asks for one.
    /// </summary>
    private bool EnsureReady(bool needed)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (ready) return true;
        if (!needed) return false;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The scene renderer needs an open raylib window.");
        sky = LoadShader(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        depth = LoadShader(Shaders.DepthVertex, Shaders.DepthFragment, "depth");
        // raylib's instanced draw feeds the per-instance matrix to the attribute in the model-matrix slot.
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Shaders.InstanceLocation;
        skyLoc = new SkyLocations(sky);
        depthCopy = LoadShader(Shaders.DepthCopyVertex, Shaders.DepthCopyFragment, "depth copy");
        depthCopyOffset = Raylib.GetShaderLocation(depthCopy, "offset");
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        skyMaterial = MaterialWith(sky);
        depthMaterial = MaterialWith(depth);
        skyMesh = GpuCache.Upload(MeshBuilder.Sphere(1f, 16, 32, "sky"))[0];
        ready = true;
        return true;
    }

    private static Shader LoadShader(string vs, string fs, string name)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the raylib log.");
        return sh;
    }

    private RMaterial MaterialWith(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        m.Maps[0].Texture = white;
        return m;
    }

    /// <summary>The lit variant for a batch with or without lamps under this quality, compiled on first use.</summary>
    private LitProgram ProgramFor(int lamps, bool shadow)
    {
        var key = (lamps > 0 ? Math.Clamp(quality.LampsPerPixel, 1, Light.MaxLocalLights) : 0, shadow, quality.Specular);
        if (!programs.TryGetValue(key, out var p)) programs[key] = p = Compile(key);
        return p;
    }

    private LitProgram Compile((int Lamps, bool Shadow, bool Specular) key)
    {
        // The cheap presets (no highlights) also take the cheap normals.
        var vs = Shaders.LitVertexFor(key.Shadow, fastNormals: !key.Specular);
        var shader = LoadShader(vs, Shaders.LitFragmentFor(key.Lamps, key.Shadow, key.Specular), "lit");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Shaders.InstanceLocation;
        return new LitProgram(shader, MaterialWith(shader), new LitLocations(shader));
    }

    /// <summary>
    /// The scene picture to stretch over the window this frame. Reading the picture just drawn makes a software
    /// rasteriser finish the whole 3D scene before the main thread may go on; showing last frame's picture instead
    /// lets the scene rasterise on the worker threads while the main thread builds the UI, at one frame of extra
    /// latency for the 3D view (the UI stays current). Falls back to the fresh picture when there is no last one of
    /// the same size (the first frame of a view, a change of scale).
    /// </summary>
    private RenderTexture2D ShownScene(RenderTexture2D drawn)
    {
        if (!quality.SceneFrameBehind) return drawn;
        var last = sceneTargets[1 - sceneIndex];
        var shown = lastSceneReady && last.Texture.Width == drawn.Texture.Width && last.Texture.Height == drawn.Texture.Height ? last : drawn;
        sceneIndex = 1 - sceneIndex;
        lastSceneReady = true;
        return shown;
    }

    private bool EnsureSceneTarget(int index, int width, int height)
    {
        if (width < 16 || height < 16) return false;
        ref var target = ref sceneTargets[index];
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return true;
    }

    private RenderTexture2D TargetFor(RenderTarget target)
    {
        if (!targets.TryGetValue(target, out var entry))
        {
            entry.Texture = Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib.SetTextureFilter(entry.Texture.Texture, TextureFilter.Bilinear);
        }
        targets[target] = (entry.Texture, cache.Frame);
        return entry.Texture;
    }

    /// <summary>Frees the pictures of cameras that stopped drawing a while ago (their scene is gone).</summary>
    private void SweepTargets()
    {
        if (cache.Frame % 120 != 0) return;
        foreach (var (t, e) in targets) if (cache.Frame - e.LastUsed > 600) deadTargets.Add(t);
        foreach (var t in deadTargets)
        {
            Raylib.UnloadRenderTexture(targets[t].Texture);
            targets.Remove(t);
        }
        deadTargets.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        foreach (var (rt, _) in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
        FreeShadowMap();
        FreeKeptMap();
        Raylib.UnloadMesh(skyMesh);
        Raylib.UnloadShader(depthCopy);
        cache.Dispose();
        foreach (var t in sceneTargets)
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        foreach (var m in programs.Values.Select(p => p.Material).Append(skyMaterial).Append(depthMaterial))
        {
            m.Maps[0].Texture = white; // UnloadMaterial frees map textures; ours belong to the cache
            Raylib.UnloadMaterial(m);
        }
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A);

    private static void SetVec3(Shader sh, int location, Color c) =>
        Raylib.SetShaderValue(sh, location, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    private static RColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private sealed class LitProgram(Shader shader, RMaterial material, LitLocations loc)
    {
        public Shader Shader { get; } = shader;
        public RMaterial Material { get; } = material;
        public LitLocations Loc { get; } = loc;
        public int ViewStamp { get; set; } = -1;
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Material Material, GpuMesh Gpu, Matrix4x4 World, float Depth, ulong Lights, bool Mirrored, int Group);

    private readonly struct LitLocations(Shader s)
    {
        public readonly int CamPos = Raylib.GetShaderLocation(s, "camPos");
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        public readonly int AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int Shininess = Raylib.GetShaderLocation(s, "shininess");
        public readonly int Specular = Raylib.GetShaderLocation(s, "specular");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int DoubleSided = Raylib.GetShaderLocation(s, "doubleSided");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
        public readonly int UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
        public readonly int LightCount = Raylib.GetShaderLocation(s, "lightCount");
        public readonly int LightPos = Raylib.GetShaderLocation(s, "lightPos");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int LightDir = Raylib.GetShaderLocation(s, "lightDir");
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int ReceiveShadows = Raylib.GetShaderLocation(s, "receiveShadows");
        public readonly int LightVP = Raylib.GetShaderLocation(s, "lightVP");
    }

    private readonly struct SkyLocations(Shader s)
    {
        public readonly int Top = Raylib.GetShaderLocation(s, "skyTop");
        public readonly int Horizon = Raylib.GetShaderLocation(s, "skyHorizon");
        public readonly int Bottom = Raylib.GetShaderLocation(s, "skyBottom");
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int SunGlow = Raylib.GetShaderLocation(s, "sunGlow");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogAmount = Raylib.GetShaderLocation(s, "fogAmount");
    }
}
