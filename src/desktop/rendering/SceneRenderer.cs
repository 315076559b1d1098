using System.Numerics;
using System.Runtime.CompilerServices;
using Bellarune.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Bellarune.Platform.Color;
using PMaterial = Bellarune.Platform.Material;
using PMesh = Bellarune.Platform.Mesh;

namespace Bellarune.Desktop;

/// <summary>
/// Draws what the main camera sees: sky gradient, a sun shadow map, lit and fogged surfaces
/// (static ones in merged batches), skinned stand-ins, particles, then transparent surfaces back to front,
/// and last the figures fading (Renderer.alpha) as the camera comes close.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int ShadowSize = 2048;
    /// <summary>
    /// Texels the still map reaches past the shadow map on each side (5.6 m at the shadow distance of
    /// 45 m): walking straight, she draws it again every few seconds instead of every second frame.
    /// </summary>
    const int StillMargin = 256;
    const int ShadowSlot = 10;
    const int LayersSlot = 11;
    /// <summary>Beyond this many metres shapes are drawn in their coarse versions.</summary>
    const float CoarseDistance = 14f;

    readonly GpuResources gpu = new();
    readonly TextureLayers layers;
    readonly StaticBatches batches;
    readonly ParticleDrawer particles = new();
    /// <summary>The lit shader's variants compiled so far, each with what was last sent to it.</summary>
    readonly Dictionary<LitVariant, LitProgram> programs = new();
    readonly bool shadowSampler;
    /// <summary>The program the uniform setters below write to.</summary>
    LitProgram cur;
    RL.Shader depth, depthCopy;
    int depthCopyStill;
    RL.Material depthMat;
    /// <summary>
    /// Two shadow maps where the GL allows: one is drawn while the other is read, so a frame never
    /// waits for the map it drew itself (software GL rasterizes it on other threads meanwhile).
    /// </summary>
    readonly RL.RenderTexture2D[] shadowMaps;
    /// <summary>The scenery's casters alone over a larger square, copied into each new shadow map (none where the GL cannot make it).</summary>
    readonly RL.RenderTexture2D? still;
    readonly ShadowRegion region = new(ShadowSize, StillMargin);
    /// <summary>Texels across each shadow map.</summary>
    readonly int mapSize;
    readonly ShadowMapTexels[] mapTexels;

    /// <summary>This frame's moving casters: the still map's texels they may cover.</summary>
    readonly List<TexelRect> casterReach = new();
    readonly List<TexelRect> copies = new(), clears = new();
    readonly Matrix4x4[] shadowVPs = new Matrix4x4[2];
    int shadowFront;
    bool shadowBackDrawn;
    readonly List<MeshRenderer> staticShown = new();
    readonly List<Renderer> dynamicShown = new();
    readonly List<(float dist, Renderer? r, PMaterial m, RL.Mesh mesh, Matrix4x4 world, Vector3 scale, PMesh? src)> transparent = new();
    readonly List<(float dist, StaticBatches.Batch b)> opaque = new();
    readonly List<(Renderer r, bool inView)> singles = new();
    readonly List<(Renderer r, RL.Mesh mesh, Matrix4x4 world)> faded = new();
    readonly DynamicBatches dynamicBatches;
    readonly OcclusionBuffer occlusion = new();
    Matrix4x4 culledView;
    int culledVersion = -1;
    /// <summary>What the depth picture lately saved the main thread less what it cost, µs a frame (a running mean).</summary>
    double occlusionGain = 1;
    bool culledWithPicture;
    int frameNo, staticMoved;
    bool shadowValid;
    long shadowSig;

    /// <summary>The scenery's casters as they stand: any change draws the still shadow map again.</summary>
    long ScenerySignature()
    {
        var h = new HashCode();
        foreach (var b in batches.Ready) h.Add(b.signature);
        return h.ToHashCode();
    }

    /// <summary>Whether a frame's shadow map would come out the same: its place on the grid, the scenery and every moving caster's pose.</summary>
    long ShadowSignature(in ShadowRegion.Plan plan)
    {
        var h = new HashCode();
        h.Add(plan.X); h.Add(plan.Y); h.Add(plan.View.M33); h.Add(plan.Proj.M11); h.Add(plan.Proj.M33); h.Add(plan.View.M43);
        foreach (var b in batches.Ready) h.Add(b.signature);
        foreach (var r in dynamicShown)
        {
            if (!r.castShadows) continue;
            var m = r.transform.localToWorldMatrix;
            h.Add(m.Translation); h.Add(m.M11); h.Add(m.M13); h.Add(m.M22); h.Add(m.M31); h.Add(m.M33);
            if (r is SkinnedMeshRenderer sk) h.Add(sk.deformVersion);
        }
        return h.ToHashCode();
    }

    /// <summary>Whether a batch is near enough to be drawn in its fine shapes.</summary>
    bool Near(StaticBatches.Batch b) => DistanceTo(b.squareBounds) <= CoarseDistance * CoarseDistance;

    float DistanceTo(Bounds b)
    {
        var d = Vector3.Max(Vector3.Abs(viewPos - b.center) - b.extents, Vector3.Zero);
        return d.LengthSquared();
    }
    Matrix4x4 view, proj, lightVP;
    Vector3 viewPos;

    public int DrawCalls { get; private set; }
    /// <summary>Whether the last frame drew the shadow map again.</summary>
    public bool ShadowRedrawn { get; private set; }
    /// <summary>The last frame's draws by pass: shadow map, depth first, moving things, people, scenery, see-through and fading.</summary>
    public (int shadow, int depth, int moving, int people, int scenery, int other) DrawsByPass { get; private set; }
    /// <summary>Triangles of the last frame's lit pass: scenery, moving things, people, see-through.</summary>
    public int Triangles { get; private set; }
    /// <summary>Set by a benchmark: the 3D frame cut into sections.</summary>
    public FrameProfile? Profile { get; set; }
    public int BatchRebuilds => batches.RebuildCount;

    public SceneRenderer()
    {
        // Where the GL makes comparing depth maps, each shadow map is as large as the still map and
        // shares its texels; a new one is then made from the last with little copying.
        mapSize = region.StillSize;
        uint first = GlCalls.CreateShadowDepth(mapSize);
        shadowSampler = first != 0;
        if (!shadowSampler) mapSize = ShadowSize;
        shadowMaps = shadowSampler
            ? [LoadShadowTarget(mapSize, first), LoadShadowTarget(mapSize, GlCalls.CreateShadowDepth(mapSize))]
            : [LoadShadowTarget(ShadowSize, RL.Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false))];
        if (mapSize == region.StillSize && GlCalls.CreateShadowDepth(mapSize, compare: false) is var s and not 0) still = LoadShadowTarget(mapSize, s);
        mapTexels = [new(mapSize), new(mapSize)];
        layers = new TextureLayers();
        batches = new StaticBatches(layers);
        dynamicBatches = new DynamicBatches(layers);
        cur = Program(LitVariant.Of(false, false, 0, true, true));
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthMat = LoadMaterialDefault(); depthMat.Shader = depth;
        depthCopy = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthCopyFragment);
        depthCopyStill = GetShaderLocation(depthCopy, "still");
    }

    void Set(string name, float v) => cur.Set(name, v);
    void Set(string name, int v) => cur.Set(name, v);
    void Set(string name, Vector2 v) => cur.Set(name, v);
    void Set(string name, Vector3 v) => cur.Set(name, v);

    static RL.RenderTexture2D LoadShadowTarget(int size, uint depthTexture)
    {
        var t = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        t.Texture.Width = size; t.Texture.Height = size;
        RL.Rlgl.EnableFramebuffer(t.Id);
        t.Depth.Id = depthTexture;
        t.Depth.Width = size; t.Depth.Height = size; t.Depth.Format = (RL.PixelFormat)19; t.Depth.Mipmaps = 1;
        RL.Rlgl.FramebufferAttach(t.Id, t.Depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(t.Id)) Log.Warning("Shadow map framebuffer is incomplete; shadows are off.");
        RL.Rlgl.DisableFramebuffer();
        return t;
    }

    internal static bool BoxMapped(PMesh m) => !m.madeByCode && m.kind is PrimitiveType.Box or PrimitiveType.RoundedBox or PrimitiveType.Plane or PrimitiveType.Quad or PrimitiveType.Wedge;

    /// <summary>The texture coordinate the lit shader would compute, baked for merged meshes.</summary>
    internal static Vector2 BakeUv(Vector3 p, Vector3 n, Vector2 uv, Vector3 scale, bool boxMapped)
    {
        if (!boxMapped) return uv * new Vector2(MathF.Max(scale.X, scale.Z) * 3f, scale.Y);
        var q = p * scale; var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new(q.X, q.Z);
        if (a.X >= a.Z) return new(q.Z, q.Y);
        return new(q.X, q.Y);
    }

    static RL.Color ToRl(PColor c) => new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * 255f, 0, 255));
    static Vector3 V(PColor c) => new(c.r, c.g, c.b);

    RL.RenderTexture2D scaled;
    // The texture the 3D view is being drawn into, if not the window: texture modes do not nest,
    // so the shadow pass has to hand drawing back to it.
    RL.RenderTexture2D? target;

    /// <summary>
    /// Draws the 3D view. Below a <paramref name="scale"/> of 1 it is drawn smaller and stretched to
    /// the window (software GL keeps its frame rate that way); the UI is always drawn sharp on top.
    /// </summary>
    public void Draw(Engine engine, int width, int height, float scale)
    {
        if (scale >= 0.999f) { Draw(engine, width, height); return; }
        int w = Math.Max(16, (int)(width * scale)), h = Math.Max(16, (int)(height * scale));
        if (scaled.Id == 0 || scaled.Texture.Width != w || scaled.Texture.Height != h)
        {
            if (scaled.Id != 0) UnloadRenderTexture(scaled);
            scaled = LoadRenderTexture(w, h);
            SetTextureFilter(scaled.Texture, RL.TextureFilter.Bilinear);
        }
        BeginTextureMode(scaled);
        target = scaled;
        try { Draw(engine, w, h); }
        finally { target = null; }
        EndTextureMode();
        DrawTexturePro(scaled.Texture, new RL.Rectangle(0, 0, w, -h), new RL.Rectangle(0, 0, width, height), Vector2.Zero, 0, RL.Color.White);
    }

    public void Draw(Engine engine, int width, int height)
    {
        DrawView(engine, width, height);
        if (CompileAhead) CompileOneAhead();
    }

    void DrawView(Engine engine, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        var prof = Profile;
        long pt = prof?.Mark() ?? 0;
        var reg = engine.FindSystem<RenderRegistry>();
        var cam = Camera.main;
        if (reg == null || cam == null) { DrawSky(cam, width, height); return; }
        bool sky = cam.drawSky;
        ClearBackground(sky ? ToRl(RenderSettings.skyHorizonColor) : ToRl(cam.backgroundColor));
        gpu.Sweep();
        gpu.Frame++;

        // Sort what is shown this frame into static batches and single draws. The registry holds
        // only renderers enabled on active objects, so their parents need not be walked again.
        staticShown.Clear(); dynamicShown.Clear();
        foreach (var r in reg.renderers)
        {
            if (!r.Alive || r.mesh == null || r.material == null || !r.enabled) continue;
            if (r is MeshRenderer { isStatic: true } mr && !r.material.isTransparent) staticShown.Add(mr);
            else dynamicShown.Add(r);
        }
        if (reg.staticMovedVersion != staticMoved) { staticMoved = reg.staticMovedVersion; batches.Invalidate(); }
        batches.Update(staticShown, (long)reg.staticVersion << 32 | (uint)reg.staticMovedVersion);
        if (prof != null) pt = prof.Add("draw: gather, static batches", null, pt);

        float aspect = width / (float)Math.Max(1, height);
        var ct = cam.transform;
        viewPos = ct.position;
        var camWorld = Matrix4x4.CreateFromQuaternion(ct.rotation) * Matrix4x4.CreateTranslation(viewPos);
        Matrix4x4.Invert(camWorld, out var worldToCam);
        // Our cameras look along +z; GL's look along -z, so flip z (this also mirrors the winding back).
        view = worldToCam * Matrix4x4.CreateScale(1, 1, -1);
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.1f, cam.farClipPlane);
        proj = cam.orthographic
            ? Matrix4x4.CreateOrthographic(cam.orthographicSize * 2 * aspect, cam.orthographicSize * 2, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(cam.fieldOfView, 1f, 170f) * MathF.PI / 180f, aspect, near, far);

        var sun = Light.sun;
        bool shadows = sun != null && sun.shadows != LightShadows.None && sun.intensity > 0;
        var sunDir = sun != null ? Vector3.Normalize(sun.transform.forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var frustum = new Frustum(view * proj);
        float shadowRadius = MathF.Max(5f, RenderSettings.shadowDistance) * 0.5f;
        var plan = region.Place(ShadowRegion.Center(viewPos, ct.forward, shadowRadius), sunDir, shadowRadius, ScenerySignature());
        var lightBox = new Frustum(plan.View * plan.Proj);
        var stillVP = plan.StillView * plan.StillProj;
        casterReach.Clear();

        CullScenery(frustum, cam.orthographic ? new Vector4(-ct.forward, 0) : new Vector4(viewPos, 1));
        if (prof != null) pt = prof.Add("draw: cull scenery, occlusion", null, pt);

        // Moving things: opaque ones merged per look, skinned ones drawn alone, see-through ones sorted.
        dynamicBatches.Begin();
        singles.Clear(); transparent.Clear(); faded.Clear();
        foreach (var r in dynamicShown)
        {
            var world = r.transform.localToWorldMatrix;
            // A skinned body may lie, kneel or reach beyond the box of its standing pose.
            var reach = r is SkinnedMeshRenderer { isSkinned: true } ? new Bounds(r.mesh!.bounds.center, r.mesh.bounds.size + new Vector3(1.8f)) : r.mesh!.bounds;
            bool inView = frustum.Visible(reach, world) && !occlusion.Hidden(WorldBox(reach, world));
            bool inLight = shadows && r.castShadows && lightBox.Visible(reach, world);
            if (!inView && !inLight) continue;
            if (inLight && still != null) ShadowMapTexels.Gather(casterReach, TexelRect.Around(reach, world, stillVP, mapSize), 12);
            float d = Vector3.DistanceSquared(world.Translation, viewPos);
            if (r.material!.isTransparent)
            {
                if (!inView) continue;
                var mesh = r is SkinnedMeshRenderer sk ? gpu.MeshFor(sk) : gpu.MeshFor(r.mesh!);
                transparent.Add((d, r, r.material, mesh, world, r.transform.lossyScale, r.mesh));
            }
            else if (r.alpha < 0.999f)
            {
                // A fading figure: drawn after the scene, and it keeps its shadow.
                if (inView && r.alpha > 0.002f) faded.Add((r, r is SkinnedMeshRenderer fs ? gpu.MeshFor(fs) : gpu.MeshFor(r.mesh!), world));
                if (r is SkinnedMeshRenderer && inLight) singles.Add((r, false));
            }
            else if (r is SkinnedMeshRenderer) singles.Add((r, inView));
            else dynamicBatches.Add(r, d > CoarseDistance * CoarseDistance);
        }
        dynamicBatches.End();
        if (prof != null) pt = prof.Add("draw: cull, merge moving things", null, pt);
        foreach (var (r, inView) in singles)
            if (inView) gpu.MeshFor((SkinnedMeshRenderer)r);
        if (prof != null) pt = prof.Add("draw: skinning (people in view)", null, pt);

        // The shadow map is redrawn at most every second frame, and only when the light's box or a
        // caster changed; the matrix it was drawn with is kept with it. With two maps the new one
        // is read from the next frame on, by when it is finished: shadows follow a frame later.
        ShadowRedrawn = false;
        if (shadowBackDrawn) { shadowFront = 1 - shadowFront; shadowBackDrawn = false; }
        if (shadows)
        {
            if (still != null)
            {
                int moves = region.StillVersion;
                region.Frame(plan);
                StillRedraws += region.StillVersion - moves;
            }
            long sig = ShadowSignature(plan);
            if (!shadowValid) ShadowPass(shadowFront, plan);
            else if (sig != shadowSig && frameNo % 2 == 0)
            {
                shadowBackDrawn = shadowMaps.Length > 1;
                ShadowPass(shadowBackDrawn ? 1 - shadowFront : shadowFront, plan);
            }
            if (ShadowRedrawn) { shadowValid = true; shadowSig = sig; }
        }
        else shadowValid = false;
        lightVP = shadowVPs[shadowFront];
        frameNo++;
        int shadowDraws = DrawCalls;
        if (prof != null) pt = prof.Add("draw: shadow map", null, pt);

        // Frame uniforms: each lit program takes them when first used in the frame.
        frameLight = (sunDir, sun != null ? V(sun.color) * sun.intensity : new Vector3(0.9f), shadows, sun?.shadowStrength ?? 0f);
        SetPointLights(reg);
        RL.Rlgl.ActiveTextureSlot(ShadowSlot);
        RL.Rlgl.EnableTexture(shadowMaps[shadowFront].Depth.Id);
        RL.Rlgl.ActiveTextureSlot(0);
        layers.Bind(LayersSlot);

        Begin3D(view, proj);
        RL.Rlgl.EnableBackfaceCulling();
        // The scenery's depth first: its lit surfaces are then shaded only where they are seen, which
        // software GL pays for per pixel. Drawn with the very meshes and matrices of the lit pass, so
        // depths match. People and moving things need none: they are lit first, and hide what is behind.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.ColorMask(false, false, false, false);
        foreach (var (_, b) in opaque)
            foreach (var c in Near(b) ? b.chunks : b.coarse) { DrawMesh(c, depthMat, Matrix4x4.Identity); DrawCalls++; }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.ColorMask(true, true, true, true);
        int depthDraws = DrawCalls - shadowDraws;
        if (prof != null) pt = prof.Add("draw: depth first", null, pt);

        WarmVariants(reg, camWorld);
        if (prof != null) pt = prof.Add("draw: new lit variants", null, pt);

        // Moving things first (they are usually near), then scenery front to back, so hidden pixels
        // are rejected before they are shaded.
        foreach (var g in dynamicBatches.Ready)
        {
            UseLit(g.layered, g.look.unlit, g.look.receiveShadows, LitVariant.AnyTextured(g.members, static m => m.r.material), allLamps);
            SetSurface(g.material, Vector3.One, 2);
            foreach (var c in g.chunks) { DrawMesh(c, cur.material, Matrix4x4.Identity); DrawCalls++; Triangles += c.TriangleCount; }
        }
        int movingDraws = DrawCalls - shadowDraws - depthDraws;
        if (prof != null) pt = prof.Add("draw: uniforms, moving batches", null, pt);
        foreach (var (r, inView) in singles)
        {
            if (!inView) continue;
            var mesh = gpu.MeshFor((SkinnedMeshRenderer)r);
            UseLit(r.material!, r.receiveShadows);
            SetSurface(r.material!, r.transform.lossyScale, BoxMapped(r.mesh!) ? 0 : 1);
            // A smooth body is closed, so its back faces are never seen; a swollen stand-in may show its inside.
            bool closed = ((SkinnedMeshRenderer)r).isSkinned;
            if (!closed) RL.Rlgl.DisableBackfaceCulling();
            DrawMesh(mesh, cur.material, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
            if (!closed) RL.Rlgl.EnableBackfaceCulling();
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }
        int peopleDraws = DrawCalls - shadowDraws - depthDraws - movingDraws;
        if (prof != null) pt = prof.Add("draw: skinned bodies", null, pt);
        foreach (var (_, b) in opaque)
        {
            UseLit(b.layered, b.look.unlit, b.look.receiveShadows, b.textured, LampsFor(b.bounds));
            SetSurface(b.material, Vector3.One, 2);
            foreach (var c in Near(b) ? b.chunks : b.coarse) { DrawMesh(c, cur.material, Matrix4x4.Identity); DrawCalls++; Triangles += c.TriangleCount; }
        }

        int sceneryDraws = DrawCalls - shadowDraws - depthDraws - movingDraws - peopleDraws;
        if (prof != null) pt = prof.Add("draw: scenery", null, pt);
        if (sky) DrawSkyBehind(cam);
        particles.Draw(reg, view, ct.right, ct.up);

        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            RL.Rlgl.DisableDepthMask();
            foreach (var t in transparent)
            {
                UseLit(t.m, t.r?.receiveShadows ?? true);
                SetSurface(t.m, t.scale, t.src != null && BoxMapped(t.src) ? 0 : 1);
                DrawMesh(t.mesh, cur.material, Matrix4x4.Transpose(t.world));
                DrawCalls++;
                Triangles += t.mesh.TriangleCount;
            }
            RL.Rlgl.EnableDepthMask();
        }

        if (faded.Count > 0)
        {
            // Its depth first, then its colour blended over the scene only where it is nearest: the
            // figure fades as one, its far side and the insides of arms and body never show through.
            RL.Rlgl.ColorMask(false, false, false, false);
            foreach (var (r, mesh, world) in faded)
            {
                UseLit(r.material!, r.receiveShadows);
                SetSurface(r.material!, r.transform.lossyScale, BoxMapped(r.mesh!) ? 0 : 1);
                DrawMesh(mesh, cur.material, Matrix4x4.Transpose(world));
            }
            RL.Rlgl.ColorMask(true, true, true, true);
            RL.Rlgl.DisableDepthMask();
            foreach (var (r, mesh, world) in faded)
            {
                UseLit(r.material!, r.receiveShadows);
                SetSurface(r.material!, r.transform.lossyScale, BoxMapped(r.mesh!) ? 0 : 1, r.alpha);
                DrawMesh(mesh, cur.material, Matrix4x4.Transpose(world));
                DrawCalls += 2;
            }
            RL.Rlgl.EnableDepthMask();
        }
        End3D();
        RL.Rlgl.ActiveTextureSlot(ShadowSlot);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
        layers.Unbind(LayersSlot);
        DrawsByPass = (shadowDraws, depthDraws, movingDraws, peopleDraws, sceneryDraws, DrawCalls - shadowDraws - depthDraws - movingDraws - peopleDraws - sceneryDraws);
        prof?.Add("draw: particles, see-through", null, pt);
    }

    (Vector3 sunDir, Vector3 sunColor, bool shadows, float shadowStrength) frameLight;

    /// <summary>The program of a variant, compiled on first use.</summary>
    LitProgram Program(LitVariant v)
    {
        if (!programs.TryGetValue(v, out var p))
            programs[v] = p = new LitProgram(v, Shaders.LitVertexFor(v.layered), Shaders.LitFragmentFor(shadowSampler, v));
        return p;
    }

    /// <summary>
    /// Makes current the program for surfaces of these needs, lit by the lamps in
    /// <paramref name="lampMask"/> (a bit each of the frame's); it takes the frame's uniforms first
    /// if it has not yet this frame.
    /// </summary>
    void UseLit(bool layered, bool unlit, bool receiveShadows, bool textured, int lampMask)
    {
        cur = Program(LitVariant.Of(layered, unlit, BitOperations.PopCount((uint)lampMask), frameLight.shadows && receiveShadows, textured));
        if (cur.frame != gpu.Frame)
        {
            cur.frame = gpu.Frame;
            cur.lampsSent = -1;
            SetFrameUniforms();
        }
        if (cur.variant.lamps > 0) SendLamps(lampMask);
    }

    /// <summary>One material drawn alone, lit by all of the frame's lamps.</summary>
    void UseLit(PMaterial m, bool receiveShadows) =>
        UseLit(false, m.unlit, receiveShadows, m.texture != null, allLamps);

    void SetFrameUniforms()
    {
        var (sunDir, sunCol, _, strength) = frameLight;
        float amb = RenderSettings.ambientIntensity;
        var ambTint = V(RenderSettings.ambientLight);
        Set("sunDir", sunDir);
        Set("sunColor", sunCol);
        Set("shadowStrength", strength);
        Set("shadowTexel", 1f / mapSize);
        Set("ambSky", V(RenderSettings.ambientSkyColor) * amb * ambTint);
        Set("ambGround", V(RenderSettings.ambientGroundColor) * amb * ambTint);
        Set("viewPos", viewPos);
        Set("fogOn", RenderSettings.fog ? 1 : 0);
        Set("fogColor", V(RenderSettings.fogColor));
        Set("fogRange", new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        cur.Set("lightVP", lightVP);
        Set("shadowMap", ShadowSlot);
        if (cur.variant.layered) Set("layers", LayersSlot);
    }

    readonly List<Vector4> levelLamps = new();
    readonly HashSet<(LitVariant, bool merged)> warm = new();
    (int rebuilds, int lamps) warmedFor = (-1, -1);

    /// <summary>
    /// Software GL compiles a program's machine code at its first draw, about 0.1 s each where its
    /// cache on disk has none yet. So when the scenery changes (a level starts) every variant its
    /// batches may come to need, whichever of the level's lamps are nearest the camera, and those
    /// of the moving things and people there are, is drawn once: a triangle shrunk to a point
    /// behind the camera, with a mesh of the kind the real draws use and in the lit pass's state,
    /// so the code is the very one they use. The wait comes at the start instead of in play.
    /// </summary>
    void WarmVariants(RenderRegistry reg, Matrix4x4 camWorld)
    {
        levelLamps.Clear();
        foreach (var l in reg.lights)
            if (l.Alive && l.isActiveAndEnabled && l.type == LightType.Point && l.intensity > 0)
                levelLamps.Add(new Vector4(l.transform.position, MathF.Max(0.1f, l.range)));
        if (warmedFor == (batches.RebuildCount, levelLamps.Count)) return;
        warmedFor = (batches.RebuildCount, levelLamps.Count);
        warmAt = Matrix4x4.Transpose(Matrix4x4.CreateScale(0) * Matrix4x4.CreateTranslation(Vector3.Transform(new Vector3(0, 0, -5), camWorld)));
        var lamps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(levelLamps);
        // The wholes of busy squares too: drawn instead of their parts, they may reach more lamps.
        foreach (var list in (List<StaticBatches.Batch>[])[batches.Ready, batches.Wholes])
        foreach (var b in list)
            if (b.chunks.Count > 0)
                foreach (var v in LitVariant.Possible(b.layered, b.look.unlit, BitOperations.PopCount((uint)LampsReaching(lamps, b.bounds)), frameLight.shadows && b.look.receiveShadows, b.textured))
                    Warm(v, true, b.chunks[0], b.material, Vector3.One, 2);
        // Moving things and people are lit by the frame's nearest lamps: as many as the level has lit, up to four.
        foreach (var g in dynamicBatches.Ready)
            if (g.chunks.Count > 0)
                Warm(LitVariant.Of(g.layered, g.look.unlit, levelLamps.Count, frameLight.shadows && g.look.receiveShadows, LitVariant.AnyTextured(g.members, static m => m.r.material)), true, g.chunks[0], g.material, Vector3.One, 2);
        foreach (var (r, _) in singles)
            Warm(LitVariant.Of(false, r.material!.unlit, levelLamps.Count, frameLight.shadows && r.receiveShadows, r.material.texture != null),
                false, gpu.MeshFor((SkinnedMeshRenderer)r), r.material, r.transform.lossyScale, BoxMapped(r.mesh!) ? 0 : 1);
    }

    Matrix4x4 warmAt;

    /// <summary>Draws one triangle of <paramref name="mesh"/> with a variant not drawn before with a mesh of its kind (merged or a body of its own).</summary>
    void Warm(LitVariant v, bool merged, RL.Mesh mesh, PMaterial m, Vector3 scale, int uvMode)
    {
        if (!warm.Add((v, merged))) return;
        UseLit(v.layered, v.unlit, v.shadowed, v.textured, (1 << v.lamps) - 1);
        SetSurface(m, scale, uvMode);
        mesh.TriangleCount = 1;
        DrawMesh(mesh, cur.material, warmAt);
    }

    /// <summary>
    /// Set by the host on frames where a wait shows no one moving (the splash, the loading screen):
    /// each such frame compiles one lit variant no level has needed yet, so a
    /// first session's level starts need not (the compile is about 0.1 s each without its disk cache).
    /// </summary>
    public bool CompileAhead { get; set; }
    /// <summary>Lit variants compiled ahead of any level so far.</summary>
    public int CompiledAhead { get; private set; }
    IEnumerator<(LitVariant variant, bool merged, bool seeThrough)>? ahead;
    RL.Mesh aheadMerged, aheadBody;
    readonly PMaterial aheadPlain = new("compile ahead", PColor.white);
    readonly PMaterial aheadTextured = new("compile ahead, textured", PColor.white) { texture = new ProceduralTexture("compile ahead", TextureKind.Noise) };

    /// <summary>
    /// Draws a triangle shrunk to a point behind the view with the next variant not yet drawn, in
    /// the lit pass's state and with a mesh and texture of the kind the real draws use, so the code
    /// compiled is the very one a level uses. The level's own start-up compile stays, and finds it made.
    /// </summary>
    void CompileOneAhead()
    {
        ahead ??= LitVariant.All().GetEnumerator();
        (LitVariant v, bool merged, bool seeThrough) next;
        do { if (!ahead.MoveNext()) { CompileAhead = false; return; } next = ahead.Current; }
        while (!next.seeThrough && warm.Contains((next.v, next.merged)));
        if (aheadMerged.VaoId == 0)
        {
            ReadOnlySpan<Vector3> pos = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], nrm = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
            ReadOnlySpan<Vector2> uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
            ReadOnlySpan<int> idx = [0, 1, 2];
            aheadMerged = GpuResources.Upload(pos, nrm, uv, idx, false, [0xffffffff, 0xffffffff, 0xffffffff], [Vector2.Zero, Vector2.Zero, Vector2.Zero]);
            aheadBody = GpuResources.Upload(pos, nrm, uv, idx, false);
        }
        frameLight = (-Vector3.UnitY, Vector3.One, next.v.shadowed, 0.5f);
        RL.Rlgl.ActiveTextureSlot(ShadowSlot);
        RL.Rlgl.EnableTexture(shadowMaps[shadowFront].Depth.Id);
        RL.Rlgl.ActiveTextureSlot(0);
        layers.Bind(LayersSlot);
        Begin3D(Matrix4x4.Identity, Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 100f));
        RL.Rlgl.EnableBackfaceCulling();
        cur = Program(next.v);
        cur.frame = -1;
        UseLit(next.v.layered, next.v.unlit, next.v.shadowed, next.v.textured, (1 << next.v.lamps) - 1);
        SetSurface(next.v.textured ? aheadTextured : aheadPlain, Vector3.One, next.merged ? 2 : 1);
        if (next.seeThrough) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.DisableDepthMask(); }
        DrawMesh(next.merged ? aheadMerged : aheadBody, cur.material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0) * Matrix4x4.CreateTranslation(0, 0, 5)));
        if (next.seeThrough) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.EnableDepthMask(); }
        End3D();
        RL.Rlgl.ActiveTextureSlot(ShadowSlot);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
        layers.Unbind(LayersSlot);
        CompiledAhead++;
    }

    void SetSurface(PMaterial m, Vector3 scale, int uvMode, float fade = 1f)
    {
        var tex = m.texture != null ? gpu.TextureFor(m.texture) : new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        cur.material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        var albedo = ToRl(m.color);
        if (fade < 1f) albedo.A = (byte)(albedo.A * Math.Clamp(fade, 0f, 1f));
        cur.material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = albedo;
        Set("objScale", scale);
        Set("uvMode", uvMode);
        Set("tiling", m.tiling);
        var e = m.emissionColor;
        Set("emission", new Vector3(e.r, e.g, e.b));
        Set("smoothness", m.smoothness);
    }

    readonly Light?[] nearest = new Light?[4];
    readonly float[] nearestDist = new float[4];
    readonly Vector4[] pointPos = new Vector4[4], pointColor = new Vector4[4];

    /// <summary>The four point lights nearest the camera.</summary>
    void SetPointLights(RenderRegistry reg)
    {
        int count = 0;
        foreach (var l in reg.lights)
        {
            if (!l.Alive || !l.isActiveAndEnabled || l.type != LightType.Point || l.intensity <= 0) continue;
            float d = Vector3.DistanceSquared(l.transform.position, viewPos);
            // Insertion into the short sorted list; the first of equals stays first, as a stable sort keeps it.
            int at = count;
            while (at > 0 && nearestDist[at - 1] > d) at--;
            if (at >= nearest.Length) continue;
            for (int k = Math.Min(count, nearest.Length - 1); k > at; k--) { nearest[k] = nearest[k - 1]; nearestDist[k] = nearestDist[k - 1]; }
            nearest[at] = l; nearestDist[at] = d;
            if (count < nearest.Length) count++;
        }
        for (int i = 0; i < nearest.Length; i++)
        {
            var l = i < count ? nearest[i]! : null;
            pointPos[i] = l != null ? new Vector4(l.transform.position, MathF.Max(0.1f, l.range)) : Vector4.Zero;
            pointColor[i] = l != null ? new Vector4(V(l.color) * l.intensity, 1) : Vector4.Zero;
            nearest[i] = null;
        }
        pointTotal = count;
    }

    int pointTotal;
    /// <summary>All of this frame's lamps, a bit each.</summary>
    int allLamps => (1 << pointTotal) - 1;
    readonly Vector4[] lampPos = new Vector4[LitVariant.MaxLamps], lampColor = new Vector4[LitVariant.MaxLamps];

    /// <summary>
    /// Of this frame's lamps, those whose reach touches <paramref name="box"/>, a bit each: a lamp
    /// adds nothing beyond its range, so the others are left out of the lit shader.
    /// </summary>
    int LampsFor(Bounds box) => LampsReaching(pointPos.AsSpan(0, pointTotal), box);

    internal static int LampsReaching(ReadOnlySpan<Vector4> lamps, Bounds box)
    {
        int mask = 0;
        for (int i = 0; i < lamps.Length; i++)
            if (Reaches(lamps[i], box)) mask |= 1 << i;
        return mask;
    }

    /// <summary>Sends the current program the lamps of <paramref name="mask"/>, unless they are what it has.</summary>
    void SendLamps(int mask)
    {
        if (mask == cur.lampsSent) return;
        cur.lampsSent = mask;
        int n = 0;
        for (int i = 0; i < pointTotal; i++)
            if ((mask & 1 << i) != 0) { lampPos[n] = pointPos[i]; lampColor[n] = pointColor[i]; n++; }
        // Slots past the variant's count are never read.
        for (int i = n; i < lampPos.Length; i++) { lampPos[i] = Vector4.Zero; lampColor[i] = Vector4.Zero; }
        cur.Set("pointPos", lampPos);
        cur.Set("pointColor", lampColor);
    }

    /// <summary>Whether a lamp (position, range) lights any point of a box.</summary>
    internal static bool Reaches(Vector4 lamp, Bounds box)
    {
        var p = new Vector3(lamp.X, lamp.Y, lamp.Z);
        var d = Vector3.Max(Vector3.Abs(p - box.center) - box.extents, Vector3.Zero);
        return d.LengthSquared() < lamp.W * lamp.W;
    }

    /// <summary>Triangles of the last shadow map drawn: scenery, moving things, people.</summary>
    public (int scenery, int moving, int people) ShadowTriangles;

    /// <summary>Times the still shadow map was drawn, for the benchmarks.</summary>
    public int StillRedraws { get; private set; }

    void ShadowPass(int map, in ShadowRegion.Plan plan)
    {
        ShadowRedrawn = true;
        ShadowTriangles = default;
        var prof = Profile;
        long pt = prof?.Mark() ?? 0;
        if (still is { } s)
        {
            // The still map is drawn a band a turn where it has come to rest, so moving it costs no
            // frame much more than an ordinary one; until it is whole, each shadow map is drawn whole,
            // the scenery and all, as it would be without a still map.
            if (region.NextBand is int band)
            {
                BeginTextureMode(s);
                var texels = region.StillBandTexels(band, ShadowRegion.Bands);
                RL.Rlgl.EnableScissorTest();
                RL.Rlgl.Scissor(texels.X, texels.Y, texels.W, texels.H);
                ClearBackground(RL.Color.White);
                Begin3D(plan.StillView, plan.StillProj);
                RL.Rlgl.DisableBackfaceCulling();
                DrawSceneryCasters(new Frustum(plan.StillView * region.StillBand(plan, band, ShadowRegion.Bands)));
                RL.Rlgl.EnableBackfaceCulling();
                End3D();
                RL.Rlgl.DisableScissorTest();
                EndTextureMode();
                region.BandDrawn();
                if (prof != null) pt = prof.Add("shadow: still map (scenery)", null, pt);
            }
            if (!region.StillReady) mapTexels[map].Forget();
            // The map shares the still map's texels: only what changed since its last turn is copied
            // back or cleared, and the casters are kept inside the frame's square.
            var square = new TexelRect(plan.SourceX, plan.SourceY, ShadowSize, ShadowSize);
            bool whole = mapTexels[map].Next(region.StillVersion, square, casterReach, copies, clears);
            shadowVPs[map] = plan.StillView * plan.StillProj;
            BeginTextureMode(shadowMaps[map]);
            if (whole) ClearBackground(RL.Color.White);
            RL.Rlgl.ClearColor(255, 255, 255, 255);
            foreach (var c in clears) ClearDepth(c);
            CopyFromStill(s, copies);
            if (prof != null) pt = prof.Add("shadow: copy of the still map", null, pt);
            Begin3D(plan.StillView, plan.StillProj);
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(square.X, square.Y, square.W, square.H);
            if (whole)
            {
                RL.Rlgl.DisableBackfaceCulling();
                DrawSceneryCasters(new Frustum(plan.View * plan.Proj));
                if (prof != null) pt = prof.Add("shadow: scenery", null, pt);
            }
        }
        else
        {
            shadowVPs[map] = plan.View * plan.Proj;
            BeginTextureMode(shadowMaps[map]);
            ClearBackground(RL.Color.White);
            Begin3D(plan.View, plan.Proj);
        }
        RL.Rlgl.DisableBackfaceCulling();
        if (still == null)
        {
            DrawSceneryCasters(new Frustum(shadowVPs[map]));
            if (prof != null) pt = prof.Add("shadow: scenery", null, pt);
        }
        foreach (var g in dynamicBatches.Ready)
            if (g.castShadows)
                foreach (var c in g.chunks) { DrawMesh(c, depthMat, Matrix4x4.Identity); DrawCalls++; ShadowTriangles.moving += c.TriangleCount; }
        if (prof != null) pt = prof.Add("shadow: moving things", null, pt);
        foreach (var (r, _) in singles)
        {
            if (!r.castShadows) continue;
            var mesh = gpu.MeshFor((SkinnedMeshRenderer)r);
            DrawMesh(mesh, depthMat, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
            DrawCalls++;
            ShadowTriangles.people += mesh.TriangleCount;
        }
        if (prof != null) pt = prof.Add("shadow: people", null, pt);
        RL.Rlgl.EnableBackfaceCulling();
        End3D();
        RL.Rlgl.DisableScissorTest();
        EndTextureMode();
        if (target is { } t) BeginTextureMode(t);
        if (prof != null) prof.Add("shadow: end", null, pt);
    }

    void ClearDepth(TexelRect r)
    {
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(r.X, r.Y, r.W, r.H);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The still map's depths into the bound map over <paramref name="rects"/>: drawn, not copied, so
    /// software GL does it on its own threads with the rest of the map instead of first finishing what
    /// it has queued. Each piece is cleared to the far depth, then drawn in front of it.
    /// </summary>
    void CopyFromStill(RL.RenderTexture2D from, List<TexelRect> rects)
    {
        if (rects.Count == 0) return;
        foreach (var r in rects) ClearDepth(r);
        Begin3D(Matrix4x4.Identity, Matrix4x4.Identity);
        BeginShaderMode(depthCopy);
        SetShaderValueTexture(depthCopy, depthCopyStill, from.Depth);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        float k = 2f / mapSize;
        foreach (var r in rects)
        {
            float x0 = r.X * k - 1, y0 = r.Y * k - 1, x1 = r.Right * k - 1, y1 = r.Top * k - 1;
            RL.Rlgl.Vertex3f(x0, y0, 0); RL.Rlgl.Vertex3f(x1, y0, 0); RL.Rlgl.Vertex3f(x1, y1, 0); RL.Rlgl.Vertex3f(x0, y1, 0);
        }
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        End3D();
    }

    /// <summary>The scenery's casters inside <paramref name="box"/>: only the start of each merged mesh.</summary>
    void DrawSceneryCasters(Frustum box)
    {
        // Busy squares whole, not in parts: the light sees all of them at once.
        foreach (var b in batches.Wholes) DrawCasters(b, box);
        foreach (var b in batches.Ready)
            if (b.part == StaticBatches.Part.Whole) DrawCasters(b, box);
    }

    void DrawCasters(StaticBatches.Batch b, Frustum box)
    {
        if (!b.castShadows || !box.Visible(b.bounds, Matrix4x4.Identity)) return;
        for (int i = 0; i < b.coarse.Count; i++)
        {
            // The ground, which would fill the whole map and shadow nothing, comes after it.
            var casters = b.coarse[i];
            casters.TriangleCount = b.coarseCasters[i];
            if (casters.TriangleCount == 0) continue;
            DrawMesh(casters, depthMat, Matrix4x4.Identity);
            DrawCalls++;
            ShadowTriangles.scenery += casters.TriangleCount;
        }
    }

    static void Begin3D(Matrix4x4 v, Matrix4x4 p)
    {
        BeginMode3D(new RL.Camera3D { Position = Vector3.One, Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60, Projection = RL.CameraProjection.Perspective });
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(p));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v));
    }

    static void End3D()
    {
        RL.Rlgl.DrawRenderBatchActive();
        EndMode3D();
    }

    /// <summary>Where the horizon crosses the view, from -1 (bottom) to 1 (top), for the camera's pitch.</summary>
    static float HorizonHeight(Camera? cam)
    {
        if (cam == null || cam.orthographic) return 0;
        float pitch = MathF.Asin(Math.Clamp(cam.transform.forward.Y, -1f, 1f));
        return -MathF.Tan(pitch) / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
    }

    /// <summary>
    /// The sky gradient at the far end of the depth range, drawn after the opaque surfaces so only
    /// the pixels nothing covers are filled: indoors that is almost none.
    /// </summary>
    void DrawSkyBehind(Camera cam)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        float hy = Math.Clamp(HorizonHeight(cam), -3f, 3f);
        const float z = 1f - 1e-6f;
        var top = ToRl(RenderSettings.skyTopColor);
        var hor = ToRl(RenderSettings.skyHorizonColor);
        var ground = ToRl(RenderSettings.skyGroundColor);
        // The top colour is reached two screen heights above the horizon, the ground colour at the bottom edge.
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        if (hy < 1f) { float y0 = MathF.Max(hy, -1f); Band(y0, 1f, Lerp(hor, top, (y0 - hy) / 4f), Lerp(hor, top, (1f - hy) / 4f)); }
        if (hy > -1f) { float y1 = MathF.Min(hy, 1f); Band(-1f, y1, ground, Lerp(hor, ground, (hy - y1) / (hy + 1f))); }
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        static void Band(float y0, float y1, RL.Color c0, RL.Color c1)
        {
            RL.Rlgl.Color4ub(c1.R, c1.G, c1.B, 255); RL.Rlgl.Vertex3f(-1, y1, z);
            RL.Rlgl.Color4ub(c0.R, c0.G, c0.B, 255); RL.Rlgl.Vertex3f(-1, y0, z);
            RL.Rlgl.Color4ub(c0.R, c0.G, c0.B, 255); RL.Rlgl.Vertex3f(1, y0, z);
            RL.Rlgl.Color4ub(c1.R, c1.G, c1.B, 255); RL.Rlgl.Vertex3f(1, y1, z);
        }
    }

    static RL.Color Lerp(RL.Color a, RL.Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
    }

    void DrawSky(Camera? cam, int w, int h)
    {
        if (cam != null && !cam.drawSky) { ClearBackground(ToRl(cam.backgroundColor)); return; }
        var top = ToRl(RenderSettings.skyTopColor);
        var hor = ToRl(RenderSettings.skyHorizonColor);
        var ground = ToRl(RenderSettings.skyGroundColor);
        ClearBackground(hor);
        float horizon = h * 0.5f;
        if (cam != null && !cam.orthographic)
        {
            // Where the horizon crosses the screen for this camera's pitch.
            var f = cam.transform.forward;
            float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
            float half = cam.fieldOfView * MathF.PI / 360f;
            horizon = h * 0.5f + MathF.Tan(pitch) / MathF.Tan(half) * h * 0.5f;
        }
        int hy = (int)Math.Clamp(horizon, -h, 2 * h);
        if (hy > 0) DrawRectangleGradientV(0, Math.Min(0, hy - 2 * h), w, Math.Max(1, hy - Math.Min(0, hy - 2 * h)), top, hor);
        if (hy < h) DrawRectangleGradientV(0, hy, w, Math.Max(1, h - hy + 1), hor, ground);
    }

    public void Dispose()
    {
        if (scaled.Id != 0) UnloadRenderTexture(scaled);
        if (aheadMerged.VaoId != 0) { UnloadMesh(aheadMerged); UnloadMesh(aheadBody); }
        batches.Dispose();
        dynamicBatches.Dispose();
        gpu.Dispose();
        particles.Dispose();
        foreach (var p in programs.Values) p.Dispose();
        layers.Dispose();
        UnloadShader(depth);
        UnloadShader(depthCopy);
        foreach (var m in still is { } s ? [.. shadowMaps, s] : shadowMaps)
        {
            RL.Rlgl.UnloadFramebuffer(m.Id);
            RL.Rlgl.UnloadTexture(m.Depth.Id);
        }
    }

    [System.Runtime.CompilerServices.InlineArray(6)]
    struct SixPlanes { Vector4 first; }

    /// <summary>
    /// The scenery in view, less what the big boxes in view (walls, slabs) hide wholly, nearest
    /// first; kept while neither the view nor the batches change.
    /// </summary>
    void CullScenery(Frustum frustum, Vector4 eye)
    {
        var viewProj = view * proj;
        // Where the depth picture has not lately saved what it costs (from inside a room little is
        // hidden) it is drawn only every eighth frame, to see whether it pays again; without it
        // nothing is left out.
        bool picture = occlusionGain > 0 || frameNo % 8 == 0;
        if (viewProj == culledView && batches.Version == culledVersion && (culledWithPicture || !picture)) return;
        culledView = viewProj;
        culledVersion = batches.Version;
        culledWithPicture = picture;
        opaque.Clear();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        occlusion.Begin(viewProj, eye);
        foreach (var b in batches.Ready)
            if (frustum.Visible(b.bounds, Matrix4x4.Identity))
            {
                opaque.Add((DistanceTo(b.bounds), b));
                if (picture)
                    for (int i = 0; i < b.occluderBoxes.Length; i++)
                        if (frustum.Visible(b.occluderBoxes[i], Matrix4x4.Identity)) occlusion.Queue(b.occluders, i * 8, b.occluderBoxes[i]);
            }
        occlusion.Draw();
        int kept = 0;
        float hidden = 0;
        for (int i = 0; i < opaque.Count; i++)
            if (!occlusion.Hidden(opaque[i].b.bounds)) opaque[kept++] = opaque[i];
            else hidden += Cost(opaque[i].b);
        opaque.RemoveRange(kept, opaque.Count - kept);
        if (picture)
        {
            // Both passes draw what is kept: a triangle costs the main thread about 0.11 µs in all.
            double spent = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            occlusionGain += 0.25 * (hidden * 0.11 - spent - occlusionGain);
        }

        // A busy square whose parts are mostly in view anyway is drawn whole: fewer draws.
        foreach (var w in batches.Wholes) { w.partsCost = 0; w.drawWhole = false; }
        foreach (var (_, b) in opaque) if (b.whole != null) b.whole.partsCost += Cost(b);
        foreach (var w in batches.Wholes) w.drawWhole = w.partsCost > 0 && Cost(w) <= w.partsCost;
        kept = 0;
        for (int i = 0; i < opaque.Count; i++)
            if (opaque[i].b.whole is not { drawWhole: true }) opaque[kept++] = opaque[i];
        opaque.RemoveRange(kept, opaque.Count - kept);
        foreach (var w in batches.Wholes) if (w.drawWhole) opaque.Add((DistanceTo(w.bounds), w));
        opaque.Sort((a, b) => a.dist.CompareTo(b.dist));
    }

    /// <summary>
    /// What a batch costs the main thread, in triangles: software GL runs the vertex stage there,
    /// and a draw costs about as much as this many triangles (40 µs against 0.11 µs each).
    /// </summary>
    const float DrawInTriangles = 360;

    float Cost(StaticBatches.Batch b)
    {
        float cost = 0;
        foreach (var c in Near(b) ? b.chunks : b.coarse) cost += c.TriangleCount + DrawInTriangles;
        return cost;
    }

    /// <summary>The world box round a local box under a matrix.</summary>
    internal static Bounds WorldBox(Bounds local, Matrix4x4 world)
    {
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return new Bounds(Vector3.Transform(local.center, world), ext * 2);
    }

    /// <summary>Six planes of the view volume, for skipping objects off screen.</summary>
    internal readonly struct Frustum
    {
        readonly SixPlanes planes;

        public Frustum(Matrix4x4 m)
        {
            // Row-vector convention: clip = p * M, so planes come from the matrix columns.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            planes[0] = c4 + c1; planes[1] = c4 - c1; planes[2] = c4 + c2;
            planes[3] = c4 - c2; planes[4] = c4 + c3; planes[5] = c4 - c3;
        }

        public bool Visible(Bounds local, Matrix4x4 world)
        {
            // The box in world space (its centre moved, its half sizes through the matrix's absolute
            // values), tested against each plane at its corner furthest along the plane's normal.
            var center = Vector3.Transform(local.center, world);
            var e = local.extents;
            var ext = new Vector3(
                MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
                MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
                MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
            foreach (var p in planes)
            {
                var n = new Vector3(p.X, p.Y, p.Z);
                if (Vector3.Dot(n, center) + Vector3.Dot(Vector3.Abs(n), ext) + p.W < 0) return false;
            }
            return true;
        }
    }
}
