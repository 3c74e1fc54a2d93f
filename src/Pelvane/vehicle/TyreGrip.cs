using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The sideways grip of the tyres, which a plain surface friction cannot give: rolling costs little, sliding
/// sideways is resisted hard. Every physics step, after the driver's commands, the car's sideways speed is taken
/// down by up to <see cref="grip"/> m/s² while it is on the ground. Braking shifts the weight forward and the
/// rear lets go, so grip drops while the brake is held and comes back over <see cref="recoverSteps"/> steps; once
/// the car slides past <see cref="slideAngle"/> degrees the tyres hold a little less, so a drift carries on while
/// the throttle is kept in, and the car straightens as soon as the wheel is let go.
/// </summary>
[ExecutionOrder(50)]
public sealed class TyreGrip : Behaviour
{
    public IGrippedCar? car;

    /// <summary>The second player's controller, which drives the car instead of <see cref="car"/> when set.</summary>
    public Double.Carmain_2p? second;

    /// <summary>Largest sideways deceleration the tyres give, m/s².</summary>
    public float grip = 13f;

    /// <summary>Share of the grip left while braking.</summary>
    public float brakingGrip = 0.25f;

    /// <summary>Steps after the brake is released until full grip is back.</summary>
    public int recoverSteps = 60;

    /// <summary>Share of the grip left while sliding at more than <see cref="slideAngle"/>.</summary>
    public float slidingGrip = 0.8f;

    public float slideAngle = 14f;

    /// <summary>The grip factor used in the last step (1 = full grip), for effects and tests.</summary>
    public float lastFactor { get; private set; } = 1f;

    protected override void Awake() => car ??= GetComponent<Carmain>();

    protected override void FixedUpdate()
    {
        // The second player's controller drives the car instead of the road's when it is on.
        IGrippedCar? driver = second is not null && second.enabled ? second : car;
        if (driver is null || !driver.enabled || driver.rb is not { } rb) return;
        if (driver.rl <= 0f || driver.rl > 0.7f) return;
        Vector3 v = rb.velocity;
        Vector3 right = transform.right;
        float side = Vector3.Dot(v, right);
        float factor = 1f;
        if (driver.back == -1 && driver.speed > 5f) factor = brakingGrip;
        else if (driver.sliptime < recoverSteps) factor = Mathf.Lerp(brakingGrip, 1f, (float)driver.sliptime / recoverSteps);
        float forward = Vector3.Dot(v, transform.forward);
        float slide = MathF.Atan2(MathF.Abs(side), MathF.Abs(forward)) * Mathf.Rad2Deg;
        if (slide > slideAngle) factor *= slidingGrip;
        lastFactor = factor;
        float most = grip * factor * Time.fixedDeltaTime;
        float take = Math.Clamp(side, -most, most);
        rb.AddForce(right * -take, ForceMode.VelocityChange);
    }
}
