using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Scenes.Front;

/// <summary>Turns its object slowly about the vertical, on real time.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 24f;
    public float startAngle = 210f;

    protected override void Update() =>
        transform.localRotation = Quaternion.Euler(0f, startAngle + Time.unscaledTime * degreesPerSecond, 0f);
}
