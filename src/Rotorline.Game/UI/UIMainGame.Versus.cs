using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

// The opponent's arrow of a one-versus-one race: it points at the other player's drone and grows and shows as
// that drone comes close; it is seen only while an opponent is racing.
public sealed partial class UIMainGame
{
    /// <summary>Depth (along the camera's view) at which the arrow has faded out.</summary>
    public float rtmP2FadeDistance = 600f;

    public const float RTMP2NearScale = 1.75f;

    /// <summary>The arrow's picture points down; the turn is reckoned from pointing up.</summary>
    private const float ArrowPictureTurn = 180f;

    public Image? RTMP2Indicator;
    public CanvasGroup? RTMP2Cg;

    /// <summary>The opponent's drone, once the race has announced it.</summary>
    public GameObject? rtmP2;

    private void Drone_rtmP2Obj(GameObject? opponent)
    {
        rtmP2 = opponent;
        if (opponent == null) HideRTMP2Indicator();
    }

    private void HideRTMP2Indicator()
    {
        if (RTMP2Cg != null) RTMP2Cg.Alpha = 0f;
    }

    private void ResetRTMP2Indicator()
    {
        if (RTMP2Indicator == null) return;
        RTMP2Indicator.Rotation = 0f;
        RTMP2Indicator.Transform.LocalRotation = Quaternion.Identity;
        RTMP2Indicator.Transform.LocalScale = Vector3.One;
        HideRTMP2Indicator();
    }

    /// <summary>
    /// Turns the arrow towards the opponent as the player sees it (towards its drone on the screen; an
    /// opponent behind the camera is pointed at downwards, towards the player's back) and fades it out from
    /// full at the opponent's side to nothing at <see cref="rtmP2FadeDistance"/> of depth, growing it from 1 to
    /// 1.75 as the opponent comes close.
    /// </summary>
    private void UpdateRTMP2Indicator()
    {
        if (rtmP2 == null || RTMP2Indicator == null) return;
        var camera = Camera.Main;
        if (camera == null || !rtmP2.ActiveInHierarchy)
        {
            HideRTMP2Indicator();
            return;
        }
        var view = camera.Transform;
        var rel = rtmP2.Transform.Position - view.Position;
        float depth = Vector3.Dot(rel, view.Forward);
        float right = Vector3.Dot(rel, view.Right), up = Vector3.Dot(rel, view.Up);
        if (depth > 0f)
        {
            // In front: towards where the (bent) world draws the drone, from where the arrow is on the screen.
            var screen = camera.WorldToScreenPointBent(rtmP2.Transform.Position);
            var from = RTMP2Indicator.RectTransform.ScreenRect.Center;
            right = screen.X - from.X;
            up = from.Y - screen.Y;
        }
        var (angle, alpha, scale) = IndicatorFor(right, up, depth, rtmP2FadeDistance);
        RTMP2Indicator.Rotation = angle + ArrowPictureTurn;
        // The picture turns, not the transform: a UI rectangle is laid out unturned.
        RTMP2Indicator.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (RTMP2Cg != null) RTMP2Cg.Alpha = alpha;
    }

    /// <summary>
    /// The arrow for an opponent at (<paramref name="right"/>, <paramref name="up"/>, <paramref name="depth"/>) from
    /// the camera: its turn in degrees counter-clockwise from pointing up, its alpha and its scale.
    /// </summary>
    public static (float Angle, float Alpha, float Scale) IndicatorFor(float right, float up, float depth, float fadeDistance)
    {
        var dir = new Vector2(right, up);
        if (depth < 0f) dir.Y = -MathF.Abs(dir.Y) + depth * 0.5f;
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0f, depth < 0f ? -1f : 1f);
        float angle = MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg - 90f;
        float d = MathF.Abs(depth);
        float t = fadeDistance > 0f ? Math.Clamp(d / fadeDistance, 0f, 1f) : 1f;
        return (angle, 1f - t, Math.Clamp(RTMP2NearScale + (1f - RTMP2NearScale) * t, 1f, RTMP2NearScale));
    }
}
