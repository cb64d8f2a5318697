/*
 * Turns colliders into world-space shapes and answers two questions about them: how far apart or
 * how deeply overlapped a pair is, and where a ray first meets one. A shape is filled in, given
 * its bounds, and can then go through the cheap bounds test before the exact pair query. That
 * query picks a routine by whether each side is a box or a rounded core, and reports separation,
 * normal and point together. The routines keep no state between calls; they rely on the shape's
 * axes being orthonormal and its bounds being current.
 */
using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// The code tells only Box apart. IsRounded and the ray switch send any other value down the
/// rounded path, so a new kind that is not a segment plus a radius needs its own branch in both.
/// </summary>
internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider in world space. Boxes are oriented boxes; spheres and capsules are "rounded" shapes:
/// a core segment P0..P1 (a point for spheres) grown by a radius.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// These must stay unit length and square to each other. Local coordinates are taken with plain
    /// dot products and turned back by summing axis times coordinate, which is a true inverse only
    /// for an orthonormal set.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Half extents along the box's own axes, not negative: they are used as the -Half..Half range
    /// of clamps. Rounded shapes use P0, P1 and Radius instead.
    /// </summary>
    public Vector3 Half;
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>
    /// World bounds cached from the other fields. Changing the pose, extents or radius directly
    /// leaves them stale until ComputeBounds runs; Translate carries them along itself.
    /// </summary>
    public Vector3 Min, Max;

    public readonly bool IsRounded => Kind != ShapeKind.Box;

    /// <summary>
    /// Moves every positional field, bounds included, so no recomputation is needed. Axes, half
    /// extents and radius do not depend on position. P0 and P1 move for boxes too, where nothing
    /// reads them.
    /// </summary>
    public void Translate(Vector3 d)
    {
        Center += d;
        P0 += d;
        P1 += d;
        Min += d;
        Max += d;
    }

    public void ComputeBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            // Each world extent sums what the three box axes reach along that world axis. Half (2,
            // 1, 1) turned 45 degrees about Z gives 0.707 × 2 + 0.707 × 1 = 2.12 in X and Y, and 1
            // in Z.
            var e = new Vector3(
                MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
                MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
                MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);
            Min = Center - e;
            Max = Center + e;
        }
        else
        {
            var r = new Vector3(Radius);
            Min = Vector3.Min(P0, P1) - r;
            Max = Vector3.Max(P0, P1) + r;
        }
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        // Both core ends sit on the centre, so the segment routines see a zero-length segment and
        // treat it as a point.
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius };
        s.ComputeBounds();
        return s;
    }

    /// <summary>A box from a collider's local centre and size under a world matrix (row vectors, scale included).</summary>
    public static WorldShape Box(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        // The centre goes through the whole matrix, while the size uses only the row lengths: size
        // 2 under scale 3 gives a half extent of 3. Those lengths carry no sign, so the Abs below
        // is there for a negative size.
        Axes(m, out var ax, out var ay, out var az, out var scale);
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = Vector3.Transform(center, m),
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = Vector3.Abs(size * scale) * 0.5f,
        };
        s.ComputeBounds();
        return s;
    }

    /// <summary>Orthonormal axes and per-axis scale of a world matrix; skew from odd parent scales is straightened out.</summary>
    public static void Axes(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        // With row vectors, each of the first three rows is the image of one local axis, and its
        // length is the scale along that axis.
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        scale = new Vector3(sx, sy, sz);
        // A row squashed to nothing has no direction, so a unit axis stands in to avoid dividing
        // by zero. The scale stays near 0, so the box is flat there but keeps usable axes.
        ax = sx > 1e-12f ? x / sx : Vector3.UnitX;
        // Takes the part along ax out of y. Rows (1, 0, 0) and (1, 1, 0) give ay = (0, 1, 0),
        // while scale.Y stays at the skewed row's length, 1.414. The z row only supplies its
        // length and the sign of az.
        ay = y - Vector3.Dot(y, ax) * ax;
        float ly = ay.Length();
        ay = ly > 1e-12f ? ay / ly : AnyPerpendicular(ax);
        az = Vector3.Cross(ax, ay);
        if (Vector3.Dot(az, z) < 0f && sz > 1e-12f)
        {
            // A mirrored scale: keep the box's own handedness out of it, the extents are what matter.
            az = -az;
        }
    }

    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Expects a unit vector. Crossing with a nearly parallel axis would give a length near 0
        // and a useless direction; switching to Y once |X| reaches 0.9 keeps the cross product
        // well away from that.
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}

