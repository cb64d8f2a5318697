/*
 * Compares the engine's full frame with a plain Raylib loop over the same scene, in one window.
 * Run opens the window, BuildScene fills the world, and warm-up frames bring the particles to
 * their steady count. BareLoop then copies meshes, matrices, colours, light masks and particle
 * quads out of the world, and Run times host.RunFrame and BareLoop.Frame in turn. Both loops share
 * the SceneRenderer's shaders and the same graphics state, so Frame sets what it needs and puts
 * state back before it ends. The averages over the rounds give the ratio and the bytes per engine
 * frame.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rotorline.Desktop;
using Rotorline.Engine;
using Color = Rotorline.Engine.Color;
using Mesh = Rotorline.Engine.Mesh;

namespace Rotorline.Bench;

/// <summary>
/// The whole frame in a real window (run under Xvfb): 1500 mesh draws and 2000 live particles through the
/// engine, against a bare Raylib loop that draws the same meshes and the same particle quads with the same
/// shaders, under a 200-element canvas and a HUD strip of five texts rewritten every frame. The scene is a
/// night's: black fog, a moon and a star field drawn as the sky, and the eight local lights the shader takes
/// (a headlight and flickering fires among them), each mesh given those that reach it in both loops. The two alternate in rounds in one run; the summary gives
/// the ratio of frame times and the bytes the engine frame allocates.
/// </summary>
public sealed unsafe class RenderBenchmark : IBenchmark
{
    private const int MeshCount = 1500;
    private const int ParticleSystems = 4;
    private const int ParticlesPerSystem = 500;

    public string Name => "render";

    public int Run(string[] args)
    {
        // By default 6 rounds of 150 timed frames give 900 per loop; --quick gives 2 * 40 = 80.
        // The flag is recognised as the first argument only.
        int rounds = 6, frames = 150;
        if (args.Length > 0 && args[0] == "--quick")
        {
            rounds = 2;
            frames = 40;
        }

        var backend = RaylibBackend.Open(1280, 720, fullscreen: false, AntiAliasing.Auto, out var failure);
        if (backend == null)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // The host is disposed before the backend it draws through, and both before the data
        // folder is deleted below.
        using (backend)
        using (var host = new GameHost(backend, new HostOptions { DataFolder = data, LogToConsole = true, LogToFile = false, RandomSeed = 1 }))
        {
            host.Log.MinimumLevel = LogLevel.Warning;
            host.Time.TargetFrameRate = 0; // as fast as it goes, both loops alike
            var world = host.Rendering;
            var camera = BuildScene(world);

            // A 200-element canvas over the 3D pass, drawn by the engine only: the bare loop has no UI toolkit,
            // so the ratio includes what the UI costs.
            Engine.UI.UiGallery.BuildLoad(200);
            // And a HUD strip whose five texts change every frame, so the draw path of changing texts is measured too.
            Engine.UI.UiGallery.BuildCounters();

            // Warm up until the particle systems have reached their steady count.
            host.RunSeconds(2.5f);
            host.StepFrames(60);
            int particles = 0;
            for (int i = 0; i < world.ParticleSystems.Count; i++) particles += world.ParticleSystems[i].ParticleCount;

            // Must be made after the warm-up: it copies the particles alive now and draws those
            // same quads in all its frames.
            var bare = new BareLoop(backend.Scene, world, camera);

            double engineMs = 0, bareMs = 0, engineBytes = 0;
            // Alternating the loops in short rounds spreads drift in the machine's speed over
            // both; the 20 warm-up frames let each loop settle after the other.
            for (int round = 0; round < rounds; round++)
            {
                var e = FrameMeter.Measure(host.RunFrame, warmup: 20, count: frames);
                var b = FrameMeter.Measure(bare.Frame, warmup: 20, count: frames);
                engineMs += e.MillisecondsPer;
                bareMs += b.MillisecondsPer;
                engineBytes += e.BytesPer;
            }
            engineMs /= rounds;
            bareMs /= rounds;
            engineBytes /= rounds;
            double ratio = engineMs / bareMs;
            // One is taken off the lights for the directional sun, which is not a local light.
            Console.WriteLine($"ui elements {host.UI.DrawList.Length}, meshes {world.Renderers.Count} and {world.SkyRenderers.Count} in the sky, local lights {world.Lights.Count - 1}, drawn {backend.Scene.LastDrawCount}, particles {particles} (drawn {backend.Scene.LastParticleCount}), bare meshes {bare.MeshCount}, bare particles {bare.ParticleCount}, frames {rounds * frames} each");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine {engineMs:F3} ms per frame, bare Raylib {bareMs:F3} ms per frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: ratio {ratio:F2}, {engineBytes:F0} B per frame (engine {engineMs:F3} ms, bare {bareMs:F3} ms)"));
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// Only the settings are written through world; the objects made here turn up in its lists of
    /// renderers, lights and particle systems, which Run and BareLoop read. Returns the camera,
    /// whose view BareLoop copies.
    /// </summary>
    private static Engine.Camera BuildScene(RenderWorld world)
    {
        var settings = world.Settings;
        settings.FogEnabled = true;
        settings.FogDensity = 0.01f;
        settings.FogColor = Color.Black;
        settings.SkyTopColor = new Color(0.02f, 0.03f, 0.07f);
        settings.SkyHorizonColor = new Color(0.07f, 0.10f, 0.22f);
        settings.BendSideways = 0.0008f;
        settings.BendVertical = -0.0006f;

        var cameraObject = new GameObject("Camera") { Tag = Engine.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 14f, -20f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 30f));
        var camera = cameraObject.AddComponent<Engine.Camera>();
        camera.FarClip = 300f;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        // With eight lamps, the row runs from x -21, z 8 to x 21, z 36. The range of 12 is far
        // shorter than that row, so different meshes get different lights. Lamps 0 and 4 are
        // spots, the other six are point lights.
        for (int i = 0; i < Light.MaxLocal; i++)
        {
            var lamp = new GameObject("Lamp " + i);
            lamp.Transform.Position = new Vector3(-21f + i * 6f, 2f, 8f + i * 4f);
            var light = lamp.AddComponent<Light>();
            light.Type = i % 4 == 0 ? LightType.Spot : LightType.Point;
            light.Range = 12f;
            light.Color = new Color(1f, 0.6f, 0.3f);
            if (light.Type == LightType.Point) lamp.AddComponent<Game.FireLightControl>();
        }

        // The night sky, inside the far clip.
        var stars = new GameObject("Stars");
        stars.Transform.Position = cameraObject.Transform.Position;
        stars.Transform.LocalScale = new Vector3(0.4f);
        var starField = stars.AddComponent<MeshRenderer>();
        starField.Mesh = Game.SkyDome.StarField;
        starField.Emission = 1f;
        starField.Color = new Color(1f, 1f, 1f, 0.8f);
        starField.DrawnAsSky = true;
        var moon = new GameObject("Moon");
        moon.Transform.Position = new Vector3(10f, 60f, 200f);
        moon.Transform.LocalScale = new Vector3(8f);
        var moonDisc = moon.AddComponent<MeshRenderer>();
        moonDisc.Mesh = Mesh.Sphere;
        moonDisc.Emission = 1f;
        moonDisc.DrawnAsSky = true;

        // A grid of every built-in shape, all inside the view so nothing is culled.
        var shapes = Enum.GetValues<PrimitiveShape>();
        // 50 columns and 30 rows: index 1499 is column 49, row 29, at x 24.5, z 62.
        for (int i = 0; i < MeshCount; i++)
        {
            int col = i % 50, row = i / 50;
            var go = new GameObject("Mesh");
            go.Transform.Position = new Vector3(-24.5f + col, 0.5f, 4f + row * 2f);
            go.Transform.LocalScale = new Vector3(0.8f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Get(shapes[i % shapes.Length]);
            r.Color = new Color(0.3f + (col % 7) * 0.1f, 0.4f + (row % 5) * 0.1f, 0.8f);
            // The spin changes each mesh's matrix every frame, so the engine has to work with new
            // ones, while the bare loop reuses the matrices it copied.
            go.AddComponent<Spinner>();
        }

        for (int i = 0; i < ParticleSystems; i++)
        {
            var go = new GameObject("Particles " + i);
            go.Transform.Position = new Vector3(-12f + i * 8f, 1f, 15f);
            go.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.MaxParticles = ParticlesPerSystem;
            ps.StartLifetime = 2f;
            // 500 / 2 * 1.05 = 262.5 a second over a 2-second life would be 525 particles, above
            // the pool's 500, which is reached after about 1.9 s, inside the 2.5 s warm-up.
            ps.RateOverTime = ParticlesPerSystem / 2f * 1.05f; // just over the pool: it stays full
            ps.StartSize = 0.4f;
            ps.ColorOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Enabled = true;
            ps.RenderMode = i % 2 == 0 ? ParticleRenderMode.Billboard : ParticleRenderMode.Stretched;
            ps.VelocityScale = 0.1f;
        }
        return camera;
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(new Vector3(0f, 45f * Time.DeltaTime, 0f));
    }

    /// <summary>Raylib alone: the same meshes, colours, shader uniforms and particle quads, with none of the engine.</summary>
    private sealed class BareLoop
    {
        private readonly SceneRenderer _scene;
        private readonly RenderWorld _world;
        /// <summary>
        /// Parallel arrays: index i of the meshes, models, colours and lights is one renderer, and
        /// the sky arrays below pair up in the same way.
        /// </summary>
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly Matrix4x4[] _models;
        private readonly Raylib_cs.Color[] _colors;
        /// <summary>
        /// Four corners per particle, in drawing order, so this is four times as long as
        /// _quadColors.
        /// </summary>
        private readonly Vector3[] _quads;
        private readonly Raylib_cs.Color[] _quadColors;
        private readonly Matrix4x4 _view;
        private readonly Matrix4x4 _projection;
        private readonly Vector3 _eye;
        private readonly Raylib_cs.Mesh[] _skyMeshes;
        private readonly Matrix4x4[] _skyModels;
        private readonly Raylib_cs.Color[] _skyColors;
        private readonly float[] _skyEmission;
        private readonly uint[] _lights, _skyLights;

        /// <summary>
        /// Copies the scene as it stands, so later changes to transforms, colours or particles do
        /// not reach this loop. PrepareMeshShader has to run before LocalLightsReaching, which
        /// picks from the lights chosen there. The lists are read without a frame in between, so
        /// counts and contents agree.
        /// </summary>
        public BareLoop(SceneRenderer scene, RenderWorld world, Engine.Camera camera)
        {
            _scene = scene;
            _world = world;
            var t = camera.Transform;
            _eye = t.Position;
            // The local lights each mesh gets, as the engine gives them: chosen for this camera, by what reaches the mesh.
            scene.PrepareMeshShader(world, _eye);
            var renderers = world.Renderers;
            _meshes = new Raylib_cs.Mesh[renderers.Count];
            _models = new Matrix4x4[renderers.Count];
            _colors = new Raylib_cs.Color[renderers.Count];
            _lights = new uint[renderers.Count];
            for (int i = 0; i < renderers.Count; i++)
            {
                var model = renderers[i].Transform.LocalToWorld;
                _meshes[i] = scene.Meshes.Get(renderers[i].Mesh).Mesh;
                // System.Numerics keeps translation in the last row, Raylib in the last column,
                // hence the transpose; the view and projection below get the same.
                _models[i] = Matrix4x4.Transpose(model);
                _colors[i] = SceneRenderer.ToRaylib(renderers[i].Color);
                // The meshes spin about y: the box of every turn.
                var box = renderers[i].Mesh.LocalBounds.Transformed(model);
                // The half-diagonal in x and z bounds the mesh at any angle: extents of 0.4 and
                // 0.4 give about 0.57 both ways. A mask from the present angle alone could miss a
                // light that a corner reaches later.
                float across = MathF.Sqrt(box.Extents.X * box.Extents.X + box.Extents.Z * box.Extents.Z);
                _lights[i] = scene.LocalLightsReaching(new Aabb(box.Center, new Vector3(across, box.Extents.Y, across)), renderers[i].Emission);
            }
            var sky = world.SkyRenderers;
            _skyMeshes = new Raylib_cs.Mesh[sky.Count];
            _skyModels = new Matrix4x4[sky.Count];
            _skyColors = new Raylib_cs.Color[sky.Count];
            _skyEmission = new float[sky.Count];
            _skyLights = new uint[sky.Count];
            for (int i = 0; i < sky.Count; i++)
            {
                _skyLights[i] = scene.LocalLightsReaching(sky[i].Mesh.LocalBounds.Transformed(sky[i].Transform.LocalToWorld), sky[i].Emission);
                _skyMeshes[i] = scene.Meshes.Get(sky[i].Mesh).Mesh;
                _skyModels[i] = Matrix4x4.Transpose(sky[i].Transform.LocalToWorld);
                _skyColors[i] = SceneRenderer.ToRaylib(sky[i].Color);
                _skyEmission[i] = sky[i].Emission;
            }
            _view = Matrix4x4.Transpose(Engine.Camera.BuildView(_eye, t.Right, t.Up, t.Forward));
            // The aspect ratio must match the window size passed to RaylibBackend.Open in Run.
            _projection = Matrix4x4.Transpose(Engine.Camera.BuildProjection(camera.FieldOfView, 1280f / 720f, camera.NearClip, camera.FarClip));

            int count = 0;
            for (int i = 0; i < world.ParticleSystems.Count; i++) count += world.ParticleSystems[i].ParticleCount;
            _quads = new Vector3[count * 4];
            _quadColors = new Raylib_cs.Color[count];
            int q = 0;
            for (int s = 0; s < world.ParticleSystems.Count; s++)
            {
                var ps = world.ParticleSystems[s];
                foreach (ref readonly var p in ps.Particles)
                {
                    float h = ps.EvaluateSize(p) * 0.5f;
                    var right = t.Right * h;
                    var up = t.Up * h;
                    // Corners go bottom left, bottom right, top right, top left, matching the
                    // texture coordinates Frame gives them; h is half the size, so a size of 0.4
                    // puts the edges 0.2 from the centre.
                    _quads[q * 4] = p.Position - right - up;
                    _quads[q * 4 + 1] = p.Position + right - up;
                    _quads[q * 4 + 2] = p.Position + right + up;
                    _quads[q * 4 + 3] = p.Position - right + up;
                    _quadColors[q] = SceneRenderer.ToRaylib(ps.EvaluateColor(p));
                    q++;
                }
            }
        }

        public int MeshCount => _meshes.Length;
        public int ParticleCount => _quadColors.Length;

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
            // Flushes what is still batched, since it would otherwise be drawn with the matrices
            // set next.
            Rlgl.DrawRenderBatchActive();
            var savedProjection = Rlgl.GetMatrixProjection();
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            _scene.PrepareMeshShader(_world, _eye);
            // the sky first, unbent and writing no depth
            _scene.SetMeshBend(Vector2.Zero);
            Rlgl.DisableDepthMask();
            Rlgl.DisableDepthTest();
            for (int i = 0; i < _skyMeshes.Length; i++)
            {
                _scene.SetMeshEmission(_skyEmission[i]);
                _scene.UseLocalLights(_skyLights[i]);
                var material = _scene.Material; // its shader follows the lights
                // Maps is a pointer, so this writes to the shared material, not to the local copy;
                // the colour has to be set again before each draw.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = _skyColors[i];
                Raylib.DrawMesh(_skyMeshes[i], material, _skyModels[i]);
            }
            // Depth must be back before the grid, or its meshes would cover one another in draw
            // order.
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            _scene.SetMeshBend(new Vector2(_world.Settings.BendSideways, _world.Settings.BendVertical));
            // Set once for the whole grid; without it the emission of the last sky mesh would
            // carry over.
            _scene.SetMeshEmission(0f);
            for (int i = 0; i < _meshes.Length; i++)
            {
                _scene.UseLocalLights(_lights[i]);
                var material = _scene.Material;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
                Raylib.DrawMesh(_meshes[i], material, _models[i]);
            }

            Raylib.BeginShaderMode(_scene.ParticleShader);
            _scene.PrepareParticleShader(_world, _eye);
            Rlgl.DisableBackfaceCulling();
            // Particles are still tested against the meshes' depth but write none, so they do not
            // hide one another.
            Rlgl.DisableDepthMask();
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < _quadColors.Length; i++)
            {
                var c = _quadColors[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(0f, 0f, _quads[i * 4]);
                Vertex(1f, 0f, _quads[i * 4 + 1]);
                Vertex(1f, 1f, _quads[i * 4 + 2]);
                Vertex(0f, 1f, _quads[i * 4 + 3]);
            }
            Rlgl.End();
            // Leaving the shader mode draws the batched quads, so it has to come before the depth,
            // culling and matrix state is changed.
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // The next engine frame starts from the state left here, so culling, depth and the
            // saved projection are put back before the frame ends.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// rlgl attaches the current texture coordinate and colour to a vertex as it is added, so
        /// the coordinate goes first; the colour set once per quad holds for its four corners.
        /// </summary>
        private static void Vertex(float u, float v, Vector3 p)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
