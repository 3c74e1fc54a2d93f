using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// Keeps the plate holder on the body that is shown: at the normal or the tuned body's plate place, raised and
/// lowered with the ride height as the body is.
/// </summary>
[ExecutionOrder(40)]
public sealed class PlateMount : Behaviour
{
    public TuneSetter? ts;
    public Vector3 normalPlace, tunedPlace;

    protected override void LateUpdate()
    {
        if (ts is null) return;
        Vector3 at = ts.tunedMode && ts.tuned is not null
            ? tunedPlace + ts.tuned.transform.localPosition - ts.tunbasePos
            : normalPlace + (ts.nomal is not null ? ts.nomal.transform.localPosition - ts.nombasePos : Vector3.Zero);
        if (transform.localPosition != at) transform.localPosition = at;
    }
}
