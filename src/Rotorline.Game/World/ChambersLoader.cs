using System.Collections;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Builds the career map's row of portals, one per catalogue level in catalogue order, 40 apart along x, one a
/// frame while the loading screen stays up; then hands the row to the map menu ("UI_ChamberSelectMenu").
/// </summary>
public sealed class ChambersLoader : Component
{
    public const float gapBetweenPortals = 40f;

    /// <summary>Portals built so far.</summary>
    public int counter;

    /// <summary>The world x of the first portal and of the last: the map's camera stays between them.</summary>
    public static float startX;
    public static float endX;

    private RoutineHandle _build;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        startX = 0f;
        endX = 0f;
    }

    protected override void Awake() => LevelLoader.RegisterLoadingObject(GameObject);

    protected override void Start() => _build = StartRoutine(BuildRow());

    protected override void OnDestroy() => LevelLoader.UnregisterLoadingObject(GameObject);

    /// <summary>True once every portal is placed and the menu has the row.</summary>
    public bool IsBuilt { get; private set; }

    private IEnumerator BuildRow()
    {
        counter = 0;
        startX = Transform.Position.X;
        endX = startX;
        // The portals a map built before this one remembered are gone with its scene.
        ChamberPortal.ForgetBuiltPortals();
        var ids = GameLinks.CareerLevels?.GetAllLevelIDS() ?? new List<string>();
        for (int i = 0; i < ids.Count; i++)
        {
            var level = GameLinks.FindLevel(ids[i]);
            if (level == null) continue;
            var next = i + 1 < ids.Count ? GameLinks.FindLevel(ids[i + 1]) : null;
            var portal = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.EnvBlock, "ChamberPortal");
            if (portal == null) break;
            // Placed before its effects start, so that their first sparks fly where the portal stands.
            portal.Transform.SetParent(Transform, false);
            portal.Transform.LocalPosition = new Vector3(counter * gapBetweenPortals, 0f, 0f);
            portal.Transform.LocalRotation = Quaternion.Identity;
            portal.GetComponent<ChamberPortal>()?.Initialize(level, next);
            counter++;
            yield return null;
        }
        LevelLoader.UnregisterLoadingObject(GameObject);
        // The row runs along the loader's own x: its last portal is this far from its first, wherever the loader stands.
        endX = startX + Math.Max(0, counter - 1) * gapBetweenPortals;
        Log.Info($"Career map: {counter} portals from x {startX:0.#} to {endX:0.#}");
        IsBuilt = true;
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_ChamberSelectMenu")?.GetComponent<UIChamberSelectMenu>()?.Initialize();
        _build = default;
    }
}
