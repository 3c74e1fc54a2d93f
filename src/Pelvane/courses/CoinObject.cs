using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Courses;

/// <summary>A coin lying on a course: it turns about the vertical and pays 10 coins once when collected.</summary>
public sealed class CoinObject : Behaviour
{
    /// <summary>The tag of a coin's trigger volume: a car that enters it collects the coin.</summary>
    public const string Tag = "coin";

    public AudioSource? ads;
    public ParticleSystem? particle;
    public bool d;

    protected override void Start() => d = false;

    protected override void Update()
    {
        transform.eulerAngles += transform.up * (100f * Time.deltaTime);
    }

    public void GetCoin()
    {
        if (d) return;
        d = true;
        ProgressStore.SetInt(StoreKeys.Money, ProgressStore.GetInt(StoreKeys.Money) + 10);
        ads?.Play();
        particle?.Play();
        Destroy(gameObject, 0.2f);
    }
}
