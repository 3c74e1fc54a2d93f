using System.Globalization;
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

// The class keeps the all-lower-case name the stage tools know it by.
#pragma warning disable CS8981

namespace Pelvane.Vehicle;

/// <summary>Stage-making tool: shows the car's position, keeps a direction marker above it, switches two views.</summary>
public sealed class toolcamera : Behaviour
{
    public GameObject? c1, c2;
    public GameObject? dir;
    public Transform? car;
    public Text? postext;
    public bool s;

    protected override void Awake() => car = c1?.transform;

    protected override void Update()
    {
        if (car is null) return;
        Vector3 p = car.position;
        if (postext is not null)
            postext.text = "x: " + Num(p.X) + "\ny: " + Num(p.Y) + "\nz: " + Num(p.Z);
        if (dir is not null)
        {
            dir.transform.eulerAngles = Vector3.Zero;
            dir.transform.position = p + new Vector3(0f, 1f, 0f);
        }
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void ChangeC()
    {
        if (s)
        {
            c2?.SetActive(true);
            c1?.SetActive(false);
            s = false;
        }
        else
        {
            c1?.SetActive(true);
            c2?.SetActive(false);
            s = true;
        }
    }
}
