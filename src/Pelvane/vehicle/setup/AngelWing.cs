/*
 * Two repeating timers share the phase s: GetWing starts OpenStep, CloseWing starts CloseStep, and
 * each cancels the other's timer first so that only one of them moves s. Update flaps on its own
 * clock t, setting the wings' Y angle and keeping X, while OpenStep sets X and keeps Y, so the two
 * motions combine. Start records the field of view that zooming is added to.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// A pair of wings on a car that open (growing from nothing to 1.4 and spreading), flap while they are out, and
/// close again; opening and closing can zoom the main camera with them.
/// </summary>
public sealed class AngelWing : Behaviour
{
    private const float HalfPi = 1.57f;
    public const float OpenStepSeconds = 0.01f;
    public const float CloseStepSeconds = 0.02f;

    public GameObject? left, right;
    public ParticleSystem? particle;
    public float t;
    public float s;
    public bool isOpen;
    public bool isFOVEffect;
    public float fov;

    protected override void Start()
    {
        transform.localScale = Vector3.Zero;
        isOpen = false;
        t = 0f;
        s = 0f;
        fov = Camera.main?.fieldOfView ?? 60f;
        isFOVEffect = false;
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        // Swings between 0 and 20 degrees, one beat in about 3.14 seconds; the left wing takes the
        // negative, as a mirror image.
        float flap = 10f * MathF.Sin(2f * t) + 10f;
        if (right is not null) right.transform.localEulerAngles = new Vector3(right.transform.localEulerAngles.X, flap, 0f);
        if (left is not null) left.transform.localEulerAngles = new Vector3(left.transform.localEulerAngles.X, -flap, 0f);
    }

    /// <summary>
    /// The parameter hides the field fov: here it switches zooming on or off, while the steps read
    /// the field's angle.
    /// </summary>
    public void GetWing(bool fov)
    {
        if (isOpen) return;
        isOpen = true;
        isFOVEffect = fov;
        s = -HalfPi;
        CancelInvoke(nameof(CloseStep));
        InvokeRepeating(nameof(OpenStep), 0f, OpenStepSeconds);
        Invoke(nameof(StartParticle), 0.15f);
    }

    public void OpenStep()
    {
        // From -1.57 the 32nd step runs at about 1.53; the next call finds 1.63 and stops the
        // timer.
        if (s > HalfPi)
        {
            CancelInvoke(nameof(OpenStep));
            return;
        }
        Zoom(fov + 5f * (s + HalfPi));
        // As b grows from 0 to about 1.4, the right wing's tilt goes from 41 to about -1 degrees.
        float b = 0.7f * (MathF.Sin(s) + 1f);
        transform.localScale = new Vector3(b, b, b);
        if (right is not null) right.transform.localEulerAngles = new Vector3(41f - 30f * b, right.transform.localEulerAngles.Y, 0f);
        if (left is not null) left.transform.localEulerAngles = new Vector3(30f * b - 41f, left.transform.localEulerAngles.Y, 0f);
        s += 0.1f;
    }

    public void CloseWing(bool fov)
    {
        isOpen = false;
        isFOVEffect = fov;
        t = 0f;
        CancelInvoke(nameof(OpenStep));
        InvokeRepeating(nameof(CloseStep), 0f, CloseStepSeconds);
    }

    public void CloseStep()
    {
        s -= 0.1f;
        // Clamping to 0 makes the last scale exactly zero. Closing while s is still negative,
        // early in the opening, ends on the first step.
        if (s < 0f)
        {
            s = 0f;
            CancelInvoke(nameof(CloseStep));
            Zoom(fov);
        }
        Zoom(fov + 5f * s);
        float b = 0.7f * MathF.Sin(s);
        transform.localScale = new Vector3(b, b, b);
    }

    public bool IsOpen() => isOpen;

    public void StartParticle() => particle?.Play();

    private void Zoom(float value)
    {
        if (!isFOVEffect) return;
        if (Camera.main is { } cam) cam.fieldOfView = value;
    }
}
