/*
 * Assembles a synthetic car in code, so that tests of TuneSetter can run without loading a scene.
 * Build wires bodies, wheels, rim designs and optional Carmain inside a template, instantiates it
 * and returns the root with its two main components. The caller still has to run a host frame
 * before the stored look shows. The PaintOf, GlowOf and RimOf helpers then read the materials back
 * by the same slot order that Build used.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Tests.Vehicle.Setup;

/// <summary>A small car for the setup tests: two bodies with their painted parts, four wheels, three wheel
/// designs and the controller's lamps, built as a template so everything is wired before it wakes.</summary>
public sealed class SetupRig
{
    public static readonly Color Factory = new(0.2f, 0.4f, 0.6f);
    /// <summary>
    /// A glow that is not black, so a test can tell a lit part from one whose glow was switched
    /// off.
    /// </summary>
    public static readonly Color Glow = new(0.3f, 0.3f, 0.1f);

    public required GameObject Root { get; init; }
    public required Carmain Car { get; init; }
    public required TuneSetter Tune { get; init; }

    public static SetupRig Build(bool bodytune = true, bool garage = false, bool withCar = true, float maxs = 40f)
    {
        GameObject root = new Template("rig", () =>
        {
            var r = new GameObject("rig");
            var tune = r.AddComponent<TuneSetter>();
            var parts = new List<ChangeColor>();
            GameObject Body(string name, float y)
            {
                var body = new GameObject(name, r.transform);
                body.transform.localPosition = new Vector3(0f, y, 0f);
                var paint = new Material { name = "paint", color = Factory };
                paint.SetColor("_EmissionColor", Glow);
                body.AddComponent<MeshRenderer>().materials = new[] { paint, new Material { name = "glass" } };
                var cc = body.AddComponent<ChangeColor>();
                cc.garage = garage;
                // Parts are listed in build order: 0 is the normal body, 1 the tuned one. With
                // bodytune false there is no part 1, so PaintOf(1) and GlowOf(1) need a rig with a
                // tuned body.
                parts.Add(cc);
                return body;
            }
            tune.nomal = Body("nomal", 0.1f);
            tune.tuned = bodytune ? Body("tuned", 0.12f) : null;
            // The tuned body starts hidden, so finding it active later means the record switched
            // it on.
            tune.tuned?.SetActive(false);
            tune.wheel = Enumerable.Range(0, 4).Select(i =>
            {
                var w = new GameObject("wheel" + i, r.transform);
                // Even wheels stand at X 0.8 and odd ones at -0.8, and the first two are at Z 1.3:
                // wheel 0 is at (0.8, 0.3, 1.3), wheel 3 at (-0.8, 0.3, -1.2).
                w.transform.localPosition = new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0.3f, i < 2 ? 1.3f : -1.2f);
                // The rim sits in slot 1, where RimOf reads it. It shares its name with design 0,
                // so "rim0" can mean either the built wheels or that design.
                w.AddComponent<MeshRenderer>().materials = new[] { new Material { name = "tyre" }, new Material { name = "rim0" } };
                return (GameObject?)w;
            }).ToArray();
            tune.material = new[] { new Material { name = "rim0" }, new Material { name = "rim1" }, new Material { name = "rim2" } };
            tune.changecolor = parts.ToArray();
            tune.bodytune = bodytune;
            tune.garage = garage;
            tune.pmaxs = 2f;
            // The fraction is deliberate input for the whole-number slip of 2: adding 1.8 is
            // expected to give 3.
            tune.pslip = 1.8f;
            tune.pstr = 0.05f;
            tune.turbo = true;
            if (withCar)
            {
                var cm = r.AddComponent<Carmain>();
                cm.maxs = maxs;
                cm.str = 0.3f;
                cm.slip = 2;
                cm.tlight = new GameObject("tlight", r.transform);
                cm.tlight.transform.localPosition = new Vector3(0f, 0.5f, -2f);
                cm.light1 = new GameObject("light1", r.transform);
                cm.light2 = new GameObject("light2", r.transform);
                tune.cm = cm;
            }
            return r;
        }).Instantiate();
        return new SetupRig { Root = root, Car = root.GetComponent<Carmain>()!, Tune = root.GetComponent<TuneSetter>()! };
    }

    public Color PaintOf(int part) => Tune.changecolor[part].rd!.materials[0].color;

    public Color GlowOf(int part) => Tune.changecolor[part].rd!.materials[0].GetColor("_EmissionColor");

    public string RimOf(int wheel) => Tune.wheel[wheel]!.GetComponent<MeshRenderer>()!.materials[1].name;
}
