using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>Shifts a camera sideways at start, more on narrow (portrait) screens, so the subject stays framed.</summary>
public sealed class ColorCamera : Behaviour
{
    protected override void Awake()
    {
        float h = Screen.height, w = Screen.width;
        float shift = (h / w) * (h / w) * 1.5f;
        transform.position += new Vector3(-shift, 0f, 0f);
    }
}
