using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// A camera to fly over a course with: W/S (or the up and down arrows) fly forward and back along the view,
/// A/D (or left and right) turn, Q/E sink and climb, Shift goes four times faster, and dragging with the mouse
/// looks around. Runs on unscaled time, so it flies while the game is paused too.
/// </summary>
public sealed class FlyCamera : Behaviour
{
    public float speed = 30f;
    public float turnSpeed = 70f;
    public float lookSensitivity = 0.2f;
    public float yaw;
    public float pitch = 20f;

    private Vector2 _lastMouse;
    private bool _dragging;

    protected override void Awake()
    {
        Vector3 e = transform.eulerAngles;
        yaw = e.Y;
        pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        float v = speed * (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? 4f : 1f);
        float ahead = Axis(KeyCode.W, KeyCode.UpArrow) - Axis(KeyCode.S, KeyCode.DownArrow);
        float turn = Axis(KeyCode.D, KeyCode.RightArrow) - Axis(KeyCode.A, KeyCode.LeftArrow);
        float climb = Axis(KeyCode.E, KeyCode.PageUp) - Axis(KeyCode.Q, KeyCode.PageDown);
        yaw += turn * turnSpeed * dt;

        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool held = (Input.GetMouseButton(0) || Input.GetMouseButton(1)) && (_dragging || !UiSystem.PointerOverUi);
        if (held && _dragging)
        {
            Vector2 d = mouse - _lastMouse;
            yaw += d.X * lookSensitivity;
            pitch = Math.Clamp(pitch - d.Y * lookSensitivity, -85f, 85f);
        }
        _dragging = held;
        _lastMouse = mouse;

        transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
        transform.position += (transform.forward * ahead + Vector3.UnitY * climb) * (v * dt);
    }

    private static float Axis(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
