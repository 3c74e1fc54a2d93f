using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;

namespace Pelvane.Opponents;

/// <summary>
/// The pace marker the computer driver chases: it walks the waypoint ring along smooth curves (a quadratic curve
/// in plan, straight in height), tangent to its own heading at the start and to the waypoint's at the end, waiting
/// when the car falls more than 10 m behind and hurrying when it closes within 3 m.
/// </summary>
public sealed class MovingTarget : Behaviour
{
    public float speed;
    public Point? next;
    public AutoCar3? ac;
    public Vector3 startpos;
    public Vector3 endpos;
    public Vector3 control;
    public float t;
    public float linediff;
    public GameObject? target;
    public int pointnum;

    /// <summary>Headings closer than this (squared length of their difference; about 10°) count as parallel:
    /// nearly parallel lines cross far away or just behind the marker, which the curve test then throws out, and
    /// the marker would skip ahead. Waypoints in bends are further apart in heading than this.</summary>
    public const float ParallelTolerance = 0.03f;

    protected override void Awake() => target ??= new GameObject("target");

    /// <summary>Starts following the ring from slot 0.</summary>
    public void EngineStart()
    {
        t = 0f;
        pointnum = 0;
        next = Point.points[0];
        SetNewLine();
    }

    /// <summary>How far along its curve the marker starts again ahead of the waypoint it starts from.</summary>
    public const float RestartLead = 1f;

    /// <summary>Starts again just ahead of waypoint <paramref name="slot"/>, on to the waypoints after it (its car
    /// has been put on the road there). It starts as it runs: 1 m right of the waypoint, heading along it, where it
    /// passes every waypoint, and then a metre along its curve to the next. From anywhere off that line the two
    /// headings' lines may cross behind it or beyond the next waypoint in a bend (a right-hand bend's waypoints lie
    /// 1 m left of it), and the marker gives up on that waypoint and, its heading kept, on those after it, and runs
    /// hundreds of metres ahead of its car.</summary>
    public void StartFrom(int slot)
    {
        Transform at = Point.points[slot]!.transform;
        Vector3 f = at.forward, r = at.right;
        f.Y = 0f;
        r.Y = 0f;
        f = Vector3.Normalize(f);
        r = Vector3.Normalize(r);
        transform.SetPositionAndRotation(at.position + r, Quaternion.LookRotation(f, Vector3.UnitY));
        t = 0f;
        pointnum = slot == Point.points.Length - 1 ? -1 : slot;
        Advance();
        SetNewLine();
        float chord = Vector3.Distance(startpos, endpos);
        if (chord < 1e-3f) return;
        t = MathF.Min(1f, RestartLead / chord);
        Vector3 ahead = GetTargetPos(MathF.Min(1f, t + 0.01f));
        transform.position = GetTargetPos(t);
        if ((ahead - transform.position).LengthSquared() > 1e-10f) transform.LookAt(ahead);
    }

    /// <summary>Builds the curve to the next waypoint, skipping waypoints it cannot curve to.</summary>
    public void SetNewLine()
    {
        target ??= new GameObject("target");
        // A bounded search: a ring of skipped waypoints must never hang the frame.
        for (int tries = 0; tries < Point.points.Length + 1; tries++)
        {
            if (next is null) return;
            Transform n = next.transform;
            startpos = transform.position;
            Vector3 p = n.position, r = Vector3.Normalize(n.right);
            target.transform.SetPositionAndRotation(p + r, n.rotation);
            endpos = p + r;
            control = GetControlPos(transform, target.transform);

            Vector3 tf = target.transform.forward;
            float d = Vector3.Dot(transform.forward, tf);
            float s = (1f - d * d) * Vector3.Dot(transform.right, tf);
            if (s < -0.3f || s > 0.3f)
            {
                linediff = s < -0.3f ? -2f : 2f;
                target.transform.position = endpos + r * linediff;
                endpos = target.transform.position;
                control = GetControlPos(transform, target.transform);
            }
            else
            {
                linediff = 0f;
            }

            Vector3 mf = transform.forward, nf = n.forward;
            if ((mf - nf).LengthSquared() < ParallelTolerance || (mf + nf).LengthSquared() < ParallelTolerance)
            {
                // Parallel headings give no crossing: face the end point and run straight to it. Crossing lines
                // built from there would meet right at the marker on a straight road (the end point lies on the
                // marker's own line), a hair behind or far ahead by rounding; the curve test would throw the
                // curve out and the marker would skip the whole straight, leading the car across the next bend.
                transform.LookAt(endpos);
                control = (transform.position + endpos) * 0.5f;
            }

            bool behind = Vector3.Dot(transform.forward, control - transform.position) < 0f;
            bool beyond = Vector3.Dot(nf, control - endpos) > 0f;
            if (!behind && !beyond && !float.IsNaN(control.X))
            {
                t = 0f;
                return;
            }
            transform.position = p + nf * 0.1f;
            Advance();
        }
    }

    /// <summary>The curve point at parameter <paramref name="u"/> (0 start, 1 end).</summary>
    public Vector3 GetTargetPos(float u)
    {
        float a = (1f - u) * (1f - u), b = 2f * (1f - u) * u, c = u * u;
        return new Vector3(
            a * startpos.X + b * control.X + c * endpos.X,
            startpos.Y + (endpos.Y - startpos.Y) * u,
            a * startpos.Z + b * control.Z + c * endpos.Z);
    }

    /// <summary>Where the start's heading line meets the end's in plan, at the mean height of the two.</summary>
    public Vector3 GetControlPos(Transform start, Transform end)
    {
        Vector3 ps = start.position, pe = end.position;
        Vector3 fs = start.forward, fe = end.forward;
        fs.Y = 0f;
        fe.Y = 0f;
        float k = Vector3.Cross(fe, pe - ps).Y / Vector3.Cross(fe, fs).Y;
        Vector3 c = ps + fs * k;
        c.Y = (ps.Y + pe.Y) * 0.5f;
        return c;
    }

    protected override void Update()
    {
        Vector3 a = GetTargetPos(t);
        if (ac?.cm is null || next is null) return;
        float carSpeed = ac.cm.speed;
        speed = carSpeed;
        float dt = Time.deltaTime;
        float gap = Vector3.DistanceSquared(transform.position, ac.cm.transform.position);
        if (gap < 9f) speed = 2f * carSpeed;
        else if (gap > 100f) speed = 0f;

        while (Vector3.Distance(transform.position, a) < carSpeed * dt)
        {
            t += 0.01f;
            a = GetTargetPos(t);
            if (t > 1f)
            {
                t = 1f;
                a = GetTargetPos(1f);
                break;
            }
        }
        if ((a - transform.position).LengthSquared() > 1e-10f) transform.LookAt(a);
        transform.position += transform.forward * (speed * dt);

        Vector3 nf = next.transform.forward;
        if (Vector3.Dot(transform.forward, endpos - transform.position) < 0.5f && Vector3.Dot(nf, transform.position - endpos) > 0f)
        {
            Advance();
            SetNewLine();
        }
    }

    private void Advance()
    {
        pointnum += 1;
        next = Point.points[pointnum];
        if (pointnum == Point.points.Length - 1) pointnum = -1;
    }
}
