using System.Numerics;
using Pelvane.Courses.Stages;
using Pelvane.Engine;

namespace Pelvane.Scenes.Parts;

/// <summary>A camera straight above the stage's course, showing all of it, placed each time it is switched on.</summary>
public sealed class MapView : Behaviour
{
    /// <summary>Space around the course, metres.</summary>
    public float margin = 220f;

    protected override void OnEnable()
    {
        UserStage? stage = FindObjectOfType<UserStage>();
        Camera? cam = GetComponent<Camera>();
        if (stage is null || cam is null || stage.roadnum == 0) return;
        Bounds b = stage.courseBounds;
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        float half = MathF.Max(b.extents.Z, b.extents.X / aspect) + margin;
        cam.orthographic = true;
        cam.orthographicSize = half;
        // Low above the highest point: the haze of the air thickens with distance from the camera.
        cam.farClipPlane = b.size.Y + 600f;
        transform.SetPositionAndRotation(new Vector3(b.center.X, b.max.Y + 150f, b.center.Z), Quaternion.Euler(90f, 0f, 0f));
    }
}
