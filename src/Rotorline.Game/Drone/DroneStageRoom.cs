using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The main menu's showcase: one drone hovering on the stage and the main camera going round it — slowly by
/// itself while no drone menu is open, by swipes while one is, and in close to the nameplate while the
/// customization menu's nameplate tab is up. It swaps the drone whenever the catalogue asks for one to be shown.
/// The camera is never parented to the drone: during the close-up it follows the drone from outside, so a
/// drone going back to the pool (a swap, a scene change) can never take the camera with it.
/// </summary>
public sealed class DroneStageRoom : Component
{
    public const float FocusSeconds = 0.75f;
    public const float SwipeDecaySeconds = 2f;

    /// <summary>Where the drone hovers (set in the editor).</summary>
    public Transform? DroneDisplayTransform;

    /// <summary>The point the camera goes round and looks at (set in the editor).</summary>
    public Transform? CamOrbitPviot;

    public bool autoMove = true;

    /// <summary>Degrees per second of the orbit while no drone menu is open.</summary>
    public float autoMoveRotateAngle = 5f;

    /// <summary>Degrees per second of the swipe-driven orbit.</summary>
    public float manualRotateAngle;

    /// <summary>Degrees per second per pixel of horizontal swipe step.</summary>
    public float manualRotMult = 5f;

    public GameObject? currDisplayingDrone;

    /// <summary>The id asked for last (even when the default drone stood in for it).</summary>
    public string? currentDisplayingDroneID;

    /// <summary>The camera's world position before the close-up.</summary>
    public Vector3 positionBeforeFocus;

    /// <summary>True from the start of the close-up until the way back has finished.</summary>
    public bool isFocusedOnNameplate;

    /// <summary>
    /// Where the camera's picture is centred (see <see cref="Camera.LensShift"/>): beside the main menu's
    /// buttons while no drone menu is open, near the middle above the quick-select strip while one is, and
    /// straight on in the close-up. The camera still looks at the pivot; only the picture moves.
    /// </summary>
    public Vector2 idleLensShift = new(0.17f, 0.02f);
    public Vector2 menuLensShift = new(0f, 0.07f);

    /// <summary>How quickly the picture slides to its new centre (per second, exponential).</summary>
    public float lensShiftRate = 6f;

    /// <summary>The stage's floor: the drone's shadow falls on it (top height, radius round the display point).</summary>
    public float stageTopHeight;
    public float stageRadius;

    private Camera? _camera;
    private bool _menuOpen;
    private TweenHandle _decay, _focusTween, _returnTween;
    private Vector3 _focusFrom, _returnFrom;
    private float _focusT, _returnT;
    private bool _returning;
    private StageGroundProbe? _probe;
    private bool _started;

    /// <summary>The camera's place in the drone's own space during the close-up (the drone's nameplate view).</summary>
    public Vector3 FocusOffset => Vector3.Lerp(_focusFrom, NameplateCameraPos, _focusT);

    private Vector3 NameplateCameraPos
        => currDisplayingDrone?.GetComponent<Drone>()?.GetNameplateCameraPos() ?? new Vector3(0f, 1f, -4f);

    private Camera? MainCamera
    {
        get
        {
            if (_camera == null || _camera.IsDestroyed || !_camera.IsActiveAndEnabled) _camera = Camera.Main;
            return _camera;
        }
    }

    protected override void OnEnable()
    {
        UITouchControl.uiSwipe += UITouchControl_uiSwipe;
        UITouchControl.swipeStart += UITouchControl_swipeStart;
        UITouchControl.swipeEnd += UITouchControl_swipeEnd;
        UIDroneSelectMenu.menuOpened += UIDroneSelectMenu_menuOpened;
        UIDroneSelectMenu.menuClosed += UIDroneSelectMenu_menuClosed;
        UIDroneCustomizeMenu.menuOpened += UIDroneCustomizeMenu_menuOpened;
        UIDroneCustomizeMenu.menuClosed += UIDroneCustomizeMenu_menuClosed;
        UIDroneCustomizeTypeToggle.droneCustomizeTypeSelected += UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected;
        DronesDataManager.loadDrone += DronesDataManager_loadDrone;
        if (_started) PutShadowOnStage();
    }

    // The stage is set up by the scene after the room is added, so the floor is laid at the first frame.
    private void PutShadowOnStage()
    {
        if (_probe != null || DroneDisplayTransform == null || stageRadius <= 0f) return;
        var world = GameHost.Current.Rendering;
        _probe = new StageGroundProbe(world.GroundProbe, DroneDisplayTransform.Position with { Y = stageTopHeight }, stageRadius);
        world.GroundProbe = _probe;
    }