/// <summary>The result of a pair query: signed separation (negative: penetration), the normal from B to A, a point between them.</summary>
internal struct ContactInfo
{
    public float Separation;
    public Vector3 Normal;
    public Vector3 Point;
}

/// <summary>
/// Distances and contacts between shapes. The separation of two boxes comes from separating axes and is
/// a lower bound of their true distance, which keeps the sweep conservative.
/// </summary>
internal static class Narrow
{
    /// <summary>
    /// The margin is applied once per comparison, so it is the whole gap allowed between the two
    /// bounds. With a.Max.X = 1, b.Min.X = 1.5 and margin 0.5 the X test passes; touching bounds
    /// pass at margin 0.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b, float margin)
        => a.Min.X - margin <= b.Max.X && b.Min.X - margin <= a.Max.X
        && a.Min.Y - margin <= b.Max.Y && b.Min.Y - margin <= a.Max.Y
        && a.Min.Z - margin <= b.Max.Z && b.Min.Z - margin <= a.Max.Z;

    public static void Query(in WorldShape a, in WorldShape b, out ContactInfo c)
    {
        if (a.IsRounded)
        {
            if (b.IsRounded) RoundRound(a, b, out c);
            else RoundBox(a, b, out c);
        }
        else if (b.IsRounded)
        {
            // RoundBox wants the rounded shape first, so the pair is swapped. Its normal then
            // points from A's box to B, and the flip restores the B-to-A rule. Separation and
            // point do not depend on the order.
            RoundBox(b, a, out c);
            c.Normal = -c.Normal;
        }
        else
        {
            BoxBox(a, b, out c);
        }
    }

