using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Surface friction, ours rather than the engine's: per contact, the smaller of the two surfaces'
/// frictions (so a surface at 0 lets anything slide), from the live shared materials, with a true
/// static grip. Applied to the velocity before the step, using the load each contact carried in the
/// step before: a body at rest whose push along the surface is within the static grip does not move
/// at all, and a sliding one loses dynamic friction x load / mass of speed each step. Spin about the
/// contact normal is gripped the same way, so a car let go comes to rest and stays there.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void ApplySurfaceFriction(float dt)
    {
        Vector3 gravityStep = (Vector3)Engine.Gravity * dt;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var body = e.Body;
            if (!e.IsDynamic || !body.IsActive || body.Contacts.Count == 0) continue;
            float mass = e.Rb.Mass;
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            Vector3 v0 = v, w0 = w;
            // Gravity joins inside the step; counting it here lets static grip hold a car on a slope.
            Vector3 ahead = e.Rb.UseGravity ? gravityStep : Vector3.Zero;
            ref var self = ref body.Data;
            int count = OrderedContacts(body);
            for (int c = 0; c < count; c++)
            {
                var arbiter = _ordered[c];
                ref var cd = ref arbiter.Handle.Data;
                bool first = arbiter.Body1 == body;
                float load = 0f;
                float reach = 0f;
                int used = 0;
                Vector3 normal = default;
                uint mask = cd.UsageMask;
                AddLoad(ref cd.Contact0, mask, ContactData.MaskContact0, first, ref load, ref reach, ref used, ref normal);
                AddLoad(ref cd.Contact1, mask, ContactData.MaskContact1, first, ref load, ref reach, ref used, ref normal);
                AddLoad(ref cd.Contact2, mask, ContactData.MaskContact2, first, ref load, ref reach, ref used, ref normal);
                AddLoad(ref cd.Contact3, mask, ContactData.MaskContact3, first, ref load, ref reach, ref used, ref normal);
                if (load <= 0f || used == 0) continue;
                reach /= used;

                _shapeOwner.TryGetValue(first ? cd.Key.Key1 : cd.Key.Key2, out var own);
                _shapeOwner.TryGetValue(first ? cd.Key.Key2 : cd.Key.Key1, out var other);
                var ma = own?.Material ?? PhysicsMaterial.Default;
                var mb = other?.Material ?? PhysicsMaterial.Default;
                float grip = MathF.Max(0f, MathF.Min(ma.StaticFriction, mb.StaticFriction));
                float slide = MathF.Max(0f, MathF.Min(ma.DynamicFriction, mb.DynamicFriction));
                if (grip <= 0f && slide <= 0f) continue;
                grip = MathF.Max(grip, slide);

                // Against another moving body each side takes half of the relative slide.
                var otherBody = first ? arbiter.Body2 : arbiter.Body1;
                bool otherMoves = otherBody.Tag is BodyEntry oe && oe.IsDynamic;
                float share = otherMoves ? 0.5f : 1f;
                Vector3 vOther = otherBody.Tag is BodyEntry ? (Vector3)otherBody.Velocity : Vector3.Zero;

                Vector3 rel = v + ahead - vOther;
                Vector3 tangent = rel - Vector3.Dot(rel, normal) * normal;
                float speed = tangent.Length();
                if (speed > 1e-7f)
                {
                    if (mass * speed * share <= grip * load) v -= tangent * share;
                    else v -= tangent * (MathF.Min(slide * load / mass, speed * share) / speed);
                }

                // Spin about the normal, held by the same grip at the contacts' mean reach.
                JVector jn = normal;
                float k = JVector.Dot(jn, JVector.Transform(jn, self.InverseInertiaWorld));
                float spin = Vector3.Dot(w, normal);
                if (k > 1e-9f && MathF.Abs(spin) > 1e-7f && reach > 0f)
                {
                    float stopImpulse = MathF.Abs(spin) * share / k;
                    float change = stopImpulse <= grip * load * reach ? MathF.Abs(spin) * share : MathF.Min(slide * load * reach * k, MathF.Abs(spin) * share);
                    w -= normal * (MathF.Sign(spin) * change);
                }
            }
            ReleaseOrdered(count);
            if (v != v0) body.Velocity = v;
            if (w != w0) body.AngularVelocity = w;
        }
    }

    private static void AddLoad(ref ContactData.Contact c, uint mask, uint bit, bool first, ref float load, ref float reach, ref int used, ref Vector3 normal)
    {
        // Bits 4-7 mark contacts the solver used in the last step; their impulse is that step's load.
        if ((mask & (bit << 4)) == 0 && (mask & bit) == 0) return;
        float impulse = c.Impulse;
        if (impulse <= 0f) return;
        load += impulse;
        if (used == 0) normal = c.Normal;
        Vector3 r = first ? c.RelativePosition1 : c.RelativePosition2;
        Vector3 n = c.Normal;
        reach += (r - Vector3.Dot(r, n) * n).Length();
        used++;
    }
}
