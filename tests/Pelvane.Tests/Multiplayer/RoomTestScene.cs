using System.Diagnostics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Multiplayer;
using Pelvane.Platform.Realtime;
using Pelvane.Scenes;

namespace Pelvane.Tests.Multiplayer;

/// <summary>
/// A bare room scene and networked cars for the lobby's tests: the scene has the room's keeper and the "Canvas"
/// for name tags; each car is a networked identity, its transform view, its player manager and a lamp that
/// takes the lamp call.
/// </summary>
public static class RoomTestScene
{
    /// <summary>Car numbers that have a networked template here (others fall back to "car 0").</summary>
    public static readonly int[] Cars = [0, 3];

    public sealed class Lamp : Behaviour
    {
        public readonly List<bool> Calls = new();

        [RoomCall] public void LightOnOff(bool off) => Calls.Add(off);
    }

    public static void Register()
    {
        NetworkTemplates.Clear();
        foreach (int n in Cars) NetworkTemplates.Register("car " + n, () => Car("car " + n));
        SceneManager.Register(SceneNames.Room, () =>
        {
            Pelvane.Scenes.Parts.MainCamera.Add(new GameObject("Main Camera"), 50f);
            Ui.Canvas(PlayerUI.CanvasName);
            var keeper = new GameObject("GameManager");
            keeper.transform.position = new System.Numerics.Vector3(2f, 1f, 30f);
            keeper.AddComponent<GameManager>().playerPrefab = "car";
        });
    }

    private static GameObject Car(string name)
    {
        var car = new GameObject(name);
        car.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1.8f, 1.2f, 4f);
        car.AddComponent<Rigidbody>().useGravity = false;
        car.AddComponent<NetworkView>();
        car.AddComponent<NetworkTransformView>();
        car.AddComponent<PlayerManager>();
        car.AddComponent<Lamp>();
        return car;
    }

    /// <summary>Steps frames in real time (network answers take real time) until the condition holds.</summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, float seconds = 15f, Action? alongside = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            alongside?.Invoke();
            if (condition()) return true;
            host.Frame();
            Thread.Sleep(2);
        }
        alongside?.Invoke();
        return condition();
    }
}
