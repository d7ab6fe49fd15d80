/*
 * Turns a contact's manifold, stored in body-local coordinates, into world-space values. Read
 * gives points, separations and the normal, while Normal repeats only the direction part. Both
 * branch on the manifold type, because it decides which body's frame holds the reference point and
 * which holds the contact points, and both return a normal pointing from A to B.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Nestling.Engine;

/// <summary>World-space points, normal and separations of a touching contact, read from its manifold.</summary>
internal static class ContactGeometry
{
    /// <summary>
    /// Fills up to two points; returns their count. <paramref name="normal"/> points from fixture A to fixture B.
    /// </summary>
    public static int Read(Contact contact, out Vector2 normal, Span<Vector2> points, Span<float> separations)
    {
        ref Manifold m = ref contact.Manifold;
        // Without manifold points the caller gets this placeholder normal and a count of 0, and
        // the spans stay unwritten.
        normal = Vector2.UnitY;
        int count = Math.Min(m.PointCount, 2);
        if (count == 0) return 0;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        fa.Body.GetTransform(out ATransform xfA);
        fb.Body.GetTransform(out ATransform xfB);
        float rA = fa.Shape.Radius, rB = fb.Shape.Radius;
        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                var pA = AetherMath.Apply(xfA, m.LocalPoint);
                var pB = AetherMath.Apply(xfB, m.Points[0].LocalPoint);
                var d = pB - pA;
                // Nearly coincident centres give no usable direction, so a fixed axis stands in
                // and avoids dividing by almost zero.
                normal = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitX;
                var cA = pA + rA * normal;
                var cB = pB - rB * normal;
                points[0] = (cA + cB) * 0.5f;
                // Negative means overlap. Radii of 1 with centres 1.5 apart put cA at 1 and cB at
                // 0.5 along the normal, so the point is at 0.75 and the separation is -0.5.
                separations[0] = Vector2.Dot(cB - cA, normal);
                return 1;
            }
            case ManifoldType.FaceA:
            {
                normal = AetherMath.Rotate(xfA, m.LocalNormal);
                var plane = AetherMath.Apply(xfA, m.LocalPoint);
                for (int i = 0; i < count; i++)
                {
                    var clip = AetherMath.Apply(xfB, m.Points[i].LocalPoint);
                    // Slides B's point along the normal onto A's face, then out by A's radius; cB
                    // is B's own surface below that point. The result is midway between the two
                    // surfaces.
                    var cA = clip + (rA - Vector2.Dot(clip - plane, normal)) * normal;
                    var cB = clip - rB * normal;
                    points[i] = (cA + cB) * 0.5f;
                    separations[i] = Vector2.Dot(cB - cA, normal);
                }
                return count;
            }
            default: // FaceB
            {
                // Here the face belongs to B, so nB points towards A. The roles of A and B swap,
                // and the separation is measured from cB to cA to keep overlap negative.
                var nB = AetherMath.Rotate(xfB, m.LocalNormal);
                var plane = AetherMath.Apply(xfB, m.LocalPoint);
                for (int i = 0; i < count; i++)
                {
                    var clip = AetherMath.Apply(xfA, m.Points[i].LocalPoint);
                    var cB = clip + (rB - Vector2.Dot(clip - plane, nB)) * nB;
                    var cA = clip - rA * nB;
                    points[i] = (cA + cB) * 0.5f;
                    separations[i] = Vector2.Dot(cA - cB, nB);
                }
                // Flipped only after the loop, since the points and separations above rely on nB.
                normal = -nB;
                return count;
            }
        }
    }

    /// <summary>Only the normal (A to B), for per-step work that needs no points.</summary>
    public static Vector2 Normal(Contact contact)
    {
        // Expects a contact that has manifold points; unlike Read, it does not check the count.
        ref Manifold m = ref contact.Manifold;
        switch (m.Type)
        {
            case ManifoldType.FaceA:
                contact.FixtureA.Body.GetTransform(out ATransform xfA);
                return AetherMath.Rotate(xfA, m.LocalNormal);
            case ManifoldType.FaceB:
                contact.FixtureB.Body.GetTransform(out ATransform xfB);
                return -AetherMath.Rotate(xfB, m.LocalNormal);
            default:
            {
                contact.FixtureA.Body.GetTransform(out ATransform a);
                contact.FixtureB.Body.GetTransform(out ATransform b);
                var d = AetherMath.Apply(b, m.Points[0].LocalPoint) - AetherMath.Apply(a, m.LocalPoint);
                // Same threshold and fallback axis as Read, so both agree on the normal for
                // coincident centres.
                return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitX;
            }
        }
    }
}
