using System.Numerics;
using Pelvane.Assets;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;

namespace Pelvane.Multiplayer;

/// <summary>
/// Lays coins along the room's pass once its stage text has built it: one over the road every few pieces, each
/// worth 10 coins to the player whose own car drives through it (every client collects its own).
/// </summary>
public sealed class RoomCoins : Behaviour
{
    public UserStage? stage;

    /// <summary>A coin every this many road pieces.</summary>
    public int every = 3;

    /// <summary>Height of a coin's centre over the road.</summary>
    public float height = 0.9f;

    public readonly List<CoinObject> coins = new();

    protected override void Start()
    {
        if (stage is null) return;
        Mesh disc = Primitives.CylinderMesh(20, 0.4f, 0.08f);
        Material gold = Materials.Glow(new Color(1f, 0.78f, 0.2f), new Color(0.6f, 0.4f, 0.05f));
        int n = 0;
        foreach (GameObject piece in stage.placed.ToArray())
        {
            if (piece == null || piece.GetComponentInChildren<MeshCollider>(true) is null) continue;
            if (n++ % every != every - 1) continue;
            Vector3 above = piece.transform.position + Vector3.UnitY * 3f;
            if (!Physics.Raycast(above, -Vector3.UnitY, out RaycastHit hit, 10f)) continue;
            coins.Add(Coin(hit.point + Vector3.UnitY * height, disc, gold));
        }
    }

    private CoinObject Coin(Vector3 at, Mesh disc, Material gold)
    {
        var root = new GameObject("coin", transform) { tag = CoinObject.Tag };
        root.transform.position = at;
        var look = new GameObject("face", root.transform);
        look.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        look.AddComponent<MeshFilter>().sharedMesh = disc;
        var r = look.AddComponent<MeshRenderer>();
        r.sharedMaterial = gold;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.2f;
        var coin = root.AddComponent<CoinObject>();
        var chime = root.AddComponent<AudioSource>();
        chime.clip = SoundBank.Coin;
        chime.playOnAwake = false;
        coin.ads = chime;
        return coin;
    }
}