    protected override void OnDisable()
    {
        UITouchControl.uiSwipe -= UITouchControl_uiSwipe;
        UITouchControl.swipeStart -= UITouchControl_swipeStart;
        UITouchControl.swipeEnd -= UITouchControl_swipeEnd;
        UIDroneSelectMenu.menuOpened -= UIDroneSelectMenu_menuOpened;
        UIDroneSelectMenu.menuClosed -= UIDroneSelectMenu_menuClosed;
        UIDroneCustomizeMenu.menuOpened -= UIDroneCustomizeMenu_menuOpened;
        UIDroneCustomizeMenu.menuClosed -= UIDroneCustomizeMenu_menuClosed;
        UIDroneCustomizeTypeToggle.droneCustomizeTypeSelected -= UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected;
        DronesDataManager.loadDrone -= DronesDataManager_loadDrone;
        var world = GameHost.CurrentOrNull?.Rendering;
        if (world != null && _probe != null && ReferenceEquals(world.GroundProbe, _probe)) world.GroundProbe = _probe.Fallback;
        _probe = null;
    }

    protected override void Start()
    {
        _started = true;
        PutShadowOnStage();
        var camera = MainCamera;
        if (camera != null && CamOrbitPviot != null) camera.Transform.LookAt(CamOrbitPviot.Position);
        if (camera != null) camera.LensShift = idleLensShift;
        LoadDrone(DronesDataManager.Instance.GetCurrentSelectedDrone());
    }

    // The room goes with its scene. The level loader takes every pooled object back before a scene change; a
    // drone still out here (the room went some other way) goes back too, rather than hover on in the next scene.
    // It lives under the pool, so while it is active the pool is there to take it.
    protected override void OnDestroy()
    {
        if (currDisplayingDrone is { IsDestroyed: false, ActiveInHierarchy: true }) ObjectPool.Instance.ReturnItemToPool(currDisplayingDrone, null);
        currDisplayingDrone = null;
    }

    // ---- The drone on the stage --------------------------------------------------------------------------

    /// <summary>Shows the drone <paramref name="droneID"/>; an id the catalogue lacks shows the default drone, which then becomes the selection.</summary>
    public void LoadDrone(string? droneID)
    {
        var catalogue = DronesDataManager.Instance;
        string? shown = droneID;
        if (!catalogue.DoesDroneExist(droneID))
        {
            shown = catalogue.GetDefaultDroneID();
            CurrentGame.currSelectedDrone = shown;
        }
        currentDisplayingDroneID = droneID;
        if (shown == null) return;
        var stage = DroneDisplayTransform != null ? DroneDisplayTransform.Position : Transform.Position;
        currDisplayingDrone = GameManager.Instance.InitDroneInShowcaseMode(shown, stage);
        if (currDisplayingDrone == null)
        {
            Log.Warning($"The showcase room could not have the drone '{shown}' from the pool.");
            return;
        }
        currDisplayingDrone.Transform.Position = stage;
        if (DroneDisplayTransform != null) currDisplayingDrone.Transform.Rotation = DroneDisplayTransform.Rotation;
    }

    private void DronesDataManager_loadDrone(string droneid)
    {
        if (droneid == currentDisplayingDroneID) return;
        if (currDisplayingDrone != null) ObjectPool.Instance.ReturnItemToPool(currDisplayingDrone, null);
        currDisplayingDrone = null;
        LoadDrone(droneid);
    }

    // ---- The camera --------------------------------------------------------------------------------------

    // After the frame's routines, so that the camera follows the drone where its hover has put it this frame.
    protected override void LateUpdate()
    {
        var camera = MainCamera;
        if (camera == null) return;
        var ct = camera.Transform;
        var pivot = CamOrbitPviot != null ? CamOrbitPviot.Position : Transform.Position;
        if (isFocusedOnNameplate)
        {
            if (_returning) ct.Position = Vector3.Lerp(_returnFrom, positionBeforeFocus, _returnT);
            else if (currDisplayingDrone != null) ct.Position = currDisplayingDrone.Transform.TransformPoint(FocusOffset);
        }
        else
        {
            float angle = (autoMove ? autoMoveRotateAngle : manualRotateAngle) * Time.DeltaTime;
            if (angle != 0f) ct.Position = Orbit(ct.Position, pivot, angle);
        }
        ct.LookAt(pivot);

        var target = isFocusedOnNameplate ? Vector2.Zero : _menuOpen ? menuLensShift : idleLensShift;
        float k = 1f - MathF.Exp(-lensShiftRate * Time.UnscaledDeltaTime);
        camera.LensShift = Vector2.Lerp(camera.LensShift, target, k);
    }

