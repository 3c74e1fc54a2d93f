using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Multiplayer;

/// <summary>
/// The spinner shown while connecting: the object turns about its z axis and carries its spark emitter out to
/// <see cref="radius"/>, so the sparks it leaves behind draw a turning ring.
/// </summary>
public sealed class LoaderAnime : Behaviour
{
    /// <summary>Degrees a second about the z axis.</summary>
    public float speed = 180f;

    /// <summary>How far from the centre the sparks circle.</summary>
    public float radius = 1f;

    /// <summary>The spark effect, a child of this object.</summary>
    public GameObject? particles;

    private Vector3 _targetOffset;
    private bool _isAnimating;

    public bool IsAnimating => _isAnimating;

    public void StartLoaderAnimation()
    {
        _isAnimating = true;
        particles?.SetActive(true);
        _targetOffset = new Vector3(radius, 0f, 0f);
    }

    public void StopLoaderAnimation()
    {
        _isAnimating = false;
        particles?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_isAnimating) return;
        float dt = Time.deltaTime;
        transform.Rotate(0f, 0f, speed * dt);
        if (particles)
        {
            Transform p = particles!.transform;
            p.localPosition = MoveTowards(p.localPosition, _targetOffset, 0.5f * dt);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length <= step || length < 1e-6f ? to : from + d / length * step;
    }
}
