using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>Makes the chase camera follow the object that carries this component, from when it is switched on.</summary>
public sealed class SmcamSel : Behaviour
{
    public SmoothFollow? smf;

    protected override void OnEnable()
    {
        if (smf is not null) smf.target = transform;
    }
}
