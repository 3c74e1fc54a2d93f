using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Front;

/// <summary>Breathes a text's opacity, on real time: the "press to start" line.</summary>
public sealed class Pulse : Behaviour
{
    public Text? target;

    protected override void Update()
    {
        if (target is null) return;
        Color c = target.color;
        c.a = 0.55f + 0.45f * MathF.Sin(Time.unscaledTime * 3f);
        target.color = c;
    }
}
