using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The game's four scenes, each named as its <see cref="GameLevels"/> value, and the set-up the game needs
/// on a host (templates, physics layers).
/// </summary>
public static class GameScenes
{
    /// <summary>Prepares a host for the game: layers, templates and the scene builders.</summary>
    public static void Register(GameHost host)
    {
        GameLayers.Register(host.Physics);
        RegisterTemplates(host.Resources);
        host.Physics.IgnoreLayerCollision(GameLayers.Drones, GameLayers.Drones);
        host.Scenes.Register(nameof(GameLevels.SplashScreen), BuildSplashScreen);
        host.Scenes.Register(nameof(GameLevels.MainMenu), BuildMainMenu);
        host.Scenes.Register(nameof(GameLevels.MainLevel), BuildMainLevel);
        host.Scenes.Register(nameof(GameLevels.CareerLevelsMap), BuildCareerLevelsMap);
    }

    /// <summary>Every template built by code: menus, HUD, drones, pickups, hazards, effects and the career map's portal.</summary>
    public static void RegisterTemplates(ResourceStore resources)
    {
        GameUiTemplates.Register(resources);
        GarageTemplates.Register(resources);
        HudTemplates.Register(resources);
        TutorialCards.Register(resources);
        DroneTemplates.Register(resources);
        HouseAdTemplates.Register(resources);
        ProgressionTemplates.Register(resources);
        ResultTemplates.Register(resources);
        PickupTemplates.Register(resources);
        HazardTemplates.Register(resources);
        EffectTemplates.Register(resources);
        ChamberTemplates.Register(resources);
        // A block's static scenery is merged into a few meshes as its template loads.
        resources.AddTemplateProcessor(StaticBlockMeshes.Process);
    }

    /// <summary>The boot scene: the splash canvas and the boot parent with every service (<see cref="GameBoot"/>).</summary>
    public static void BuildSplashScreen(Scene scene)
    {
        Rendering.Settings.Reset();
        // The camera's clear colour is the splash screen's background: no sky to paint, no full-screen image.
        Camera(new Vector3(0f, 20f, -40f), GameUiTemplates.DeepNavy).ClearFlags = CameraClearFlags.SolidColor;
        var parent = GameBoot.BuildParent();
        var splash = SplashCanvas();
        splash.SingletonsParent = parent;
        // The splash screen waits half a second before the boot: time to build the world's templates.
        new GameObject("TemplateWarmUp").AddComponent<TemplateWarmUp>();
    }

    /// <summary>The music, by resource path: calm tracks for the menus, driving ones for the sessions.</summary>
    public static readonly string[] MenuMusic = ["Audio/Music/MenuHangar", "Audio/Music/MenuSkyline"];
    public static readonly string[] RaceMusic = ["Audio/Music/RaceLowPass", "Audio/Music/RaceRidgeline", "Audio/Music/RaceAfterburn"];

    /// <summary>Logo, a drone drawn in circles, and the loading bar.</summary>
    private static UISplashScreen SplashCanvas()
    {
        var canvas = UiFactory.CreateCanvas("UI_SplashScreen", sortingOrder: 50);
        var t = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<UISplashScreen>();
        var centre = new Vector2(0.5f, 0.5f);

        var logo = UiFactory.CreateRect("Logo", t, centre, new Vector2(0f, 120f), new Vector2(900f, 500f));
        screen.logoCG = logo.GameObject.AddComponent<CanvasGroup>();
        var glow = UiFactory.CreateImage(logo.Transform, "Glow", "Circle", GameUiTemplates.Navy, centre, new Vector2(0f, 60f), new Vector2(620f, 620f));
        glow.RaycastTarget = false;
        DroneMark(logo.Transform, new Vector2(0f, 120f));
        GameUiTemplates.Title(logo.Transform, "Title", "ROTORLINE", 140f, new Vector2(0f, -120f), centre);

        var bar = UiFactory.CreateSlider(t, "LoadingBar", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(900f, 30f), 0f, 1f, 0f);
        bar.Interactable = false;
        if (bar.HandleRect != null) bar.HandleRect.GameObject.SetActive(false);
        screen.LoadingBarSlider = bar;
        var text = UiFactory.CreateText(UiFactory.CreateRect("LoadingText", t, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(900f, 60f)).Transform, "Text", VOK_ZB_Strings.LOADING, 36f, GameUiTemplates.Sky);
        text.RaycastTarget = false;

        var fade = UiFactory.CreateImage(t, "Fade", "WhiteSquare", Color.Black, centre, Vector2.Zero, Vector2.Zero);
        fade.RectTransform.Stretch();
        fade.RaycastTarget = false;
        screen.fadeCG = fade.GameObject.AddComponent<CanvasGroup>();
        screen.fadeCG.Alpha = 0f;
        return screen;
    }

