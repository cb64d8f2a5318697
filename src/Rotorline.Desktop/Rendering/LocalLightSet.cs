using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Desktop;

/// <summary>
/// The point and spot lights a camera hands the mesh shader — the <see cref="Light.MaxLocal"/> nearest to it — and,
/// per draw, which of them can reach what it draws. The shader's falloff is exactly zero from a light's range on,
/// a spot's cone edge exactly zero outside its cone, and a fully emissive draw shows its own colour whatever lights
/// it, so giving a draw only the lights that reach it changes no pixel while sparing every fragment the others.
/// </summary>
public sealed class LocalLightSet
{
    public const int Capacity = Light.MaxLocal;

    // A light is kept for a draw this far beyond its range, in units plus a part of the range: float rounding on
    // either side, and the pixel centres a multisampled edge pixel is shaded at, a little off the triangle.
    private const float Slack = 0.1f;
    private const float SlackPerRange = 0.01f;

    private readonly Light?[] _choice = new Light?[Capacity];
    private readonly float[] _distance = new float[Capacity];

    // By slot, as the shader takes them: position and range; direction and 1 for a spot; colour times intensity and
    // the cosine of the cone's edge; the cosine where the cone is at full strength. And the sine of the cone's edge.
    private readonly Vector4[] _position = new Vector4[Capacity];
    private readonly Vector4[] _direction = new Vector4[Capacity];
    private readonly Vector4[] _color = new Vector4[Capacity];
    private readonly float[] _inner = new float[Capacity];
    private readonly float[] _sinOuter = new float[Capacity];
    private Vector3 _eye;

    /// <summary>How many lights were chosen (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Every chosen light: the mask of a draw that all of them reach.</summary>
    public uint All => Count == 0 ? 0u : (1u << Count) - 1u;

    /// <summary>Chooses the point and spot lights of <paramref name="lights"/> nearest to a camera at <paramref name="eye"/>, nearest first.</summary>
    public void Choose(RenderList<Light> lights, Vector3 eye)
    {
        _eye = eye;
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Directional) continue;
            float d = Vector3.DistanceSquared(light.Position, eye);
            if (count == Capacity && d >= _distance[count - 1]) continue;
            int j = count < Capacity ? count++ : count - 1;
            while (j > 0 && _distance[j - 1] > d)
            {
                _choice[j] = _choice[j - 1];
                _distance[j] = _distance[j - 1];
                j--;
            }
            _choice[j] = light;
            _distance[j] = d;
        }
        Count = count;
        for (int i = 0; i < count; i++)
        {
            var light = _choice[i]!;
            var c = light.Color * light.Intensity;
            float halfAngle = light.SpotAngle * 0.5f * Mathf.Deg2Rad;
            bool spot = light.Type == LightType.Spot;
            _position[i] = new Vector4(light.Position, light.Range);
            _direction[i] = new Vector4(Vector3.Normalize(light.Direction), spot ? 1f : 0f);
            _color[i] = new Vector4(c.R, c.G, c.B, MathF.Cos(halfAngle));
            _inner[i] = MathF.Cos(halfAngle * Mathf.Clamp(light.SpotInnerFraction, 0f, 0.999f));
            _sinOuter[i] = MathF.Sin(halfAngle);
            _choice[i] = null; // nothing of this frame is kept alive by the next
        }
    }

    /// <summary>The same lights, for the same camera, as <paramref name="other"/> holds.</summary>
    public void CopyFrom(LocalLightSet other)
    {
        Count = other.Count;
        _eye = other._eye;
        Array.Copy(other._position, _position, Capacity);
        Array.Copy(other._direction, _direction, Capacity);
        Array.Copy(other._color, _color, Capacity);
        Array.Copy(other._inner, _inner, Capacity);
        Array.Copy(other._sinOuter, _sinOuter, Capacity);
    }

    /// <summary>
    /// The chosen lights that can light a pixel of a draw with <paramref name="emission"/> whose world box is
    /// <paramref name="bounds"/>, as a mask of slots (bit i: slot i). The shader lights the bent position (each
    /// point moved by <paramref name="bend"/> times the square of its distance along z from the camera) with the
    /// lights where they are, so the box is first widened by what the bend does over its length.
    /// </summary>
    public uint Reaching(in Aabb bounds, Vector2 bend, float emission)
    {
        if (Count == 0 || emission >= 1f) return 0u;
        var min = bounds.Min;
        var max = bounds.Max;
        float near = min.Z - _eye.Z, far = max.Z - _eye.Z;
        float most = MathF.Max(near * near, far * far);
        float least = near <= 0f && far >= 0f ? 0f : MathF.Min(near * near, far * far);
        min.X += MathF.Min(bend.X * least, bend.X * most);
        max.X += MathF.Max(bend.X * least, bend.X * most);
        min.Y += MathF.Min(bend.Y * least, bend.Y * most);
        max.Y += MathF.Max(bend.Y * least, bend.Y * most);
        var centre = (min + max) * 0.5f;
        float radius = ((max - min) * 0.5f).Length();

        uint mask = 0u;
        for (int i = 0; i < Count; i++)
        {
            var p = _position[i];
            var at = new Vector3(p.X, p.Y, p.Z);
            float reach = p.W + Slack + SlackPerRange * p.W;
            // Written so that a NaN anywhere keeps the light.
            if (Vector3.DistanceSquared(at, Vector3.Clamp(at, min, max)) >= reach * reach) continue;
            if (_direction[i].W > 0.5f && OutsideCone(i, at, centre, radius + Slack + SlackPerRange * p.W)) continue;
            mask |= 1u << i;
        }
        return mask;
    }

    // Whether a ball lies wholly outside a spot's cone (its half angle below 90 degrees): the cone lies inside the
    // half-space behind the cone's side line in the plane through the axis and the ball's centre, and the ball's
    // centre stands more than its radius in front of that line.
    private bool OutsideCone(int slot, Vector3 apex, Vector3 centre, float radius)
    {
        var axis = new Vector3(_direction[slot].X, _direction[slot].Y, _direction[slot].Z);
        var v = centre - apex;
        float along = Vector3.Dot(v, axis);
        float across = MathF.Sqrt(MathF.Max(v.LengthSquared() - along * along, 0f));
        return across * _color[slot].W - along * _sinOuter[slot] > radius;
    }

    /// <summary>
    /// Writes the lights of <paramref name="mask"/> into the first slots of the shader's arrays, in slot order, and
    /// returns how many they are.
    /// </summary>
    public int Pack(uint mask, Span<Vector4> position, Span<Vector4> direction, Span<Vector4> color, Span<float> inner)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            position[n] = _position[i];
            direction[n] = _direction[i];
            color[n] = _color[i];
            inner[n] = _inner[i];
            n++;
        }
        return n;
    }
}