    /// <summary><paramref name="position"/> turned round <paramref name="pivot"/> about the world's up axis by <paramref name="degrees"/>.</summary>
    public static Vector3 Orbit(Vector3 position, Vector3 pivot, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad);
        return pivot + Vector3.Transform(position - pivot, turn);
    }

    // ---- Menus and swipes --------------------------------------------------------------------------------

    private void UIDroneSelectMenu_menuOpened() => DroneMenuOpened();

    private void UIDroneSelectMenu_menuClosed() => DroneMenuClosed();

    private void UIDroneCustomizeMenu_menuOpened() => DroneMenuOpened();

    private void UIDroneCustomizeMenu_menuClosed() => DroneMenuClosed();

    private void UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected(CustomizeType type) => CustomizeTabSelected(type == CustomizeType.Nameplate);

    /// <summary>A drone menu opened: the camera holds still until swiped.</summary>
    public void DroneMenuOpened()
    {
        _menuOpen = true;
        autoMove = false;
        manualRotateAngle = 0f;
    }

    /// <summary>A drone menu closed: the slow orbit resumes; a close-up comes back.</summary>
    public void DroneMenuClosed()
    {
        _menuOpen = false;
        autoMove = true;
        if (isFocusedOnNameplate) ResetCameraPos();
        else
        {
            Tweens.Kill(GameObject);
            manualRotateAngle = 0f;
        }
    }

    private void UITouchControl_swipeStart()
    {
        if (isFocusedOnNameplate) return;
        Tweens.Kill(GameObject);
    }

    private void UITouchControl_uiSwipe(Vector2 swipeValue, Vector2 startPos, Vector2 delta) => manualRotateAngle = delta.X * manualRotMult;

    private void UITouchControl_swipeEnd()
    {
        if (isFocusedOnNameplate) return;
        Tweens.Kill(GameObject);
        _decay = Tweens.Value(this, manualRotateAngle, 0f, SwipeDecaySeconds, static (r, v) => r.manualRotateAngle = v).SetEase(Ease.OutCubic);
    }

    /// <summary>The customization menu's tab changed: the nameplate tab brings the close-up, any other tab ends it.</summary>
    public void CustomizeTabSelected(bool nameplateTab)
    {
        if (nameplateTab)
        {
            if (!isFocusedOnNameplate) FocusCameraOnNamePlate();
        }
        else if (isFocusedOnNameplate)
        {
            ResetCameraPos();
        }
    }

    // ---- The close-up ------------------------------------------------------------------------------------

    public void FocusCameraOnNamePlate()
    {
        var camera = MainCamera;
        if (camera == null) return;
        _decay.Kill();
        _returnTween.Kill();
        _focusTween.Kill();
        // Going back in while the camera is still on its way out starts from where it is.
        if (!_returning) positionBeforeFocus = camera.Transform.Position;
        _returning = false;
        isFocusedOnNameplate = true;
        _focusFrom = currDisplayingDrone != null ? currDisplayingDrone.Transform.InverseTransformPoint(camera.Transform.Position) : NameplateCameraPos;
        _focusT = 0f;
        _focusTween = Tweens.Value(this, 0f, 1f, FocusSeconds, static (r, v) => r._focusT = v).SetEase(Ease.OutCubic);
    }

    public void ResetCameraPos()
    {
        var camera = MainCamera;
        _focusTween.Kill();
        _returnTween.Kill();
        if (camera == null)
        {
            isFocusedOnNameplate = false;
            return;
        }
        _returning = true;
        _returnFrom = camera.Transform.Position;
        _returnT = 0f;
        _returnTween = Tweens.Value(this, 0f, 1f, FocusSeconds, static (r, v) => r._returnT = v)
            .SetEase(Ease.InOutSine)
            .OnComplete(this, static r =>
            {
                r._returning = false;
                r.isFocusedOnNameplate = false;
            });
    }

    /// <summary>The drone's shadow lands on the stage's floor when above it, elsewhere where the scene's probe says.</summary>
    private sealed class StageGroundProbe(IGroundProbe fallback, Vector3 centre, float radius) : IGroundProbe
    {
        public IGroundProbe Fallback { get; } = fallback;

        public bool TryFindGround(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
        {
            float dx = from.X - centre.X, dz = from.Z - centre.Z;
            if (dx * dx + dz * dz <= radius * radius && from.Y >= centre.Y)
            {
                point = new Vector3(from.X, centre.Y, from.Z);
                normal = Vector3.UnitY;
                return from.Y - centre.Y <= maxDistance;
            }
            return Fallback.TryFindGround(from, maxDistance, out point, out normal);
        }
    }
}
