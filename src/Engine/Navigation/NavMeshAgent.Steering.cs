using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Following the corners, easing off at the end and stepping aside for other agents.</summary>
public sealed partial class NavMeshAgent
{
    /// <summary>Seconds ahead an agent looks for someone about to walk into it.</summary>
    private const float Horizon = 1.5f;
    /// <summary>Room kept between two bodies on top of their radii.</summary>
    private const float Margin = 0.15f;

    private void Steer(NavMesh mesh, Vector3 pos)
    {
        var corners = plan.cornerList;
        mesh.StringPull(new Vector2(onMesh.X, onMesh.Z), new Vector2(endPoint.X, endPoint.Z), plan.corridor, head, corners);
        if (detoured && Shortcut(mesh, corners))
            mesh.StringPull(new Vector2(onMesh.X, onMesh.Z), new Vector2(endPoint.X, endPoint.Z), plan.corridor, head, corners);

        // Along the corners from the body (not from its point on the mesh), skipping a corner it stands on:
        // only one it is really on, as heading past a corner still ahead would cut into the wall behind it.
        float sum = 0f;
        int target = -1;
        float px = pos.X, pz = pos.Z;
        for (int i = 1; i < corners.Count; i++)
        {
            float dx = corners[i].X - px, dz = corners[i].Z - pz;
            float sq = dx * dx + dz * dz;
            if (target < 0 && sq <= 1e-4f && i < corners.Count - 1) continue;
            if (target < 0) target = i;
            sum += MathF.Sqrt(sq);
            px = corners[i].X;
            pz = corners[i].Z;
        }
        remaining = sum;
        steerPoint = target > 0 ? corners[target] : endPoint;
        reached = remaining <= MathF.Max(stoppingDistance, ArriveDistance);
        if (reached || stopped)
        {
            desired = Vector3.Zero;
            return;
        }

        var to = new Vector2(steerPoint.X - pos.X, steerPoint.Z - pos.Z);
        float len = to.Length();
        if (len < 1e-5f) { desired = Vector3.Zero; return; }
        float v = speed;
        if (autoBraking && acceleration > 0f)
        {
            float brake = speed * speed / (2f * acceleration), left = remaining - stoppingDistance;
            if (left < brake) v = MathF.Max(speed * left / brake, MathF.Min(speed, 0.5f));
        }
        var want = to / len * v;
        if (avoidOthers) want = Avoid(mesh, pos, want);
        desired = new Vector3(want.X, 0f, want.Y);
    }

    /// <summary>
    /// After stepping aside into a polygon off the path, the corridor bends back through where the body
    /// left it. Where the way to a corner further on is open, go straight there instead.
    /// </summary>
    private bool Shortcut(NavMesh mesh, List<Vector3> corners)
    {
        if (corners.Count < 2) return false;
        var ahead = corners[Math.Min(2, corners.Count - 1)];
        walked.Clear();
        int last = mesh.Walk(currentPoly, new Vector2(onMesh.X, onMesh.Z), new Vector2(ahead.X, ahead.Z), areaMask, walked, 32, out _, out int wall);
        if (wall >= 0) return false;
        var corridor = plan.corridor;
        int at = corridor.LastIndexOf(last);
        bool toEnd = ahead == corners[^1];
        if (at < head && !toEnd) return false;
        if (at < head) { corridor.Clear(); endPoly = last; }
        else corridor.RemoveRange(0, at + 1);
        corridor.InsertRange(0, walked);
        head = 0;
        detoured = false;
        return true;
    }

    /// <summary>
    /// Bends the wanted velocity away from agents it would walk into within <see cref="Horizon"/>, each
    /// passing on its own right when they meet head on, and out of agents it already touches; never off the mesh.
    /// </summary>
    private Vector2 Avoid(NavMesh mesh, Vector3 pos, Vector2 want)
    {
        float speedNow = want.Length();
        if (speedNow < 1e-4f) return want;
        var heading = want / speedNow;
        var right = new Vector2(heading.Y, -heading.X);
        var me = new Vector2(pos.X, pos.Z);
        var sum = want;
        bool changed = false;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == this) continue;
            var op = other.transform.position;
            var rel = new Vector2(op.X - me.X, op.Z - me.Y);
            var theirs = new Vector2(other.measured.X, other.measured.Z);
            float near = radius + other.radius + Margin;
            float reach = near + (speedNow + theirs.Length()) * Horizon;
            float distSq = rel.LengthSquared();
            if (distSq > reach * reach) continue;
            // Equals share the stepping aside; a more important agent leaves more of it to this one.
            float share = !other.avoidOthers || other.avoidancePriority < avoidancePriority ? 1.5f
                : other.avoidancePriority > avoidancePriority ? 0.5f : 1f;
            if (distSq < near * near)
            {
                float dist = MathF.Sqrt(distSq);
                var away = dist > 1e-4f ? -rel / dist : right;
                sum += away * speedNow * 2f * share * (near - dist) / near;
                changed = true;
                continue;
            }
            var closing = want - theirs;
            float closingSq = closing.LengthSquared();
            if (closingSq < 1e-6f) continue;
            float t = Vector2.Dot(rel, closing) / closingSq;
            if (t <= 0f || t > Horizon) continue;
            var closest = rel - closing * t;
            float miss = closest.Length();
            if (miss >= near) continue;
            // Someone ahead on the left: go right, and the other way round; head on, both keep right.
            float across = heading.X * closest.Y - heading.Y * closest.X;
            float side = across < -0.05f ? -1f : 1f;
            float urgency = (near - miss) / near * (1f - t / Horizon);
            sum += right * side * speedNow * 2.5f * share * urgency;
            changed = true;
        }
        if (!changed) return want;
        float sumLen = sum.Length();
        if (sumLen < 1e-4f) return Vector2.Zero;
        var result = sum / sumLen * speedNow;

        // Stepping aside must not lead off the mesh: slide along the wall instead.
        var from = new Vector2(onMesh.X, onMesh.Z);
        var probe = from + result / speedNow * (radius + 0.5f);
        int last = mesh.Walk(currentPoly, from, probe, areaMask, null, int.MaxValue, out _, out int wall);
        if (wall >= 0)
        {
            var n = mesh.EdgeOutward(last, wall);
            float into = Vector2.Dot(result, n);
            if (into > 0f) result -= n * into;
            if (result.LengthSquared() < 0.04f * speedNow * speedNow) return want;
        }
        return result;
    }
}
