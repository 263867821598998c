/*
 * Answers where a ray meets one primitive, and with what surface normal. The constructor works out
 * the matrices once; Intersect then moves each ray into the primitive's unit space, where a scaled
 * and turned shape is a plain cube, sphere or cylinder, and hands it to the matching Hit method.
 * The normal found there is carried back to piece space, while t needs no conversion. Corners
 * serves framing rather than ray tests.
 */
using System.Numerics;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>A primitive with its matrices worked out, for ray tests in its own unit space.</summary>
internal sealed class PreparedPrimitive
{
    private readonly Matrix4x4 _toPiece;
    private readonly Matrix4x4 _toLocal;
    private readonly Matrix4x4 _normalToPiece;

    public PreparedPrimitive(Primitive primitive)
    {
        Primitive = primitive;
        _toPiece = primitive.Matrix;
        if (!Matrix4x4.Invert(_toPiece, out _toLocal)) throw new InvalidOperationException($"primitive {primitive.Name} has a zero scale");
        // Normals need the inverse transpose: under uneven scale the plain matrix would tilt them
        // off the surface. The translation this moves into the fourth column is ignored by
        // TransformNormal.
        _normalToPiece = Matrix4x4.Transpose(_toLocal);
    }

    public Primitive Primitive { get; }

    /// <summary>Corners of the primitive's local bounding box, in piece space.</summary>
    public IEnumerable<Vector3> Corners()
    {
        // The unit cylinder runs from y = -1 to 1, twice the height of the cube and sphere, as
        // HitCylinder also assumes.
        var half = Primitive.Shape == Shape.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the sign of x, y and z; i = 5 gives (+, -, +).
            var c = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            yield return Vector3.Transform(c, _toPiece);
        }
    }

    /// <summary>Nearest hit along origin + t·dir (t in piece units) with the normal there, both in piece space.</summary>
    public bool Intersect(Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var o = Vector3.Transform(origin, _toLocal);
        // Must not be normalised: keeping the scaled length is what makes t the same number in
        // both spaces, so hits on different primitives can be compared.
        var d = Vector3.TransformNormal(dir, _toLocal);
        Vector3 n;
        var hit = Primitive.Shape switch
        {
            Shape.Cube => HitBox(o, d, new Vector3(0.5f), out t, out n),
            Shape.Sphere => HitSphere(o, d, out t, out n),
            _ => HitCylinder(o, d, out t, out n),
        };
        normal = hit ? Vector3.Normalize(Vector3.TransformNormal(n, _normalToPiece)) : default;
        return hit;
    }

    /// <summary>
    /// Slab test: the ray is inside the box between its last entry (tNear) and its first exit
    /// (tFar) over the three axes.
    /// </summary>
    private static bool HitBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 n)
    {
        var tNear = float.MinValue;
        var tFar = float.MaxValue;
        n = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var h = half[axis];
            // A ray parallel to this pair of faces would divide by almost zero; it either stays
            // between them throughout or misses.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa >= -h && oa <= h) continue;
                t = 0f;
                return false;
            }
            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            // The entry face gives the normal's sign. With oa = 2, da = -1, h = 0.5, t1 = 2.5 and
            // t2 = 1.5 are swapped, so the ray enters at 1.5 through the + face.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                n = default;
                n[axis] = sign;
            }
            tFar = MathF.Min(tFar, t2);
        }
        t = tNear;
        // A box behind the origin, or one that contains it, counts as a miss.
        return tNear <= tFar && tNear > 0f && n != default;
    }

    private static bool HitSphere(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        // Solved from the ray's closest approach to the centre: the plain quadratic loses all precision
        // when a thin primitive (a leaf) stretches the ray's far origin out in its own unit space.
        var a = Vector3.Dot(d, d);
        var tMid = -Vector3.Dot(o, d) / a;
        var miss = Vector3.Dot(o + (d * tMid), o + (d * tMid));
        t = 0f;
        n = default;
        if (miss > 0.25f) return false;
        // Steps back half a chord to the near side; 0.25 is the radius squared, and dividing by a
        // allows for d not being unit length.
        t = tMid - MathF.Sqrt((0.25f - miss) / a);
        if (t <= 0f) return false;
        // The centre is the origin, so the hit point doubles as the normal; its length is 0.5
        // until Intersect normalises it.
        n = o + (d * t);
        return true;
    }

    private static bool HitCylinder(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        // Starts at the maximum so that the caps can compare against t even when the side wall was
        // not hit.
        t = float.MaxValue;
        n = default;
        var a = (d.X * d.X) + (d.Z * d.Z);
        if (a > 1e-12f)
        {
            // Side wall, from the closest approach to the axis (see HitSphere).
            var tMid = -((o.X * d.X) + (o.Z * d.Z)) / a;
            var mx = o.X + (d.X * tMid);
            var mz = o.Z + (d.Z * tMid);
            var miss = (mx * mx) + (mz * mz);
            if (miss <= 0.25f)
            {
                var ts = tMid - MathF.Sqrt((0.25f - miss) / a);
                var y = o.Y + (d.Y * ts);
                if (ts > 0f && y is >= -1f and <= 1f)
                {
                    t = ts;
                    n = new Vector3(o.X + (d.X * ts), 0f, o.Z + (d.Z * ts));
                }
            }
        }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            foreach (var capY in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var tc = (capY - o.Y) / d.Y;
                // A cap replaces the side hit, or the other cap, only when it is nearer.
                if (tc <= 0f || tc >= t) continue;
                var p = o + (d * tc);
                if ((p.X * p.X) + (p.Z * p.Z) > 0.25f) continue;
                t = tc;
                n = new Vector3(0f, capY, 0f);
            }
        }
        return n != default;
    }
}
