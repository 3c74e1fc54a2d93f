namespace Pelvane.Engine;

/// <summary>How an added force or torque acts: over the step and by mass (Force), over the step ignoring mass
/// (Acceleration), at once by mass (Impulse), or at once ignoring mass (VelocityChange).</summary>
public enum ForceMode
{
    Force,
    Acceleration,
    Impulse,
    VelocityChange,
}