    private static void RoundRound(in WorldShape a, in WorldShape b, out ContactInfo c)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        Vector3 n;
        if (dist > 1e-6f)
        {
            n = d / dist;
        }
        else
        {
            // The cores touch or cross, so the vector between them gives no direction. Any
            // direction square to a core will do: A's core is tried first, then B's, and two
            // coincident points use world up.
            var axis = a.P1 - a.P0;
            if (axis.LengthSquared() < 1e-12f) axis = b.P1 - b.P0;
            n = axis.LengthSquared() < 1e-12f ? Vector3.UnitY : WorldShape.AnyPerpendicular(Vector3.Normalize(axis));
        }
        c.Separation = dist - a.Radius - b.Radius;
        c.Normal = n;
        // Midway between the two surface points. Unit spheres at x = 0 (A) and x = 1.5 (B) give
        // normal -X, separation -0.5 and surface points at 1 and 0.5, so the contact is at x =
        // 0.75.
        c.Point = ((pa - n * a.Radius) + (pb + n * b.Radius)) * 0.5f;
    }

    /// <summary>A rounded shape against a box; the normal points from the box to the rounded shape.</summary>
    private static void RoundBox(in WorldShape r, in WorldShape b, out ContactInfo c)
    {
        // Works in the box's frame, where the box is simply -h..h on each axis; only the results
        // are turned back to world space.
        var d0 = r.P0 - b.Center;
        var d1 = r.P1 - b.Center;
        var l0 = new Vector3(Vector3.Dot(d0, b.AxisX), Vector3.Dot(d0, b.AxisY), Vector3.Dot(d0, b.AxisZ));
        var l1 = new Vector3(Vector3.Dot(d1, b.AxisX), Vector3.Dot(d1, b.AxisY), Vector3.Dot(d1, b.AxisZ));
        var h = b.Half;
        float t = ClosestSegmentParameterToBox(l0, l1, h);
        var p = Vector3.Lerp(l0, l1, t);
        var q = Vector3.Clamp(p, -h, h);
        var diff = p - q;
        float distSq = diff.LengthSquared();
        // The core's nearest point lies outside the box, so the direction from the box is well
        // defined. Separation can still be negative here, when the radius reaches further than the
        // gap. The contact point is on the box's surface.
        if (distSq > 1e-12f)
        {
            float dist = MathF.Sqrt(distSq);
            var nl = diff / dist;
            c.Separation = dist - r.Radius;
            c.Normal = ToWorldDir(b, nl);
            c.Point = b.Center + ToWorldDir(b, q);
            return;
        }

        // The core is inside the box: push out along the box face that needs the least travel.
        float best = float.MaxValue;
        int bestAxis = 0;
        float bestSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float lo = MathF.Min(Get(l0, i), Get(l1, i));
            float hi = MathF.Max(Get(l0, i), Get(l1, i));
            float hh = Get(h, i);
            // The travel that takes the whole core plus its radius past the face. With hh = 1, r =
            // 0.5 and a point core at 0.8, leaving by + costs 0.7 and by - costs 2.3, so
            // separation becomes -0.7. Ties keep the earlier axis and the + side.
            float pushPos = hh + r.Radius - lo;
            float pushNeg = hi + hh + r.Radius;
            if (pushPos < best)
            {
                best = pushPos;
                bestAxis = i;
                bestSign = 1f;
            }
            if (pushNeg < best)
            {
                best = pushNeg;
                bestAxis = i;
                bestSign = -1f;
            }
        }
        var nLocal = Set(Vector3.Zero, bestAxis, bestSign);
        // The deepest end of the core, moved onto the face it leaves through.
        var deep = Vector3.Dot(l0, nLocal) <= Vector3.Dot(l1, nLocal) ? l0 : l1;
        // Clamping keeps the point within the face's sides; the push axis is then overwritten with
        // the face's own coordinate, since a deep end inside the box would otherwise stay below
        // the surface.
        var onFace = Set(Vector3.Clamp(deep, -h, h), bestAxis, bestSign * Get(h, bestAxis));
        c.Separation = -best;
        c.Normal = ToWorldDir(b, nLocal);
        c.Point = b.Center + ToWorldDir(b, onFace);
    }

    /// <summary>The parameter along l0..l1 (box-local) nearest to the box of half extents h; exact, piece by piece.</summary>
    private static float ClosestSegmentParameterToBox(Vector3 l0, Vector3 l1, Vector3 h)
    {
        var dl = l1 - l0;
        if (dl.LengthSquared() < 1e-12f) return 0f;
        // Eight slots cover the worst case: the two ends plus two plane crossings on each of three
        // axes.
        Span<float> breaks = stackalloc float[8];
        int n = 0;
        breaks[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = Get(dl, i);
            // A segment parallel to this pair of planes never crosses them, and dividing by di
            // would blow up.
            if (MathF.Abs(di) < 1e-12f) continue;
            float hi = Get(h, i), li = Get(l0, i);
            float ta = (hi - li) / di, tb = (-hi - li) / di;
            if (ta > 0f && ta < 1f) breaks[n++] = ta;
            if (tb > 0f && tb < 1f) breaks[n++] = tb;
        }
        breaks[n++] = 1f;
        // Insertion sort: at most eight values.
        for (int i = 1; i < n; i++)
        {
            float v = breaks[i];
            int j = i - 1;
            while (j >= 0 && breaks[j] > v)
            {
                breaks[j + 1] = breaks[j];
                j--;
            }
            breaks[j + 1] = v;
        }

        float bestT = 0f, bestF = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float ta = breaks[k], tb = breaks[k + 1];
            // No plane is crossed inside a piece, so the midpoint tells which coordinates stick
            // out, and on which side, for the whole piece.
            float tm = (ta + tb) * 0.5f;
            // Inside one piece the distance is a quadratic over the coordinates that stick out of the box.
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float li = Get(l0, i), di = Get(dl, i), hi = Get(h, i);
                float pm = li + tm * di;
                float ci;
                if (pm > hi) ci = hi;
                else if (pm < -hi) ci = -hi;
                else continue;
                // Builds the zero of the derivative of the summed (li + t × di - ci)². With li =
                // 3, di = -4 and hi = 1, num = -8 and den = 16, so t = 0.5, the point where the
                // segment reaches the box.
                num += di * (li - ci);
                den += di * di;
            }
            // The minimum may fall outside this piece, where another formula holds, hence the
            // clamp. A zero den means the distance is constant along the piece, so its midpoint
            // serves. On equal distances the earlier piece wins.
            float t = den > 1e-20f ? Math.Clamp(-num / den, ta, tb) : tm;
            float f = DistSqToBox(l0 + dl * t, h);
            if (f < bestF)
            {
                bestF = f;
                bestT = t;
            }
        }
        return bestT;
    }

    private static float DistSqToBox(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    private static void BoxBox(in WorldShape a, in WorldShape b, out ContactInfo c)
    {
        // Points from B to A, the direction the final normal must have. Every candidate axis is
        // scored by its gap and the largest is kept: positive means apart, and otherwise it is the
        // axis of least penetration.
        var t = a.Center - b.Center;
        float bestFace = float.MinValue;
        Vector3 faceAxis = Vector3.UnitY;
        int faceOwner = 0; // 0: a face of A, 1: a face of B
        int faceIndex = 0;
        for (int i = 0; i < 3; i++)
        {
            var ax = a.Axis(i);
            float s = Separation(a, b, t, ax);
            if (s > bestFace)
            {
                bestFace = s;
                faceAxis = ax;
                faceOwner = 0;
                faceIndex = i;
            }
            var bx = b.Axis(i);
            s = Separation(a, b, t, bx);
            if (s > bestFace)
            {
                bestFace = s;
                faceAxis = bx;
                faceOwner = 1;
                faceIndex = i;
            }
        }
        // Edge axes are scored apart from face axes so that the choice below can favour faces.
        // With bestFace = -0.1 an edge has to exceed -0.1 + 0.001 + 0.002 = -0.097.
        float bestEdge = float.MinValue;
        Vector3 edgeAxis = default;
        int edgeI = 0, edgeJ = 0;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var cr = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = cr.Length();
                // Nearly parallel edges have no reliable common perpendicular. If all nine pairs
                // are skipped, bestEdge stays at its minimum and a face is chosen.
                if (len < 1e-4f) continue;
                cr /= len;
                float s = Separation(a, b, t, cr);
                if (s > bestEdge)
                {
                    bestEdge = s;
                    edgeAxis = cr;
                    edgeI = i;
                    edgeJ = j;
                }
            }
        }

        // Faces give steadier contacts; an edge axis must be clearly better to win.
        bool edge = bestEdge > bestFace + 1e-3f + 0.02f * MathF.Abs(bestFace);
        var n = edge ? edgeAxis : faceAxis;
        // A separating axis works in either sense, so its sign is arbitrary until it is lined up
        // with the B-to-A vector.
        if (Vector3.Dot(t, n) < 0f) n = -n;
        c.Separation = edge ? bestEdge : bestFace;
        c.Normal = n;

        if (edge)
        {
            // Edge against edge: the nearest points of the two leading edges.
            EdgeToward(a, edgeI, -n, out var a0, out var a1);
            // Since n points from B to A, B's facing edge leads along n and A's along -n.
            EdgeToward(b, edgeJ, n, out var b0, out var b1);
            ClosestSegmentSegment(a0, a1, b0, b1, out var pa, out var pb);
            c.Point = (pa + pb) * 0.5f;
        }
        else if (faceOwner == 0)
        {
            // The box that owns the winning face is the reference, and the direction passed in
            // points from it to the other box: -n for A, n for B.
            c.Point = FaceContact(a, faceIndex, -n, b);
        }
        else
        {
            c.Point = FaceContact(b, faceIndex, n, a);
        }
    }

    /// <summary>The edge of the box along axis <paramref name="axis"/> that leads furthest along <paramref name="dir"/>.</summary>
    private static void EdgeToward(in WorldShape box, int axis, Vector3 dir, out Vector3 p0, out Vector3 p1)
    {
        var centre = box.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k == axis) continue;
            var ak = box.Axis(k);
            // Steps to the outer side on the two other axes. An axis exactly square to dir has
            // sign 0, which leaves the edge centred there instead of picking a side.
            centre += ak * (MathF.Sign(Vector3.Dot(ak, dir)) * Get(box.Half, k));
        }
        var along = box.Axis(axis) * Get(box.Half, axis);
        p0 = centre - along;
        p1 = centre + along;
    }

    /// <summary>
    /// A face of the reference box against the incident box: the incident face is clipped to the reference
    /// face's sides and the middle of what is left, laid on the reference face, is the contact point.
    /// </summary>
    private static Vector3 FaceContact(in WorldShape reference, int axis, Vector3 toward, in WorldShape incident)
    {
        var refNormal = reference.Axis(axis);
        if (Vector3.Dot(refNormal, toward) < 0f) refNormal = -refNormal;
        var faceCentre = reference.Center + refNormal * Get(reference.Half, axis);

        // The incident box's face that looks most against the reference normal.
        int best = 0;
        float bestDot = 0f;
        for (int k = 0; k < 3; k++)
        {
            float d = MathF.Abs(Vector3.Dot(incident.Axis(k), refNormal));
            if (d > bestDot)
            {
                bestDot = d;
                best = k;
            }
        }
        var inNormal = incident.Axis(best);
        // Makes the normal point outward from the face that looks back at the reference box, so
        // inCentre lands on the near side.
        if (Vector3.Dot(inNormal, refNormal) > 0f) inNormal = -inNormal;
        int u = (best + 1) % 3, v = (best + 2) % 3;
        var inCentre = incident.Center + inNormal * Get(incident.Half, best);
        var du = incident.Axis(u) * Get(incident.Half, u);
        var dv = incident.Axis(v) * Get(incident.Half, v);

        // Clipping a convex polygon by one plane adds at most one vertex, so four corners and four
        // side planes need at most eight places.
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> next = stackalloc Vector3[8];
        poly[0] = inCentre + du + dv;
        poly[1] = inCentre - du + dv;
        poly[2] = inCentre - du - dv;
        poly[3] = inCentre + du - dv;
        int count = 4;
        for (int k = 0; k < 3 && count > 0; k++)
        {
            if (k == axis) continue;
            var side = reference.Axis(k);
            float limit = Get(reference.Half, k);
            float at = Vector3.Dot(reference.Center, side);
            count = Clip(poly, count, side, at + limit, next);
            next[..count].CopyTo(poly);
            // The lower side written as an upper limit on the reversed axis. With at = 5 and limit
            // = 2, the two clips keep 3 to 7 along side. Clip reads one buffer while filling the
            // other, so each result is copied back before the next pass.
            count = Clip(poly, count, -side, -(at - limit), next);
            next[..count].CopyTo(poly);
        }
        // The incident face may lie wholly beside the reference face, for instance when the boxes
        // are apart. The leading point of the incident box, clamped into the reference box, is
        // used instead.
        if (count == 0) return ClampToBox(reference, IncidentPoint(incident, -refNormal));

        var sum = Vector3.Zero;
        for (int i = 0; i < count; i++) sum += poly[i];
        var mid = sum / count;
        // Removes the height above or below the reference face, so the point lies in that face's
        // plane. The middle is the average of the vertices, not the centre of area.
        return mid - refNormal * Vector3.Dot(mid - faceCentre, refNormal);
    }

    /// <summary>Keeps the part of a convex polygon where dot(p, n) is at most <paramref name="limit"/>.</summary>
    private static int Clip(Span<Vector3> poly, int count, Vector3 n, float limit, Span<Vector3> output)
    {
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % count];
            float dp = Vector3.Dot(p, n) - limit, dq = Vector3.Dot(q, n) - limit;
            // Vertices exactly on the plane are kept here, and the crossing test is strict on both
            // ends, so such a vertex is not written a second time as an intersection.
            if (dp <= 0f && written < output.Length) output[written++] = p;
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
            {
                // Interpolates to where the signed distance is 0: dp = -1 and dq = 3 give a
                // fraction of 0.25 from p to q.
                if (written < output.Length) output[written++] = p + (q - p) * (dp / (dp - dq));
            }
        }
        return written;
    }

    /// <summary>Gap between the two boxes' projections on a unit axis (negative when they overlap on it).</summary>
    private static float Separation(in WorldShape a, in WorldShape b, Vector3 t, Vector3 axis)
    {
        // Half the length of a box's shadow on the axis. The axis must be a unit vector, or gaps
        // from different axes could not be compared.
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) - ra - rb;
    }

    /// <summary>The average of the box's vertices that reach furthest along <paramref name="dir"/>.</summary>
    private static Vector3 IncidentPoint(in WorldShape box, Vector3 dir)
    {
        float px = Vector3.Dot(box.AxisX, dir) * box.Half.X;
        float py = Vector3.Dot(box.AxisY, dir) * box.Half.Y;
        float pz = Vector3.Dot(box.AxisZ, dir) * box.Half.Z;
        // Grows with the box so the test reads roughly as an angle: half extents of 1 give 0.031,
        // a tilt of about 1.8 degrees.
        float tol = 1e-3f + 0.01f * (box.Half.X + box.Half.Y + box.Half.Z);
        // Axes nearly square to the direction give a whole face or edge: their coordinate averages to 0.
        float sx = MathF.Abs(px) < tol ? 0f : MathF.Sign(px);
        float sy = MathF.Abs(py) < tol ? 0f : MathF.Sign(py);
        float sz = MathF.Abs(pz) < tol ? 0f : MathF.Sign(pz);
        return box.Center + box.AxisX * (sx * box.Half.X) + box.AxisY * (sy * box.Half.Y) + box.AxisZ * (sz * box.Half.Z);
    }

    public static Vector3 ClampToBox(in WorldShape box, Vector3 p)
    {
        // Measures p along the box's axes, limits each coordinate and rebuilds it; a point already
        // inside comes back unchanged apart from rounding.
        var d = p - box.Center;
        var l = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        l = Vector3.Clamp(l, -box.Half, box.Half);
        return box.Center + ToWorldDir(box, l);
    }

    /// <summary>
    /// Rotation only. Callers that need a position add the box's centre themselves.
    /// </summary>
    private static Vector3 ToWorldDir(in WorldShape b, Vector3 l) => b.AxisX * l.X + b.AxisY * l.Y + b.AxisZ * l.Z;

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 Set(Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>Closest points between segments p1..q1 and p2..q2 (either may be a point).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimises the distance between p1 + d1 × s and p2 + d2 × t, with s and t in 0..1. Here a
        // and e are squared lengths, and each near-zero one is handled separately because it would
        // be a divisor.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float cc = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-cc / a, 0f, 1f);
            }
            else
            {
                float bb = Vector3.Dot(d1, d2);
                float denom = a * e - bb * bb;
                // Parallel segments make denom vanish and have many equally near pairs, so s
                // starts at 0. The threshold is scaled by a × e so that it judges the angle, not
                // the lengths.
                s = denom > eps * a * e ? Math.Clamp((bb * f - cc * e) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / e;
                // Clamping t makes the earlier s out of date, so it is solved again for that end.
                // From (0,0,0)–(4,0,0) against (1,1,0)–(1,3,0), t = -0.5 becomes 0 and s = 4 / 16
                // = 0.25, giving (1,0,0) and (1,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-cc / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((bb - cc) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- Rays -----------------------------------------------------------------------------------------------

    /// <summary>Distance along a unit ray to the shape's surface; rays that start inside a shape do not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must be unit length: the results are used as distances, and the sphere
        // test leaves out the division by its squared length.
        return s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, maxDistance, out distance, out normal),
            _ => RayRounded(s, origin, dir, maxDistance, out distance, out normal),
        };
    }

    private static bool RayBox(in WorldShape b, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = origin - b.Center;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = b.Axis(i);
            float o = Vector3.Dot(d, axis);
            float v = Vector3.Dot(dir, axis);
            float h = Get(b.Half, i);
            // The ray runs parallel to this pair of faces: starting outside them it can never
            // enter, and starting between them they set no limit.
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            // Distances to the two faces. From o = -5 heading +1 with h = 1 they are 4 and 6, so
            // the ray enters by the - face. Heading the other way from 5 they come out as 6 and 4;
            // the swap also flips the normal's sign.
            float t1 = (-h - o) / v, t2 = (h - o) / v;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // A negative entry means the ray starts inside or the box lies behind it. Starting exactly
        // on a face and heading in counts as a hit at 0.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = b.Axis(enterAxis) * enterSign;
        return true;
    }

    private static bool RayRounded(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        // Passing the origin as both ends of a segment yields the core point nearest to it. A
        // start on the surface counts as inside here, unlike in the box test.
        ClosestSegmentSegment(origin, origin, s.P0, s.P1, out _, out var nearStart);
        if ((origin - nearStart).LengthSquared() <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestPoint = default, bestCentre = default;
        if (len > 1e-6f)
        {
            // The side of the cylinder.
            var u = axis / len;
            var m = origin - s.P0;
            // Dropping the parts along the core turns the cylinder into a circle of radius r,
            // leaving a quadratic in t. A ray parallel to the core has a near 0 and can only meet
            // the caps.
            var dp = dir - Vector3.Dot(dir, u) * u;
            var mp = m - Vector3.Dot(m, u) * u;
            float a = dp.LengthSquared();
            if (a > 1e-12f)
            {
                float bq = Vector3.Dot(dp, mp);
                float c = mp.LengthSquared() - r * r;
                float disc = bq * bq - a * c;
                if (disc >= 0f)
                {
                    float t = (-bq - MathF.Sqrt(disc)) / a;
                    if (t >= 0f)
                    {
                        var p = origin + dir * t;
                        float along = Vector3.Dot(p - s.P0, u);
                        // The quadratic describes an endless cylinder, so hits beyond the core's
                        // ends are left to the caps. The centre is stored as the core point level
                        // with the hit, which makes the normal purely radial.
                        if (along >= 0f && along <= len)
                        {
                            best = t;
                            bestPoint = p;
                            bestCentre = s.P0 + u * along;
                        }
                    }
                }
            }
        }
        // The end caps (or the whole sphere).
        SphereHit(s.P0, r, origin, dir, ref best, ref bestPoint, ref bestCentre);
        if (len > 1e-6f) SphereHit(s.P1, r, origin, dir, ref best, ref bestPoint, ref bestCentre);
        if (best > maxDistance) return false;
        distance = best;
        var n = bestPoint - bestCentre;
        // With a radius near 0 the hit and its centre coincide and give no direction, so the
        // normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static void SphereHit(Vector3 centre, float r, Vector3 origin, Vector3 dir, ref float best, ref Vector3 bestPoint, ref Vector3 bestCentre)
    {
        var m = origin - centre;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - r * r;
        // Starting outside and heading away from the centre cannot hit.
        if (c > 0f && b > 0f) return;
        float disc = b * b - c;
        if (disc < 0f) return;
        // The nearer root, with the quadratic's leading term being 1 for a unit direction. A
        // centre 5 ahead with r = 1 gives b = -5, c = 24, disc = 1 and t = 4. It replaces the
        // caller's best only when strictly nearer, so successive calls keep the first surface met.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= best) return;
        best = t;
        bestPoint = origin + dir * t;
        bestCentre = centre;
    }
}
