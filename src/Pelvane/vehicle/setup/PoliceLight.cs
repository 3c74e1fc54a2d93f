using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>The police car's roof lamps: while the head lights are on, the two lamps swap four times a second.</summary>
public sealed class PoliceLight : Behaviour
{
    public const float SwapSeconds = 0.25f;

    /// <summary>The head lights: the lamps flash only while it is shown.</summary>
    public GameObject? flight;
    public GameObject? r, l;
    public bool s;

    protected override void Start()
    {
        s = true;
        InvokeRepeating(nameof(Light), 0f, SwapSeconds);
    }

    public void Light()
    {
        if (flight is null || !flight.activeSelf)
        {
            r?.SetActive(false);
            l?.SetActive(false);
            return;
        }
        r?.SetActive(s);
        l?.SetActive(!s);
        s = !s;
    }
}