    /// <summary>A racing drone seen from above: four rotor discs on crossed arms around a body.</summary>
    private static void DroneMark(Transform parent, Vector2 at)
    {
        var mark = UiFactory.CreateRect("Drone", parent, new Vector2(0.5f, 0.5f), at, new Vector2(360f, 240f)).Transform;
        var arm = Color.FromBytes(40, 60, 96);
        foreach (var angle in new[] { 34f, -34f })
        {
            var bar = UiFactory.CreateImage(mark, "Arm", "WhiteSquare", arm, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 22f));
            bar.Transform.LocalRotation = VectorMath.Euler(0f, 0f, angle);
            bar.RaycastTarget = false;
        }
        foreach (var (x, y) in new[] { (-150f, 100f), (150f, 100f), (-150f, -100f), (150f, -100f) })
        {
            var rotor = UiFactory.CreateImage(mark, "Rotor", "Circle", GameUiTemplates.Sky.WithAlpha(0.55f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(130f, 130f));
            rotor.RaycastTarget = false;
            var hub = UiFactory.CreateImage(mark, "Hub", "Circle", Color.White, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(26f, 26f));
            hub.RaycastTarget = false;
        }
        var body = UiFactory.CreateImage(mark, "Body", "RoundedPanel", GameUiTemplates.Orange, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 92f));
        body.RaycastTarget = false;
    }

    /// <summary>The menu's backdrop: the showcase stage with the selected drone, in a valley of low-poly hills under a bright sky.</summary>
    public static void BuildMainMenu(Scene scene)
    {
        Rendering.Settings.Reset();
        var camera = Camera(new Vector3(-40f, 34f, -120f), new Color(0.47f, 0.70f, 0.91f), lookAt: new Vector3(30f, 20f, 80f));
        Sun(new Vector3(38f, -30f, 0f), 1.1f);
        Landscape(seed: 7);
        ShowcaseStage.Build(Vector3.Zero, camera);
    }

    /// <summary>
    /// The session's stage: camera, the sky, the day and night lights and the world's bend; the weather controller
    /// dresses them for the session's weather, and the corridor and the drones arrive with the session.
    /// </summary>
    public static void BuildMainLevel(Scene scene)
    {
        Rendering.Settings.Reset();
        var camera = Camera(new Vector3(0f, 110f, -330f), new Color(0.47f, 0.70f, 0.91f), lookAt: new Vector3(0f, 95f, -200f));
        camera.FarClip = 6000f;
        camera.GameObject.AddComponent<CameraFollow>();
        var (sun, moon) = WeatherSky();
        // The race's sun (and moon) give up their shadows on a machine too slow for them.
        sun.GameObject.AddComponent<ShadowChecker>();
        moon.GameObject.AddComponent<ShadowChecker>();
        new GameObject("WorldBend").AddComponent<WorldBendSetting>();
        Resources.Instantiate(HudTemplates.MainGamePath);
    }

    /// <summary>
    /// The sky a weather is dressed on: the sky dome and the two main lights, the sun (day) and the moon (night,
    /// off until night), handed to the world generator's weather controller as they wake. Needs the main camera
    /// and the generator in the scene first.
    /// </summary>
    public static (Light Sun, Light Moon) WeatherSky()
    {
        SkyDome.Build(seed: 5);
        var sun = Sun(new Vector3(45f, -25f, 0f), EnvironmentGenerator.lightIntensityDayTime);
        Game.MainLight.Attach(sun, Game.MainLight.LightType.Day);
        // Moonlight from behind the camera as the sun's is, so the faces the player flies at are the lit ones.
        var moon = Sun(new Vector3(50f, -35f, 0f), 0.6f, "Moon");
        moon.Color = new Color(0.55f, 0.66f, 1f);
        moon.Enabled = false;
        Game.MainLight.Attach(moon, Game.MainLight.LightType.Night);
        return (sun, moon);
    }

    /// <summary>
    /// The career map: a causeway along x through a meadow, hills and mountains behind it, and the row of portals
    /// the chambers loader builds on it, one per level. The camera looks at the row from the front; the map menu
    /// moves it along x only.
    /// </summary>
    public static void BuildCareerLevelsMap(Scene scene)
    {
        Rendering.Settings.Reset();
        var camera = Camera(MapCameraOffset, new Color(0.45f, 0.68f, 0.92f), lookAt: new Vector3(0f, ChamberTemplates.FrameCentreY, 0f));
        camera.FarClip = 2500f;
        camera.LensShift = new Vector2(0f, 0.06f);
        Sun(new Vector3(48f, 24f, 0f), 1.05f);
        MapLandscape(seed: 11, length: 26 * ChambersLoader.gapBetweenPortals);
        new GameObject("ChambersLoader").AddComponent<ChambersLoader>();
    }

    /// <summary>Where the map's camera stands, from the portal it looks at.</summary>
    public static readonly Vector3 MapCameraOffset = new(0f, 27f, -68f);

    // The causeway the portals stand on, a meadow with trees and rocks, hills, and mountains far behind.
    private static void MapLandscape(int seed, float length)
    {
        var random = new Random(seed);
        var root = new GameObject("Landscape");
        float from = -300f, to = length + 300f, mid = (from + to) * 0.5f, span = to - from;
        var ground = Piece(root, "Ground", PrimitiveShape.Plane, new Vector3(mid, 0f, 400f), new Vector3(span + 2000f, 1f, 2400f), Color.FromBytes(82, 150, 70));
        ground.Layer = GameLayers.Environment;
        Piece(root, "Causeway", PrimitiveShape.Box, new Vector3(length * 0.5f - 20f, 0.05f, -1f), new Vector3(length + 80f, 0.2f, 17f), Color.FromBytes(176, 156, 118));
        Piece(root, "Verge", PrimitiveShape.Box, new Vector3(length * 0.5f - 20f, 0.03f, -1f), new Vector3(length + 84f, 0.12f, 20f), Color.FromBytes(120, 112, 90));

        // Hills in two bands, nearer ones green, farther ones grey-green, and snow-capped mountains on the skyline.
        for (float x = from; x < to; x += 70f + (float)random.NextDouble() * 60f)
        {
            float h = 22f + (float)random.NextDouble() * 40f, w = 120f + (float)random.NextDouble() * 120f;
            var tint = Color.Lerp(Color.FromBytes(88, 158, 86), Color.FromBytes(70, 132, 82), (float)random.NextDouble());
            Piece(root, "Hill", PrimitiveShape.Cone, new Vector3(x, h * 0.5f, 170f + (float)random.NextDouble() * 80f), new Vector3(w, h, w * 0.8f), tint);
        }
        for (float x = from - 200f; x < to + 200f; x += 110f + (float)random.NextDouble() * 90f)
        {
            float h = 110f + (float)random.NextDouble() * 150f, w = 200f + (float)random.NextDouble() * 160f;
            var tint = Color.Lerp(Color.FromBytes(104, 138, 112), Color.FromBytes(120, 128, 124), (float)random.NextDouble());
            float z = 420f + (float)random.NextDouble() * 160f;
            Piece(root, "Ridge", PrimitiveShape.Cone, new Vector3(x, h * 0.5f, z), new Vector3(w, h, w * 0.7f), tint);
        }
        for (float x = from - 400f; x < to + 400f; x += 260f + (float)random.NextDouble() * 160f)
        {
            float h = 330f + (float)random.NextDouble() * 220f, w = 380f + (float)random.NextDouble() * 200f;
            float z = 900f + (float)random.NextDouble() * 200f;
            Piece(root, "Mountain", PrimitiveShape.Cone, new Vector3(x, h * 0.5f, z), new Vector3(w, h, w * 0.8f), Color.FromBytes(118, 126, 146));
            Piece(root, "Snow", PrimitiveShape.Cone, new Vector3(x, h * 0.84f, z - 2f), new Vector3(w * 0.33f, h * 0.32f, w * 0.27f), Color.FromBytes(236, 242, 250));
        }
        // Trees behind the row, none between it and the camera.
        for (int i = 0; i < 120; i++)
        {
            float x = from + (float)random.NextDouble() * span;
            float z = 24f + (float)random.NextDouble() * 130f;
            float s = 0.8f + (float)random.NextDouble() * 0.7f;
            Piece(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(x, 3f * s, z), new Vector3(1.6f * s, 6f * s, 1.6f * s), Color.FromBytes(118, 84, 56));
            var crown = Color.Lerp(Color.FromBytes(48, 126, 70), Color.FromBytes(74, 150, 74), (float)random.NextDouble());
            Piece(root, "Crown", PrimitiveShape.Cone, new Vector3(x, 12f * s, z), new Vector3(9f * s, 15f * s, 9f * s), crown);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = from + (float)random.NextDouble() * span;
            float z = i % 2 == 0 ? -14f - (float)random.NextDouble() * 8f : 14f + (float)random.NextDouble() * 20f;
            float s = 1.5f + (float)random.NextDouble() * 2.5f;
            var rock = Piece(root, "Rock", PrimitiveShape.Sphere, new Vector3(x, s * 0.3f, z), new Vector3(s * 1.4f, s, s * 1.2f), Color.FromBytes(140, 144, 150));
            rock.Transform.LocalRotation = VectorMath.Euler(0f, (float)random.NextDouble() * 360f, 0f);
        }
    }

    private static Camera Camera(Vector3 position, Color clear, Vector3? lookAt = null)
    {
        var go = new GameObject("Main Camera") { Tag = Rotorline.Engine.Camera.MainCameraTag };
        go.Transform.Position = position;
        if (lookAt is Vector3 target) go.Transform.LookAt(target);
        var camera = go.AddComponent<Camera>();
        camera.ClearColor = clear;
        camera.FarClip = 3000f;
        camera.FieldOfView = 60f;
        go.AddComponent<AudioListener>();
        return camera;
    }

    private static Light Sun(Vector3 euler, float intensity, string name = "Sun")
    {
        var go = new GameObject(name);
        go.Transform.EulerAngles = euler;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = intensity;
        return light;
    }

    /// <summary>Meadow ground, hills on both sides and a few trees: low-poly and bright.</summary>
    private static void Landscape(int seed)
    {
        var random = new Random(seed);
        var root = new GameObject("Landscape");
        var ground = Piece(root, "Ground", PrimitiveShape.Plane, new Vector3(0f, 0f, 600f), new Vector3(4000f, 1f, 4000f), Color.FromBytes(74, 138, 66));
        ground.Layer = GameLayers.Environment;
        for (int i = 0; i < 28; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (180f + (float)random.NextDouble() * 520f);
            float z = -200f + i * 90f + (float)random.NextDouble() * 60f;
            float h = 80f + (float)random.NextDouble() * 220f;
            float w = 160f + (float)random.NextDouble() * 200f;
            var tint = Color.Lerp(Color.FromBytes(86, 150, 92), Color.FromBytes(132, 124, 108), (float)random.NextDouble());
            Piece(root, "Hill", PrimitiveShape.Cone, new Vector3(x, h * 0.5f, z), new Vector3(w, h, w), tint);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = ((float)random.NextDouble() - 0.5f) * 600f;
            if (MathF.Abs(x) < 60f) x += MathF.CopySign(80f, x);
            float z = -250f + (float)random.NextDouble() * 1400f;
            Piece(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(x, 6f, z), new Vector3(3f, 12f, 3f), Color.FromBytes(120, 84, 56));
            Piece(root, "Crown", PrimitiveShape.Cone, new Vector3(x, 22f, z), new Vector3(18f, 26f, 18f), Color.FromBytes(54, 132, 74));
        }
    }

    private static GameObject Piece(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(shape);
        r.Color = color;
        return go;
    }
}
