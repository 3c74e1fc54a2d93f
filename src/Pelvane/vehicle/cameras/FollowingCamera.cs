using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Vehicle;

/// <summary>
/// An orbit camera around a target: dragging turns it, pinching or the mouse wheel zooms it; for players without a
/// mouse the arrow keys turn it and +/- or Page Up/Page Down zoom it. Everything here reads the frame's input and
/// real frame time, so it turns and zooms while the game is frozen (photo mode).
/// </summary>
public sealed class FollowingCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    public float distance = 4f;
    public float polarAngle = 45f;
    public float azimuthalAngle = 45f;
    public float minDistance = 1f;
    public float maxDistance = 7f;
    public float minPolarAngle = 5f;
    public float maxPolarAngle = 75f;
    public float mouseXSensitivity = 5f;
    public float mouseYSensitivity = 5f;
    public float scrollSensitivity = 5f;
    public Vector2 mousepos;
    public float backDist;
    public float v = 4f;

    /// <summary>Degrees a second the arrow keys turn the orbit.</summary>
    public float keyTurnSpeed = 90f;

    /// <summary>Metres a second the zoom keys move the camera in or out.</summary>
    public float keyZoomSpeed = 3f;

    protected override void LateUpdate()
    {
        if (Input.touchCount >= 2)
        {
            Touch t0 = Input.GetTouch(0), t1 = Input.GetTouch(1);
            if (t1.phase == TouchPhase.Began) backDist = Vector2.Distance(t0.position, t1.position);
            else if (t0.phase == TouchPhase.Moved && t1.phase == TouchPhase.Moved)
            {
                float d = Vector2.Distance(t0.position, t1.position);
                v += (backDist - d) / 1000f;
                if (v > maxDistance) v = maxDistance;
                if (v < minDistance) v = minDistance;
                if (v != 0f) distance = v;
            }
        }
        else if ((Input.GetMouseButton(0) && !UiSystem.PointerOverUi) || Input.touchCount == 1)
        {
            Vector2 p = Input.touchCount == 1 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (mousepos.X != 0f) Turn((p.X - mousepos.X) * 0.1f, (p.Y - mousepos.Y) * 0.1f);
            mousepos = p;
        }
        else
        {
            mousepos = Vector2.Zero;
        }

        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f) distance = Math.Clamp(distance - scrollSensitivity * wheel, minDistance, maxDistance);
        Keys(Time.unscaledDeltaTime);

        Place();
    }

    /// <summary>The keyboard's turn and zoom over <paramref name="seconds"/> of real time.</summary>
    private void Keys(float seconds)
    {
        float across = Held(KeyCode.RightArrow) - Held(KeyCode.LeftArrow);
        float up = Held(KeyCode.UpArrow) - Held(KeyCode.DownArrow);
        // Turn() takes pointer moves in tenths; a key held for a second turns keyTurnSpeed degrees.
        if (across != 0f || up != 0f)
            Turn(-across * keyTurnSpeed * seconds / mouseXSensitivity, up * keyTurnSpeed * seconds / mouseYSensitivity);
        float zoom = Held(KeyCode.Minus) + Held(KeyCode.PageDown) - Held(KeyCode.Equals) - Held(KeyCode.PageUp);
        if (zoom != 0f) distance = Math.Clamp(distance + zoom * keyZoomSpeed * seconds, minDistance, maxDistance);
    }

    private static float Held(KeyCode key) => Input.GetKey(key) ? 1f : 0f;

    /// <summary>Turns the orbit by a pointer move.</summary>
    public void Turn(float x, float y)
    {
        azimuthalAngle = Mathf.Repeat(azimuthalAngle - mouseXSensitivity * x, 360f);
        polarAngle = Math.Clamp(polarAngle + mouseYSensitivity * y, minPolarAngle, maxPolarAngle);
    }

    /// <summary>Puts the camera on its orbit and looks at the target.</summary>
    public void Place()
    {
        if (target is null) return;
        Vector3 p = target.position + offset;
        float theta = polarAngle * 0.017453292f, phi = azimuthalAngle * 0.017453292f;
        transform.position = p + distance * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        transform.LookAt(p);
    }
}
