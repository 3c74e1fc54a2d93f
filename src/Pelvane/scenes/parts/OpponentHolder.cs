/*
 * Defers building to a template function that makes one car per roster entry and lists them on the
 * holder's AutocarList.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Parts;

/// <summary>The opponent holder of a VS race: every opponent car, inactive, at the opponent's start.</summary>
public static class OpponentHolder
{
    public static Template At(Vector3 at, Quaternion facing) => new("vscars", () =>
    {
        var holder = new GameObject("vscars");
        var list = holder.AddComponent<AutocarList>();
        // Slot k matches CarRoster.Opponents[k], so a roster index also picks the car.
        list.acar = new GameObject?[CarRoster.Opponents.Length];
        for (int k = 0; k < CarRoster.Opponents.Length; k++)
        {
            GameObject rival = CarTemplate.Opponent(CarRoster.Opponents[k]).Instantiate(at, facing, holder.transform);
            // The cars share one pose and would overlap if left active.
            rival.SetActive(false);
            list.acar[k] = rival;
        }
        return holder;
    });
}
