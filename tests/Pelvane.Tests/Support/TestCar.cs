/*
 * Assembles a drivable car from plain engine objects, so a test can choose the numbers that go
 * into its motion. Build describes the car inside a Template, instantiates it and hands back the
 * Carmain on the new root, which callers then drive directly. Gravity belongs to the physics world
 * and is left alone here, so a test that wants the car to float clears it itself, as
 * AndroidCtrlTests does.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Vehicle;

namespace Pelvane.Tests.Support;

/// <summary>A bare car for exact driving tests: a box on a rigid body with the controller's references and
/// sounds, floating with no gravity and no drag unless a test asks for them.</summary>
public static class TestCar
{
    /// <summary>
    /// 4800 samples at 48000 a second make a tenth of a second of sound, built once and shared by
    /// the cars.
    /// </summary>
    public static AudioClip Tone { get; } = AudioClip.Create("tone", Enumerable.Range(0, 4800).Select(i => MathF.Sin(i * 0.05f) * 0.2f).ToArray(), 1, 48000);

    public static Carmain Build(Vector3 at, float maxs = 40f, float b = 0.1f, float str = 0.3f, int slip = 2, bool auto = false, bool lightsOn = true, bool turbo = false)
    {
        // Built as a template so every reference is wired before the components wake.
        return new Template("car", () =>
        {
            var root = new GameObject("car");
            root.transform.position = at;
            var rb = root.AddComponent<Rigidbody>();
            rb.drag = 0f;
            rb.angularDrag = 0f;
            root.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.6f, 4f);
            // The 90 degree pitch turns this child's forward axis straight down. At 0.35 below the
            // origin it sits 0.05 under the box's lower face, which is at 0.3.
            var ur = new GameObject("ur", root.transform);
            ur.transform.localPosition = new Vector3(0, -0.35f, 0);
            ur.transform.localRotation = Quaternion.Euler(90, 0, 0);
            var ftl = new GameObject("ftl", root.transform);
            var ftr = new GameObject("ftr", root.transform);
            var tlight = new GameObject("tlight", root.transform);
            var light1 = new GameObject("light1", root.transform);
            var light2 = new GameObject("light2", root.transform);
            light1.SetActive(lightsOn);
            light2.SetActive(lightsOn);
            var squealImage = new GameObject("gya");
            squealImage.AddComponent<RectTransform>();
            squealImage.AddComponent<Image>();
            var speed = new GameObject("speed");
            speed.AddComponent<RectTransform>();
            var speedText = speed.AddComponent<Text>();
            var effect = new GameObject("efcmr");
            // The sources stay silent until something plays them, so a test can read isPlaying as
            // the car's own doing.
            foreach (int _ in Enumerable.Range(0, 3))
            {
                var s = root.AddComponent<AudioSource>();
                s.clip = Tone;
                s.loop = true;
                s.playOnAwake = false;
            }
            var cm = root.AddComponent<Carmain>();
            cm.maxs = maxs;
            cm.b = b;
            cm.str = str;
            cm.slip = slip;
            cm.auto = auto;
            cm.turbo = turbo;
            cm.ur = ur.transform;
            cm.ftl = ftl;
            cm.ftr = ftr;
            cm.tlight = tlight;
            cm.light1 = light1;
            cm.light2 = light2;
            cm.gyaobj = squealImage;
            cm.speedText = speedText;
            cm.efcmr = effect;
            return root;
        }).Instantiate().GetComponent<Carmain>()!;
    }
}
