using System.Numerics;

namespace Pebblewick.Engine.Navigation;

/// <summary>
/// Reciprocal velocity obstacles (the ORCA form) on the ground plane: each moving agent picks the
/// velocity nearest to the one its path asks for that keeps it clear of its neighbours for a
/// time horizon, taking half the avoidance when the neighbour also avoids and all of it when the
/// neighbour stands. A small linear program per agent; buffers are kept, so a step allocates nothing.
/// </summary>
internal sealed class AgentAvoidance
{
    private struct Line
    {
        public Vector2 Point, Direction; // the allowed side is to the left of the direction
    }

    /// <summary>One agent as seen by the others this step.</summary>
    public struct Entry
    {
        public Vector2 Position, Velocity;
        public float Y, Radius, Height;
        public bool Present, Cooperates;
    }

    private const float Epsilon = 1e-5f;

    private Line[] _lines = Array.Empty<Line>();
    private Line[] _projected = Array.Empty<Line>();
    private int[] _near = Array.Empty<int>();
    private float[] _nearDist = Array.Empty<float>();
    private int _nearCount;

    /// <summary>
    /// The velocity for entry <paramref name="self"/> nearest to <paramref name="preferred"/> among those
    /// no faster than <paramref name="maxSpeed"/> that stay clear of the nearest neighbours for
    /// <paramref name="horizon"/> seconds (or, when that is impossible, that intrude least).
    /// </summary>
    public Vector2 Solve(ReadOnlySpan<Entry> all, int self, Vector2 preferred, float maxSpeed, float horizon, float neighbourDistance, int maxNeighbours, float dt)
    {
        var me = all[self];
        FindNeighbours(all, self, neighbourDistance, maxNeighbours);
        if (_nearCount == 0) return preferred;
        preferred = Sidestep(all, me, preferred, horizon);
        float invHorizon = 1f / horizon;
        for (int n = 0; n < _nearCount; n++)
        {
            var other = all[_near[n]];
            var relPos = other.Position - me.Position;
            var relVel = me.Velocity - other.Velocity;
            float distSq = relPos.LengthSquared();
            float r = me.Radius + other.Radius;
            float rSq = r * r;
            Line line;
            Vector2 u;
            if (distSq > rSq)
            {
                // Apart: the obstacle is the truncated cone of relative velocities that meet within the horizon.
                var w = relVel - invHorizon * relPos;
                float wLenSq = w.LengthSquared();
                float dot1 = Vector2.Dot(w, relPos);
                if (dot1 < 0f && dot1 * dot1 > rSq * wLenSq)
                {
                    // Nearest to the cut-off circle.
                    float wLen = MathF.Sqrt(wLenSq);
                    var unitW = w / wLen;
                    line.Direction = new Vector2(unitW.Y, -unitW.X);
                    u = (r * invHorizon - wLen) * unitW;
                }
                else
                {
                    // Nearest to a leg of the cone.
                    float leg = MathF.Sqrt(distSq - rSq);
                    line.Direction = Det(relPos, w) > 0f
                        ? new Vector2(relPos.X * leg - relPos.Y * r, relPos.X * r + relPos.Y * leg) / distSq
                        : -new Vector2(relPos.X * leg + relPos.Y * r, -relPos.X * r + relPos.Y * leg) / distSq;
                    u = Vector2.Dot(relVel, line.Direction) * line.Direction - relVel;
                }
            }
            else
            {
                // Already touching: get apart within this step.
                float invDt = 1f / dt;
                var w = relVel - invDt * relPos;
                float wLen = w.Length();
                var unitW = wLen > Epsilon ? w / wLen : new Vector2(relPos.Y, -relPos.X) / MathF.Max(MathF.Sqrt(distSq), Epsilon);
                line.Direction = new Vector2(unitW.Y, -unitW.X);
                u = (r * invDt - wLen) * unitW;
            }
            line.Point = me.Velocity + (other.Cooperates ? 0.5f : 1f) * u;
            _lines[n] = line;
        }

        var result = Vector2.Zero;
        int failed = LinearProgram2(_lines, _nearCount, maxSpeed, preferred, false, ref result);
        if (failed < _nearCount) LinearProgram3(_nearCount, failed, maxSpeed, ref result);
        return result;
    }

    /// <summary>
    /// Heading straight at the nearest neighbour, the obstacle is symmetric and the best velocity
    /// shrinks to nothing (a standoff): lean the wish a little to one side, the same side for all.
    /// </summary>
    private Vector2 Sidestep(ReadOnlySpan<Entry> all, in Entry me, Vector2 preferred, float horizon)
    {
        float speed = preferred.Length();
        if (speed <= Epsilon) return preferred;
        var other = all[_near[0]];
        var rel = other.Position - me.Position;
        float dist = rel.Length();
        if (dist <= Epsilon || dist > me.Radius + other.Radius + speed * horizon) return preferred;
        var dir = preferred / speed;
        var to = rel / dist;
        if (Vector2.Dot(dir, to) < 0.98f) return preferred;
        return preferred + new Vector2(dir.Y, -dir.X) * (speed * SidestepShare);
    }

