using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Scenes.Garage;

/// <summary>Slides the camera sideways while a panel covers the right of the screen, so the car stays in sight beside it.</summary>
public sealed class StandFraming : Behaviour
{
    public GameObject?[] panels = Array.Empty<GameObject?>();
    public Vector3 home;

    /// <summary>How far the camera moves to the right while a panel is shown, metres.</summary>
    public float aside = 1.8f;

    private float _offset;

    protected override void Start() => home = transform.position;

    protected override void Update()
    {
        bool covered = panels.Any(p => p is not null && p.activeSelf);
        _offset = Mathf.MoveTowards(_offset, covered ? aside : 0f, 6f * Time.unscaledDeltaTime);
        transform.position = home + new Vector3(_offset, 0f, 0f);
    }
}
