using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Vehicle;

/// <summary>A second speed read-out: the car's speed × 5, without a unit.</summary>
public sealed class Speedmeter : Behaviour
{
    public Carmain? cm;
    public Text? meter;

    protected override void Update()
    {
        if (cm is not null && meter is not null) meter.text = ((int)(cm.speed * 5f)).ToString();
    }
}