    /// <summary>Share of the speed turned aside in a standoff.</summary>
    private const float SidestepShare = 0.25f;

    private void FindNeighbours(ReadOnlySpan<Entry> all, int self, float range, int max)
    {
        _nearCount = 0;
        if (max <= 0) return;
        if (_near.Length < max)
        {
            // Sized by the neighbour limit, not by who is near, so a crowd forming allocates nothing.
            _near = new int[max];
            _nearDist = new float[max];
            _lines = new Line[max];
            _projected = new Line[max];
        }
        var me = all[self];
        for (int j = 0; j < all.Length; j++)
        {
            if (j == self) continue;
            var o = all[j];
            if (!o.Present || MathF.Abs(o.Y - me.Y) > MathF.Max(me.Height, o.Height)) continue;
            float reach = range + o.Radius;
            float d = Vector2.DistanceSquared(o.Position, me.Position);
            if (d >= reach * reach) continue;
            // Keep the nearest ones, sorted.
            int at = _nearCount < max ? _nearCount++ : max;
            if (at == max)
            {
                if (d >= _nearDist[max - 1]) continue;
                at = max - 1;
            }
            while (at > 0 && _nearDist[at - 1] > d)
            {
                _near[at] = _near[at - 1];
                _nearDist[at] = _nearDist[at - 1];
                at--;
            }
            _near[at] = j;
            _nearDist[at] = d;
        }
    }

    private static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The best point on line <paramref name="lineNo"/> within the speed circle and the earlier lines' half-planes.</summary>
    private static bool LinearProgram1(Line[] lines, int lineNo, float radius, Vector2 optimal, bool directionOpt, ref Vector2 result)
    {
        var line = lines[lineNo];
        float dot = Vector2.Dot(line.Point, line.Direction);
        float disc = dot * dot + radius * radius - line.Point.LengthSquared();
        if (disc < 0f) return false; // the line misses the speed circle
        float sqrtDisc = MathF.Sqrt(disc);
        float tLeft = -dot - sqrtDisc;
        float tRight = -dot + sqrtDisc;
        for (int i = 0; i < lineNo; i++)
        {
            float denominator = Det(line.Direction, lines[i].Direction);
            float numerator = Det(lines[i].Direction, line.Point - lines[i].Point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                if (numerator < 0f) return false; // parallel and on the wrong side
                continue;
            }
            float t = numerator / denominator;
            if (denominator >= 0f) tRight = MathF.Min(tRight, t);
            else tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight) return false;
        }
        if (directionOpt)
        {
            result = line.Point + (Vector2.Dot(optimal, line.Direction) > 0f ? tRight : tLeft) * line.Direction;
        }
        else
        {
            float t = Math.Clamp(Vector2.Dot(line.Direction, optimal - line.Point), tLeft, tRight);
            result = line.Point + t * line.Direction;
        }
        return true;
    }

    /// <summary>The velocity nearest the optimum inside every half-plane; returns the first line that could not be met, or the count.</summary>
    private static int LinearProgram2(Line[] lines, int count, float radius, Vector2 optimal, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt) result = optimal * radius;
        else if (optimal.LengthSquared() > radius * radius) result = Vector2.Normalize(optimal) * radius;
        else result = optimal;
        for (int i = 0; i < count; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= 0f) continue;
            var kept = result;
            if (!LinearProgram1(lines, i, radius, optimal, directionOpt, ref result))
            {
                result = kept;
                return i;
            }
        }
        return count;
    }

    /// <summary>When the half-planes leave no room: the velocity that intrudes least into the worst of them.</summary>
    private void LinearProgram3(int count, int beginLine, float radius, ref Vector2 result)
    {
        var lines = _lines;
        float distance = 0f;
        for (int i = beginLine; i < count; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= distance) continue;
            int projected = 0;
            for (int j = 0; j < i; j++)
            {
                Line p;
                float determinant = Det(lines[i].Direction, lines[j].Direction);
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    if (Vector2.Dot(lines[i].Direction, lines[j].Direction) > 0f) continue; // same direction
                    p.Point = 0.5f * (lines[i].Point + lines[j].Point);
                }
                else
                {
                    p.Point = lines[i].Point + Det(lines[j].Direction, lines[i].Point - lines[j].Point) / determinant * lines[i].Direction;
                }
                var dir = lines[j].Direction - lines[i].Direction;
                float len = dir.Length();
                if (len <= Epsilon) continue;
                p.Direction = dir / len;
                _projected[projected++] = p;
            }
            var kept = result;
            if (LinearProgram2(_projected, projected, radius, new Vector2(-lines[i].Direction.Y, lines[i].Direction.X), true, ref result) < projected)
                result = kept; // rounding: keep the last good answer
            distance = Det(lines[i].Direction, lines[i].Point - result);
        }
    }
}
