using System.Numerics;
using System.Text;
using Raylib_cs;
using Rotorline.Engine;
using EColor = Rotorline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Rotorline.Desktop;

/// <summary>
/// Draws the render world with Raylib: for each camera by depth, the sky (gradient, then the sky's meshes), solid meshes, see-through meshes
/// far to near, ground shadows, particles by sorting order, then the 3D labels. Nothing is allocated per
/// frame: meshes are uploaded once, lists and sort keys are reused, shader uniforms are set once per camera, and the
/// local lights per draw, only those that reach it, sent only when they differ from the previous draw's.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly Logger _log;
    private readonly GpuMeshCache _meshes = new();
    private Material _material;
    private Shader _meshShader;
    private Shader _unreachedShader; // the mesh shader without the local lights' loop, for the draws none reaches
    private Shader _particleShader;
    private MeshUniforms _mu;
    private MeshUniforms _umu;
    private ParticleUniforms _pu;
    private bool _loaded;

    // Reused per frame.
    private Engine.Camera[] _cameras = new Engine.Camera[4];
    private readonly SortBuffer<MeshRenderer> _transparent = new(64);
    private readonly SortBuffer<MeshRenderer> _sky = new(16);
    private readonly SortBuffer<ParticleSystem> _systems = new(16);
    private readonly SortBuffer<TextLabel3D> _labels = new(16);
    private readonly LocalLightSet _localLights = new();
    private float _lastEmission = -1f;
    private uint _lastLights;
    private uint _sentLights; // the lights the mesh shader holds; NoLights when unknown
    private const uint NoLights = uint.MaxValue;

    // Per camera.
    private Vector3 _eye, _right, _up, _forward;
    private float _tanHalf, _aspect, _near, _far;
    private Vector2 _shift; // the lens shift in normalised device units
    private Vector2 _bend;

    public SceneRenderer(Logger log)
    {
        _log = log;
    }

    /// <summary>Font of the 3D labels; Raylib's own until the UI sets a TrueType one.</summary>
    public Font LabelFont { get; set; }

    public GpuMeshCache Meshes => _meshes;
    public Shader MeshShader => _meshShader;
    public Shader ParticleShader => _particleShader;
    public Material Material => _material;

    /// <summary>Mesh draws issued by the last frame (after culling).</summary>
    public int LastDrawCount { get; private set; }

    public int LastParticleCount { get; private set; }

    /// <summary>Draw calls of the last frame's 3D scene: the meshes drawn and the batches of shadows and particles.</summary>
    public int LastDrawCalls => LastDrawCount + _batches;

    private int _batches;
    private DrawRecording? _recording;
    private DrawPass _pass;

    /// <summary>When set, the next frame's mesh draws are written into it, once (the frame after, it is null again).</summary>
    public DrawRecording? RecordNextFrame { get; set; }

    /// <summary>Loads the shaders from the assets folder; a missing or broken shader is logged and Raylib's own is used.</summary>
    public void Load(ResourceStore resources)
    {
        if (_loaded) return;
        _meshShader = LoadShader(resources, "shaders/lowpoly", "NO_LOCAL_LIGHTS", out _unreachedShader);
        _particleShader = LoadShader(resources, "shaders/particle");
        _mu = new MeshUniforms(_meshShader);
        _umu = new MeshUniforms(_unreachedShader);
        _pu = new ParticleUniforms(_particleShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _meshShader;
        LabelFont = Raylib.GetFontDefault();
        _loaded = true;
    }

    private Shader LoadShader(ResourceStore resources, string name) => LoadShader(resources, name, null, out _);

    /// <summary>
    /// A shader of the assets folder and, with <paramref name="define"/>, a second build of the same text with that
    /// word defined after its <c>#version</c> line (the first build when it cannot be made, logged). A missing,
    /// unreadable or broken shader is logged and Raylib's plain shader stands in for both.
    /// </summary>
    private Shader LoadShader(ResourceStore resources, string name, string? define, out Shader variant)
    {
        variant = PlainShader();
        var vs = resources.Resolve(name + ".vs");
        var fs = resources.Resolve(name + ".fs");
        string vsCode, fsCode;
        try
        {
            if (vs == null || fs == null || !File.Exists(vs) || !File.Exists(fs)) throw new FileNotFoundException();
            vsCode = File.ReadAllText(vs);
            fsCode = File.ReadAllText(fs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Shader '{name}' is missing from the assets folder or cannot be read; drawing with Raylib's plain shader.");
            return PlainShader();
        }
        if (!TryCompile(vsCode, fsCode, out var shader))
        {
            _log.Error($"Shader '{name}' did not compile; drawing with Raylib's plain shader.");
            return PlainShader();
        }
        variant = shader;
        if (define == null) return shader;
        int line = fsCode.IndexOf('\n', StringComparison.Ordinal); // the #version line comes first
        if (line >= 0 && TryCompile(vsCode, fsCode.Insert(line + 1, "#define " + define + "\n"), out var built)) variant = built;
        else _log.Error($"Shader '{name}' did not compile with {define}; drawing with the shader without it.");
        return shader;
    }

    // A failed compile leaves a shader without locations, which would crash the first draw.
    private static bool TryCompile(string vsCode, string fsCode, out Shader shader)
    {
        shader = Raylib.LoadShaderFromMemory(vsCode, fsCode);
        return Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
    }

    private static Shader PlainShader() => Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);

    /// <summary>Draws every camera of <paramref name="world"/> into the current frame.</summary>
    public void Render(RenderWorld world, int width, int height)
    {
        if (!_loaded) return;
        LastDrawCount = 0;
        LastParticleCount = 0;
        _batches = 0;
        _recording = RecordNextFrame;
        RecordNextFrame = null;
        _recording?.Clear();
        int cameraCount = CollectCameras(world);
        if (cameraCount == 0)
        {
            Raylib.ClearBackground(ToRaylib(world.Settings.SkyHorizonColor));
            return;
        }
        for (int i = 0; i < cameraCount; i++)
        {
            var cam = _cameras[i];
            DrawCamera(world, cam, width, height);
            _cameras[i] = null!;
        }
    }

    private int CollectCameras(RenderWorld world)
    {
        var list = world.Cameras;
        if (_cameras.Length < list.Count) _cameras = new Engine.Camera[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var cam = list[i];
            // Insertion by depth: there are only ever a few cameras.
            int j = n++;
            while (j > 0 && _cameras[j - 1].Depth > cam.Depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = cam;
        }
        return n;
    }

    private void DrawCamera(RenderWorld world, Engine.Camera cam, int windowWidth, int windowHeight)
    {
        var settings = world.Settings;
        var vp = cam.Viewport;
        int rx = (int)MathF.Round(vp.X * windowWidth), ry = (int)MathF.Round(vp.Y * windowHeight);
        int width = Math.Max(1, (int)MathF.Round(vp.Z * windowWidth)), height = Math.Max(1, (int)MathF.Round(vp.W * windowHeight));
        var t = cam.Transform;
        _eye = t.Position;
        _right = t.Right;
        _up = t.Up;
        _forward = t.Forward;
        _aspect = width / (float)height;
        _tanHalf = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        _near = cam.NearClip;
        _far = cam.FarClip;
        _bend = new Vector2(settings.BendSideways, settings.BendVertical);
        _shift = cam.LensShift * 2f;

        bool partial = !cam.IsFullWindow;
        if (partial) Raylib.BeginScissorMode(rx, ry, width, height);
        Clear(cam, settings, rx, ry, width, height);

        var view = Engine.Camera.BuildView(_eye, _right, _up, _forward);
        var projection = Engine.Camera.BuildProjection(cam.FieldOfView, _aspect, _near, _far, cam.LensShift);
        if (partial) projection *= Engine.Camera.BuildViewportRemap(vp);
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // Raylib keeps matrices transposed relative to System.Numerics.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _recording?.BeginView(Matrix4x4.Transpose(projection), Matrix4x4.Transpose(view), _eye);
        Rlgl.EnableDepthTest();
        // The engine's world is left-handed: its mirror image on screen turns outward faces clockwise.
        Rlgl.SetCullFace(CullFaceFront);

        SetMeshUniforms(world);
        DrawSky(world);
        DrawMeshes(world);
        _recording?.EndView(_localLights);
        DrawShadowsAndParticles(world);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);

        DrawLabels(world, cam, rx, ry, width, height);
        if (partial) Raylib.EndScissorMode();
    }

    // ---- Clearing and sky ------------------------------------------------------------------------------------

    private void Clear(Engine.Camera cam, RenderSettings settings, int x, int y, int width, int height)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.DepthOnly:
                ClearDepth();
                return;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.ClearColor));
                return;
        }
        if (settings.Sky == SkyMode.SolidColor)
        {
            Raylib.ClearBackground(ToRaylib(cam.ClearColor));
            return;
        }
        Raylib.ClearBackground(ToRaylib(settings.SkyHorizonColor));
        // The horizon is where level directions meet the screen; with the camera straight up or down there is none.
        var level = new Vector3(_forward.X, 0f, _forward.Z);
        float horizon;
        if (level.LengthSquared() < 1e-6f)
        {
            horizon = _forward.Y < 0f ? -height : 2f * height;
        }
        else
        {
            level = Vector3.Normalize(level);
            float depth = Vector3.Dot(level, _forward);
            float ndcY = Vector3.Dot(level, _up) / (MathF.Max(depth, 1e-4f) * _tanHalf) + _shift.Y;
            horizon = (0.5f - ndcY * 0.5f) * height;
        }
        int h = Math.Clamp((int)horizon, -height, 2 * height);
        var top = ToRaylib(settings.SkyTopColor);
        var mid = ToRaylib(settings.SkyHorizonColor);
        var ground = ToRaylib(settings.SkyGroundColor);
        // Overhead fades to the horizon over one screen height; below, the horizon fades to the ground over a third.
        if (h - height > 0) Raylib.DrawRectangle(x, y, width, h - height, top);
        Raylib.DrawRectangleGradientV(x, y + h - height, width, height, top, mid);
        int fall = Math.Max(1, height / 3);
        Raylib.DrawRectangleGradientV(x, y + h, width, fall, mid, ground);
        if (h + fall < height) Raylib.DrawRectangle(x, y + h + fall, width, height - h - fall, ground);
    }

    // Only the depth buffer: Raylib clears colour and depth together, so this goes to OpenGL itself.
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _glClearLooked;
    private const uint GlDepthBufferBit = 0x00000100;

    private void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_glClearLooked)
        {
            _glClearLooked = true;
            _glClear = (delegate* unmanaged<uint, void>)OpenGl.Export("glClear");
            if (_glClear == null) _log.Warning("OpenGL's glClear was not found: overlay cameras draw against the depth of the cameras before them.");
        }
        if (_glClear != null) _glClear(GlDepthBufferBit);
    }

    // ---- Meshes ------------------------------------------------------------------------------------------------

    private void SetMeshUniforms(RenderWorld world)
    {
        SetMeshUniforms(world, _meshShader, _mu);
        if (_unreachedShader.Id != _meshShader.Id) SetMeshUniforms(world, _unreachedShader, _umu);
        _lastEmission = 0f;
        _localLights.Choose(world.Lights, _eye);
        _lastLights = 0u;
        _sentLights = NoLights;
        UseShader(_unreachedShader);
        if (_unreachedShader.Id == _meshShader.Id) SendLocalLights(0u);
    }

    private void SetMeshUniforms(RenderWorld world, Shader shader, in MeshUniforms mu)
    {
        var s = world.Settings;
        SetVec3(shader, mu.CameraPosition, _eye);
        SetVec2(shader, mu.Bend, _bend);
        var amb = s.AmbientSkyColor * s.AmbientIntensity;
        var ambGround = s.AmbientGroundColor * s.AmbientIntensity;
        SetVec3(shader, mu.AmbientSky, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(shader, mu.AmbientGround, new Vector3(ambGround.R, ambGround.G, ambGround.B));
        SetInt(shader, mu.FogEnabled, s.FogEnabled ? 1 : 0);
        SetVec3(shader, mu.FogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        SetFloat(shader, mu.FogDensity, s.FogDensity);
        SetFloat(shader, mu.Emission, 0f);

        // Directional lights: the first enabled ones. (Local lights: per draw.)
        Vector3* dirDirection = stackalloc Vector3[Light.MaxDirectional];
        Vector3* dirColor = stackalloc Vector3[Light.MaxDirectional];
        float* dirShadow = stackalloc float[Light.MaxDirectional];
        int dirCount = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count && dirCount < Light.MaxDirectional; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Directional) continue;
            var c = light.Color * light.Intensity;
            dirDirection[dirCount] = Vector3.Normalize(light.Direction);
            dirColor[dirCount] = new Vector3(c.R, c.G, c.B);
            dirShadow[dirCount] = Mathf.Clamp01(light.ShadowStrength);
            dirCount++;
        }
        SetInt(shader, mu.DirCount, dirCount);
        if (dirCount > 0)
        {
            Raylib.SetShaderValueV(shader, mu.DirDirection, dirDirection, ShaderUniformDataType.Vec3, dirCount);
            Raylib.SetShaderValueV(shader, mu.DirColor, dirColor, ShaderUniformDataType.Vec3, dirCount);
            Raylib.SetShaderValueV(shader, mu.DirShadow, dirShadow, ShaderUniformDataType.Float, dirCount);
        }
    }

    /// <summary>
    /// Gives the next mesh draws the chosen local lights of <paramref name="mask"/> (bit i: the i-th nearest to the
    /// camera), packed into the shader's first slots; nothing is sent while the mask stays the one the shader holds.
    /// With none, the draws go through the shader built without the lights' loop (<see cref="Material"/>'s shader).
    /// </summary>
    public void UseLocalLights(uint mask)
    {
        if (mask == _lastLights) return;
        _lastLights = mask;
        if (mask == 0u && _unreachedShader.Id != _meshShader.Id)
        {
            UseShader(_unreachedShader);
            return;
        }
        UseShader(_meshShader);
        SendLocalLights(mask);
    }

    private void UseShader(Shader shader) => _material.Shader = shader;

    private void SendLocalLights(uint mask)
    {
        if (mask == _sentLights) return;
        _sentLights = mask;
        var shader = _meshShader;
        Vector4* lp = stackalloc Vector4[Light.MaxLocal];
        Vector4* ld = stackalloc Vector4[Light.MaxLocal];
        Vector4* lc = stackalloc Vector4[Light.MaxLocal];
        float* li = stackalloc float[Light.MaxLocal];
        int n = _localLights.Pack(mask, new Span<Vector4>(lp, Light.MaxLocal), new Span<Vector4>(ld, Light.MaxLocal),
            new Span<Vector4>(lc, Light.MaxLocal), new Span<float>(li, Light.MaxLocal));
        SetInt(shader, _mu.LocalCount, n);
        if (n == 0) return;
        Raylib.SetShaderValueV(shader, _mu.LocalPosition, lp, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, _mu.LocalDirection, ld, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, _mu.LocalColor, lc, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, _mu.LocalInner, li, ShaderUniformDataType.Float, n);
    }

    /// <summary>Sets the bend of the next mesh draws (none for the sky's meshes).</summary>
    public void SetMeshBend(Vector2 bend)
    {
        SetVec2(_meshShader, _mu.Bend, bend);
        SetVec2(_unreachedShader, _umu.Bend, bend);
    }

    /// <summary>Sets the emission of the next mesh draws; nothing is sent while it stays the same.</summary>
    public void SetMeshEmission(float emission)
    {
        if (emission == _lastEmission) return;
        _lastEmission = emission;
        SetFloat(_meshShader, _mu.Emission, emission);
        SetFloat(_unreachedShader, _umu.Emission, emission);
    }

    /// <summary>The chosen local lights that can reach a bent draw with this world box and emission, as a mask for <see cref="UseLocalLights"/>.</summary>
    public uint LocalLightsReaching(in Aabb worldBounds, float emission) => _localLights.Reaching(worldBounds, _bend, emission);

    private void DrawMeshes(RenderWorld world)
    {
        var renderers = world.Renderers;
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var color = r.Color;
            if (color.A <= 0f) continue;
            var model = r.Transform.LocalToWorld;
            var bounds = r.Mesh.LocalBounds.Transformed(model);
            if (!IsVisible(bounds, out float depth)) continue;
            if (color.A < 0.999f)
            {
                _transparent.Add(r, -depth); // far first
                continue;
            }
            _pass = DrawPass.Solid;
            DrawOne(r, model, bounds, _bend);
        }
        if (_transparent.Count == 0) return;
        _transparent.Sort();
        _pass = DrawPass.SeeThrough;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent.Take(i);
            var model = r.Transform.LocalToWorld;
            DrawOne(r, model, r.Mesh.LocalBounds.Transformed(model), _bend);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>The sky's meshes: unbent, farthest first, writing no depth, so the world draws over all of them.</summary>
    private void DrawSky(RenderWorld world)
    {
        var renderers = world.SkyRenderers;
        if (renderers.Count == 0) return;
        _sky.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Color.A <= 0f) continue;
            var bounds = r.Mesh.LocalBounds.Transformed(r.Transform.LocalToWorld);
            if (!IsVisible(bounds, Vector2.Zero, out float depth)) continue;
            _sky.Add(r, -depth); // far first
        }
        if (_sky.Count == 0) return;
        _sky.Sort();
        SetMeshBend(Vector2.Zero);
        Rlgl.DisableDepthMask();
        Rlgl.DisableDepthTest();
        _pass = DrawPass.Sky;
        for (int i = 0; i < _sky.Count; i++)
        {
            var r = _sky.Take(i);
            var model = r.Transform.LocalToWorld;
            DrawOne(r, model, r.Mesh.LocalBounds.Transformed(model), Vector2.Zero);
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetMeshBend(_bend);
    }

    private void DrawOne(MeshRenderer r, in Matrix4x4 model, in Aabb bounds, Vector2 bend)
    {
        var gpu = _meshes.Get(r.Mesh);
        float emission = r.Emission;
        SetMeshEmission(emission);
        uint lights = _localLights.Reaching(bounds, bend, emission);
        UseLocalLights(lights);
        var color = ToRaylib(r.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        var transposed = Matrix4x4.Transpose(model);
        Raylib.DrawMesh(gpu.Mesh, _material, transposed);
        LastDrawCount++;
        _recording?.Add(gpu.Mesh, transposed, color, emission, lights, _pass);
    }

    /// <summary>Whether a box (bent like the world) can be seen; its distance in front of the camera as <paramref name="depth"/>.</summary>
    private bool IsVisible(in Aabb bounds, out float depth) => IsVisible(bounds, _bend, out depth);

    private bool IsVisible(in Aabb bounds, Vector2 bend, out float depth)
    {
        var centre = RenderSettings.Bend(bounds.Center, _eye, bend.X, bend.Y);
        float radius = bounds.Extents.Length();
        var rel = centre - _eye;
        depth = Vector3.Dot(rel, _forward);
        if (depth + radius < _near || depth - radius > _far) return false;
        float x = MathF.Abs(Vector3.Dot(rel, _right));
        float y = MathF.Abs(Vector3.Dot(rel, _up));
        // A shifted lens widens one side of the view: test against the wider side on both (never culls too much).
        float tx = _tanHalf * _aspect * (1f + MathF.Abs(_shift.X));
        float ty = _tanHalf * (1f + MathF.Abs(_shift.Y));
        // Distance to a side plane grows by sqrt(1 + tan^2) per unit of radius.
        if (x - radius * MathF.Sqrt(1f + tx * tx) > depth * tx) return false;
        if (y - radius * MathF.Sqrt(1f + ty * ty) > depth * ty) return false;
        return true;
    }

    // ---- Shadows and particles ----------------------------------------------------------------------------

    private void DrawShadowsAndParticles(RenderWorld world)
    {
        var shadows = world.Shadows;
        var systems = world.ParticleSystems;
        if (shadows.Count == 0 && systems.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_particleShader);
        var s = world.Settings;
        SetVec3(_particleShader, _pu.CameraPosition, _eye);
        SetVec2(_particleShader, _pu.Bend, _bend);
        SetInt(_particleShader, _pu.FogEnabled, s.FogEnabled ? 1 : 0);
        SetVec3(_particleShader, _pu.FogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        SetFloat(_particleShader, _pu.FogDensity, s.FogDensity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        if (shadows.Count > 0)
        {
            SetFloat(_particleShader, _pu.EdgeSoftness, 0.85f);
            SetInt(_particleShader, _pu.Additive, 0);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < shadows.Count; i++) AddShadow(shadows[i]);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            _batches++;
        }

        int n = CollectSystems(systems);
        if (n > 0)
        {
            SetFloat(_particleShader, _pu.EdgeSoftness, 0.6f);
            bool additive = false;
            SetInt(_particleShader, _pu.Additive, 0);
            for (int i = 0; i < n; i++)
            {
                var ps = _systems.Take(i);
                if (ps.Additive != additive)
                {
                    Rlgl.DrawRenderBatchActive();
                    _batches++;
                    additive = ps.Additive;
                    SetInt(_particleShader, _pu.Additive, additive ? 1 : 0);
                    Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                }
                AddParticles(ps);
            }
            Rlgl.DrawRenderBatchActive();
            _batches++;
            if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void AddShadow(GroundShadow shadow)
    {
        if (!shadow.IsVisible) return;
        var n = shadow.GroundNormal;
        var tangent = MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
        var bitangent = Vector3.Cross(n, tangent);
        float half = shadow.CurrentDiameter * 0.5f;
        var centre = shadow.GroundPoint + n * 0.02f;
        var c = shadow.Color;
        Rlgl.Color4ub(c.R8, c.G8, c.B8, ToByte(shadow.CurrentAlpha));
        Quad(centre, tangent * half, bitangent * half);
    }

    private int CollectSystems(RenderList<ParticleSystem> systems)
    {
        _systems.Clear();
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0) continue;
            float depth = Vector3.Dot(ps.Transform.Position - _eye, _forward);
            _systems.Add(ps, ps.SortingOrder * 1e7 - depth); // order first, then far to near
        }
        _systems.Sort();
        return _systems.Count;
    }

    private void AddParticles(ParticleSystem ps)
    {
        var particles = ps.Particles;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var color = ps.EvaluateColor(p);
            if (color.A <= 0.002f) continue;
            float size = ps.EvaluateSize(p);
            if (size <= 0f) continue;
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
            float half = size * 0.5f;
            if (stretched)
            {
                var velocity = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                float speed = velocity.Length();
                if (speed > 1e-4f)
                {
                    var axis = velocity / speed;
                    var side = Vector3.Cross(axis, position - _eye);
                    float sideLength = side.Length();
                    if (sideLength > 1e-5f)
                    {
                        float length = size * ps.LengthScale + speed * ps.VelocityScale;
                        // The streak trails behind the particle.
                        var along = axis * (length * 0.5f);
                        Quad(position - along, along, side * (half / sideLength));
                        LastParticleCount++;
                        continue;
                    }
                }
            }
            Quad(position, _right * half, _up * half);
            LastParticleCount++;
        }
        Rlgl.End();
    }

    /// <summary>A quad around <paramref name="centre"/> spanned by two half axes, with 0..1 texture coordinates for the round spot.</summary>
    private static void Quad(Vector3 centre, Vector3 halfU, Vector3 halfV)
    {
        var a = centre - halfU - halfV;
        var b = centre + halfU - halfV;
        var c = centre + halfU + halfV;
        var d = centre - halfU + halfV;
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ---- Labels -------------------------------------------------------------------------------------------

    private void DrawLabels(RenderWorld world, Engine.Camera cam, int x, int y, int width, int height)
    {
        var labels = world.Labels;
        if (labels.Count == 0) return;
        _labels.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || label.Color.A <= 0f) continue;
            var p = RenderSettings.Bend(label.AnchorPosition, _eye, _bend.X, _bend.Y);
            float depth = Vector3.Dot(p - _eye, _forward);
            if (depth <= _near) continue;
            _labels.Add(label, label.SortingOrder * 1e7 - depth);
        }
        _labels.Sort();
        var fog = world.Settings;
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels.Take(i);
            if (!Project(label, cam, x, y, width, height, out var screen, out float size, out float distance)) continue;
            if (label.StackedOn is { } under && under.Text.Length > 0
                && Project(under, cam, x, y, width, height, out var underScreen, out float underSize, out _))
                screen = new Vector2(underScreen.X, label.StackedCentreY(underScreen.Y, underSize, size));
            DrawLabel(label, screen, size, fog.FogVisibility(distance));
        }
    }

    /// <summary>Where a label's anchor shows in the viewport and how tall its letters are there; false when it does not show.</summary>
    private bool Project(TextLabel3D label, Engine.Camera cam, int x, int y, int width, int height, out Vector2 screen, out float size, out float distance)
    {
        var p = RenderSettings.Bend(label.AnchorPosition, _eye, _bend.X, _bend.Y);
        var rel = p - _eye;
        float depth = Vector3.Dot(rel, _forward);
        size = label.PixelSizeAt(cam, depth) * (height / MathF.Max(1f, cam.PixelSize.Y));
        distance = rel.Length();
        screen = default;
        if (size <= 0f) return false;
        float sx = Vector3.Dot(rel, _right) / (depth * _tanHalf * _aspect) + _shift.X;
        float sy = Vector3.Dot(rel, _up) / (depth * _tanHalf) + _shift.Y;
        screen = new Vector2(x + (sx * 0.5f + 0.5f) * width, y + (0.5f - sy * 0.5f) * height);
        return true;
    }

    private void DrawLabel(TextLabel3D label, Vector2 centre, float size, float visibility)
    {
        var bytes = LabelBytes(label);
        float spacing = size / 10f;
        fixed (byte* text = bytes)
        {
            var measure = Raylib.MeasureTextEx(LabelFont, (sbyte*)text, size, spacing);
            var at = new Vector2(MathF.Round(centre.X - measure.X * 0.5f), MathF.Round(centre.Y - measure.Y * 0.5f));
            var shadow = label.ShadowColor;
            if (shadow.A > 0f)
            {
                var offset = new Vector2(MathF.Max(1f, size / 14f));
                Raylib.DrawTextEx(LabelFont, (sbyte*)text, at + offset, size, spacing, ToRaylib(shadow.WithAlpha(shadow.A * visibility * label.Color.A)));
            }
            Raylib.DrawTextEx(LabelFont, (sbyte*)text, at, size, spacing, ToRaylib(label.Color.WithAlpha(label.Color.A * visibility)));
        }
    }

    private static byte[] LabelBytes(TextLabel3D label)
    {
        if (label.BackendHandle is LabelText cached && cached.Version == label.TextVersion) return cached.Bytes;
        var text = label.Text;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        label.BackendHandle = new LabelText(label.TextVersion, bytes);
        return bytes;
    }

    private sealed record LabelText(int Version, byte[] Bytes);

    // ---- Helpers --------------------------------------------------------------------------------------------

    public static RColor ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    private static void SetInt(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);
    private static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Sets the frame uniforms of the mesh shader for a camera at <paramref name="eye"/> and chooses its local lights,
    /// none of them given to a draw yet (<see cref="UseLocalLights"/>); for a bare drawing loop that shares the shader.
    /// </summary>
    public void PrepareMeshShader(RenderWorld world, Vector3 eye)
    {
        _eye = eye;
        _bend = new Vector2(world.Settings.BendSideways, world.Settings.BendVertical);
        SetMeshUniforms(world);
    }

    /// <summary>As <see cref="PrepareMeshShader(RenderWorld, Vector3)"/>, for a recorded view: its eye and the local lights it had.</summary>
    public void PrepareMeshShader(RenderWorld world, in DrawRecording.View view)
    {
        PrepareMeshShader(world, view.Eye);
        _localLights.CopyFrom(view.Lights);
    }

    /// <summary>Sets the frame uniforms of the particle shader; for a bare drawing loop that shares the shader.</summary>
    public void PrepareParticleShader(RenderWorld world, Vector3 eye)
    {
        var s = world.Settings;
        SetVec3(_particleShader, _pu.CameraPosition, eye);
        SetVec2(_particleShader, _pu.Bend, new Vector2(s.BendSideways, s.BendVertical));
        SetInt(_particleShader, _pu.FogEnabled, s.FogEnabled ? 1 : 0);
        SetVec3(_particleShader, _pu.FogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        SetFloat(_particleShader, _pu.FogDensity, s.FogDensity);
        SetFloat(_particleShader, _pu.EdgeSoftness, 0.6f);
        SetInt(_particleShader, _pu.Additive, 0);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _meshes.Dispose();
        if (_unreachedShader.Id != _meshShader.Id) Raylib.UnloadShader(_unreachedShader);
        if (_meshShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_meshShader);
        if (_particleShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_particleShader);
        _loaded = false;
    }

    private readonly struct MeshUniforms(Shader s)
    {
        public readonly int CameraPosition = Raylib.GetShaderLocation(s, "cameraPosition");
        public readonly int Bend = Raylib.GetShaderLocation(s, "bend");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
        public readonly int AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
        public readonly int DirCount = Raylib.GetShaderLocation(s, "dirCount");
        public readonly int DirDirection = Raylib.GetShaderLocation(s, "dirDirection");
        public readonly int DirColor = Raylib.GetShaderLocation(s, "dirColor");
        public readonly int DirShadow = Raylib.GetShaderLocation(s, "dirShadow");
        public readonly int LocalCount = Raylib.GetShaderLocation(s, "localCount");
        public readonly int LocalPosition = Raylib.GetShaderLocation(s, "localPosition");
        public readonly int LocalDirection = Raylib.GetShaderLocation(s, "localDirection");
        public readonly int LocalColor = Raylib.GetShaderLocation(s, "localColor");
        public readonly int LocalInner = Raylib.GetShaderLocation(s, "localInner");
        public readonly int FogEnabled = Raylib.GetShaderLocation(s, "fogEnabled");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
    }

    private readonly struct ParticleUniforms(Shader s)
    {
        public readonly int CameraPosition = Raylib.GetShaderLocation(s, "cameraPosition");
        public readonly int Bend = Raylib.GetShaderLocation(s, "bend");
        public readonly int EdgeSoftness = Raylib.GetShaderLocation(s, "edgeSoftness");
        public readonly int Additive = Raylib.GetShaderLocation(s, "additive");
        public readonly int FogEnabled = Raylib.GetShaderLocation(s, "fogEnabled");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
    }
}
