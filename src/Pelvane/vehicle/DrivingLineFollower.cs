using System.Numerics;
using Pelvane.Courses.Roads;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The driving-line follower, a scripted driver for demos and benchmarks on a course with a driving line but no
/// waypoints (the test course): steers toward a point ahead on the course's driving line
/// and picks throttle, coasting or brake from how tight the line gets ahead. Sends the same commands as the
/// player's input, once per physics step after the car's own step.
/// </summary>
public sealed class DrivingLineFollower : Behaviour
{
    public Carmain? car;
    public RoadGuide? guide;

    /// <summary>Sideways grip the driver plans with, m/s².</summary>
    public float grip = 9f;

    /// <summary>Heading error (degrees) below which the wheels stay straight.</summary>
    public float deadBand = 3f;

    private int _index;
    private int _stuckSteps;
    private int _reverseSteps;

    /// <summary>Where the car was at the start of the current two-second window, and the steps into it: a car
    /// rocking against a wall never stands still long enough to count as stopped, but it makes no ground.</summary>
    private Vector3 _windowStart;
    private int _windowSteps;

    private const int WindowLength = 100;
    private const float WindowGround = 2f;

    public int Index => _index;

    protected override void FixedUpdate()
    {
        if (car is null || guide is null || guide.Points.Count < 3) return;
        Transform t = car.transform;
        Vector3 pos = t.position;
        _index = guide.Nearest(pos, _index);
        float speed = car.speed;

        // Backing out after getting stuck against something.
        if (_reverseSteps > 0)
        {
            _reverseSteps--;
            car.TR(-SteerSign(pos, t, 6f));
            car.back = -1;
            car.Back();
            return;
        }

        float look = 6f + speed * 0.45f;
        float error = HeadingError(pos, t, look);
        if (MathF.Abs(error) > deadBand) car.TR(Math.Clamp(error / 20f, -1f, 1f));
        else car.AndrC();

        float radius = guide.TightestRadius(_index, 15f + speed * 1.6f);
        float safe = MathF.Sqrt(grip * radius) + 2f;
        if (speed > safe + 3f)
        {
            car.back = -1;
            car.Back();
        }
        else if (speed < safe)
        {
            car.Run();
        }
        else
        {
            car.N();
        }

        // A car that pushes but does not move is stuck: reverse for a second.
        _stuckSteps = speed < 1f ? _stuckSteps + 1 : 0;
        bool noGround = false;
        if (_windowSteps == 0) _windowStart = pos;
        if (++_windowSteps >= WindowLength)
        {
            Vector3 moved = pos - _windowStart;
            moved.Y = 0f;
            noGround = moved.LengthSquared() < WindowGround * WindowGround;
            _windowSteps = 0;
        }
        if (_stuckSteps > 100 || noGround)
        {
            _stuckSteps = 0;
            _windowSteps = 0;
            _reverseSteps = 60;
        }
    }

    private float HeadingError(Vector3 pos, Transform t, float look)
    {
        Vector3 target = guide!.Ahead(_index, look);
        Vector3 to = target - pos;
        to.Y = 0f;
        Vector3 f = t.forward;
        f.Y = 0f;
        if (to.LengthSquared() < 1e-4f || f.LengthSquared() < 1e-4f) return 0f;
        float a = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg, b = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        return Mathf.DeltaAngle(b, a);
    }

    private float SteerSign(Vector3 pos, Transform t, float look) => MathF.Sign(HeadingError(pos, t, look));
}
