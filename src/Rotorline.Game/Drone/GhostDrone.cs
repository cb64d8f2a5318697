using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The personal best flying beside the player: a see-through copy of the best run's drone model (its meshes
/// only: no body, no colliders, no sound, no lights), placed every frame where the best run was at the same
/// moment of the session clock, between its two samples around it. Positions are on the course, so the world's
/// origin resets move it with everything else. It is hidden while the best run's drone was down and once the
/// best run has ended, and fades out as the player's drone comes close, so it never fogs the chase view.
/// </summary>
public sealed class GhostDrone : Component
{
    /// <summary>How opaque the ghost is when it is clear of the player.</summary>
    public const float Opacity = 0.42f;

    /// <summary>Within this distance of the player's drone the ghost is not drawn; it is whole beyond <see cref="FadeEnd"/>.</summary>
    public const float FadeStart = 5f;
    public const float FadeEnd = 20f;

    /// <summary>The ghost's own colour, mixed into every part.</summary>
    public static readonly Color Tint = Color.FromBytes(150, 225, 255);

    public RunTrace? Trace;
    public GameObject? Model;
    public TextLabel3D? Label;

    /// <summary>A soft glow round the ghost, so that it reads far ahead down the corridor.</summary>
    public ParticleSystem? Halo;

    private readonly List<MeshRenderer> _parts = new();
    private readonly List<Transform> _rotors = new();
    private float _alpha = -1f;
    private float _spin;

    /// <summary>Drawn this frame.</summary>
    public bool IsShown => Model != null && Model.ActiveSelf && _alpha > 0f;

    /// <summary>The ghost of <paramref name="best"/>, in the active scene: its drone's model, or <paramref name="fallbackDrone"/>'s.</summary>
    public static GhostDrone? Spawn(RunTrace best, string fallbackDrone)
    {
        var template = TemplateFor(best.DroneId) ?? TemplateFor(fallbackDrone);
        var source = template?.Transform.Find("Controller/Model");
        if (source == null) return null;
        var root = new GameObject(GhostRace.GhostObjectName);
        var ghost = root.AddComponent<GhostDrone>();
        ghost.Trace = best;
        var model = new GameObject("Model", root.Transform);
        model.Transform.LocalScale = source.Parent!.LocalScale;
        ghost.Model = model;
        ghost.CopyParts(source, model.Transform);
        ghost.Halo = EffectTemplates.Glow(model.Transform, "Halo", Vector3.Zero, Tint.WithAlpha(0.1f), 11f, rate: 10f, life: 0.3f);

        // Always the same size on screen: the ghost is to be found however far ahead it is.
        var label = new GameObject("Label", root.Transform).AddComponent<TextLabel3D>();
        label.Text = "BEST";
        label.Color = Tint;
        label.Offset = new Vector3(0f, 5f, 0f);
        label.ConstantPixelSize = true;
        label.Size = 20f;
        ghost.Label = label;
        ghost.Place();
        return ghost;
    }

    private static GameObject? TemplateFor(string? droneId)
        => string.IsNullOrEmpty(droneId) || !GameHost.Current.Resources.HasTemplate(DroneTemplates.PathPrefix + droneId) ? null : Resources.LoadTemplate(DroneTemplates.PathPrefix + droneId);

    /// <summary>Copies the meshes of <paramref name="from"/>'s tree (not the rotor discs' blur) in the ghost's colours.</summary>
    private void CopyParts(Transform from, Transform to)
    {
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (child.GameObject.Name == "Disc") continue;
            var copy = new GameObject(child.GameObject.Name, to);
            copy.Transform.LocalPosition = child.LocalPosition;
            copy.Transform.LocalRotation = child.LocalRotation;
            copy.Transform.LocalScale = child.LocalScale;
            if (child.GameObject.GetComponent<MeshRenderer>() is { } part)
            {
                var r = copy.AddComponent<MeshRenderer>();
                r.Mesh = part.Mesh;
                r.Color = Color.Lerp(part.Color, Tint, 0.65f).WithAlpha(Opacity);
                r.Emission = 0.45f;
                _parts.Add(r);
            }
            if (child.GameObject.Name.StartsWith("Rotor_", StringComparison.Ordinal)) _rotors.Add(copy.Transform);
            CopyParts(child, copy.Transform);
        }
    }

    protected override void LateUpdate() => Place();

    /// <summary>Puts the ghost where the best run was at this moment of the session clock.</summary>
    public void Place()
    {
        if (Trace == null || Model == null) return;
        var manager = GameManager.Instance;
        float clock = ScoringSystem.Instance.SessionTime;
        bool shown = Trace.TryGetState(clock, out var state);
        float alpha = 0f;
        if (shown)
        {
            var at = state.Position with { Z = state.Position.Z - manager.CourseOffsetZ };
            Transform.Position = at;
            Transform.Rotation = state.Rotation;
            alpha = Opacity;
            if (manager.LocalPlayer is { } player && player.ActiveInHierarchy)
                alpha *= Mathf.Clamp01((Vector3.Distance(player.Transform.Position, at) - FadeStart) / (FadeEnd - FadeStart));
            SpinRotors(state.Speed);
        }
        if (Model.ActiveSelf != alpha > 0f)
        {
            Model.SetActive(alpha > 0f);
            if (alpha > 0f && Halo != null && !Halo.IsPlaying) Halo.Play();
        }
        if (Label != null && Label.Enabled != alpha > 0f) Label.Enabled = alpha > 0f;
        SetAlpha(alpha);
    }

    private static readonly Quaternion RotorRest = VectorMath.Euler(-90f, 0f, 0f);

    private void SpinRotors(float speed)
    {
        // Props blur at any speed: a quick turn a frame reads as spinning without strobing.
        _spin = (_spin + (40f + MathF.Min(MathF.Abs(speed), 400f) * 0.08f) * Time.DeltaTime * 60f) % 360f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin * Mathf.Deg2Rad);
        for (int i = 0; i < _rotors.Count; i++)
            _rotors[i].LocalRotation = RotorRest * turn;
    }

    private void SetAlpha(float alpha)
    {
        if (MathF.Abs(alpha - _alpha) < 0.01f && (alpha > 0f) == (_alpha > 0f)) return;
        _alpha = alpha;
        for (int i = 0; i < _parts.Count; i++) _parts[i].Alpha = alpha;
        if (Label != null) Label.Alpha = alpha / Opacity;
    }
}
