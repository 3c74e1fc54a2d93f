/*
 * Pins down the rotation conventions of the engine's transforms: +Z is forward, +Y is up, +X is
 * right, angles are in degrees and Euler angles turn about Z, then X, then Y. The first class
 * checks the quaternion helpers alone and then through the transforms of a GameObject and its
 * child. The second checks how a negative parent scale changes a child's position, turn and axes.
 * Results are compared by distance, angle or decimal places, since the sums are done in floats.
 */
using System.Numerics;
using Xunit;

namespace Pelvane.Engine.Tests.Core;

public class RotationConventionTests
{
    /// <summary>
    /// Measures the straight-line distance, so errors on all three axes count together against one
    /// tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PositiveYawTurnsTheNoseRightAndPositivePitchLowersIt()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(90, 0, 0)));
        // A positive roll about forward turns the right side down (clockwise seen from behind the car... from +Z).
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Quaternion.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(350f, 45f, 330f)]
    [InlineData(30f, 200f, 29.9f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesRoundTripInZeroTo360(float x, float y, float z)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        Quaternion back = Quaternion.Euler(e);
        // Compared by angle first, then number by number, because two Euler triples can give one
        // rotation: (30, 200, 29.9) turns the same way as (150, 20, 209.9). The inputs keep X
        // within 90 degrees of zero, and that is the triple that must come back.
        Assert.True(Quaternion.Angle(back, Quaternion.Euler(x, y, z)) < 0.01f, $"{e}");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void EulerComposesZThenXThenY()
    {
        // A quaternion product applies its right-hand factor first, so this turns 15 about Z, then
        // 25 about X, then 40 about Y, while Euler takes the same angles in X, Y, Z order.
        Quaternion composed = Quaternion.AngleAxis(40, Vector3.UnitY) * Quaternion.AngleAxis(25, Vector3.UnitX) * Quaternion.AngleAxis(15, Vector3.UnitZ);
        Assert.True(Quaternion.Angle(composed, Quaternion.Euler(25, 40, 15)) < 0.01f);
    }

    [Fact]
    public void RotateInSelfAndWorldSpace()
    {
        var go = new GameObject("t");
        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        // After the yaw the nose points along +X. A turn about the world X axis would leave it
        // there; the local axis lowers it to about (0.985, -0.174, 0).
        go.transform.Rotate(Vector3.UnitX, 10f); // local right axis: nose down
        Near(new Vector3(MathF.Cos(10 * Mathf.Deg2Rad), -MathF.Sin(10 * Mathf.Deg2Rad), 0), go.transform.forward);
        go.transform.rotation = Quaternion.identity;
        go.transform.Rotate(Vector3.UnitY, 30f, Space.World);
        Assert.Equal(30f, go.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void LookRotationPointsForwardWithUpKept()
    {
        // The direction is not of unit length, and it is level, so up must stay exactly +Y.
        Quaternion q = Quaternion.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void ChildPosesFollowParentsIncludingMirrors()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.position = new Vector3(0, 0, 5);
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        // The yaw takes the child's local (1, 0, 0) to (0, 0, -1), and the parent's (0, 0, 5) is
        // added to that. The child was placed before the parent moved, so its world position must
        // follow the parent's present pose.
        Near(new Vector3(0, 0, 4), child.transform.position);
        parent.transform.localScale = new Vector3(1, -1, 1);
        Assert.True(child.transform.IsMirrored);
        // Setting a world position has to undo the parent's move, turn and mirrored scale to find
        // the local one; reading it back runs the same chain forwards.
        child.transform.position = new Vector3(3, 3, 3);
        Near(new Vector3(3, 3, 3), child.transform.position);
    }
}

public class MirroredHierarchyTests
{
    [Fact]
    public void AChildOfAMirroredParentTurnsTheOtherWayAndKeepsItsPlace()
    {
        var piece = new GameObject("piece");
        piece.transform.SetPositionAndRotation(new Vector3(5, 0, 5), Quaternion.Euler(0, 30, 0));
        var end = new GameObject("End", piece.transform);
        end.transform.localPosition = new Vector3(10, 0, 20);
        end.transform.localRotation = Quaternion.Euler(0, 45, 0);
        Vector3 plainPos = end.transform.position;

        piece.transform.localScale = new Vector3(-1, 1, 1);
        // Position follows the full matrix; the turn is mirrored: 30 - 45 instead of 30 + 45.
        Vector3 local = new(-10, 0, 20);
        Vector3 expected = new Vector3(5, 0, 5) + Vector3.Transform(local, Quaternion.Euler(0, 30, 0));
        Assert.True(Vector3.Distance(expected, end.transform.position) < 1e-3f, $"{end.transform.position} vs {expected}, plain {plainPos}");
        // 30 - 45 is -15, which reads as 345 in the 0 to 360 range.
        Assert.Equal(345f, end.transform.eulerAngles.Y, 2);
        // The drawn forward (from the matrix) agrees with the rotation's forward.
        Matrix4x4 m = end.transform.localToWorldMatrix;
        // With row vectors the third row of the matrix is where local +Z ends up; normalising
        // takes out any scale.
        Vector3 drawnForward = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        Assert.True(Vector3.Distance(drawnForward, end.transform.forward) < 1e-4f);
        // Setting the world rotation back goes through the same mirror.
        end.transform.rotation = Quaternion.Euler(0, 100, 0);
        // Under the mirror the parent's 30 less the local yaw gives the world yaw, so the local
        // yaw has to become -70 for 100 to be read back.
        Assert.Equal(100f, end.transform.eulerAngles.Y, 2);
        Assert.Equal(new Vector3(-1, 1, 1), end.transform.worldSigns);
    }
}
