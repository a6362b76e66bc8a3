/*
 * Tests the placement arithmetic of Transform: Euler angles, world and local values under a
 * parent, and reparenting. Angles are compared around the circle by AssertAngles where one reading
 * is expected, and as rotations by AssertSameRotation where several readings are equally right.
 * Objects are created without naming a runtime, so the constructor resets the current one first.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TransformTests
{
    private const float AngleTolerance = 1e-3f;

    public TransformTests() => EngineRuntime.Reset();

    /// <summary>
    /// X reads back unchanged only from 0 up to 90 or from 270 up to 360, so the cases stay inside
    /// those ranges and some come close to their ends, such as 89.5 and 270.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(300f, 200f, 100f)]
    [InlineData(275f, 10f, 350f)]
    [InlineData(89.5f, 30f, 40f)]
    [InlineData(270.5f, 300f, 15f)]
    [InlineData(0f, 359.9f, 0.1f)]
    public void EulerAnglesReadBackAsTheyWereSet(float x, float y, float z)
    {
        var transform = new SceneObject().Transform;

        transform.LocalEulerAngles = new Vector3(x, y, z);

        AssertAngles(new Vector3(x, y, z), transform.LocalEulerAngles);
    }

    /// <summary>
    /// Whole turns drop out, so -30 reads as 330 and 400 as 40. An X of 120 lies past the quarter
    /// turn and reads as 180 - 120 = 60, with Y and Z each turned by 180 to give the same rotation.
    /// </summary>
    [Theory]
    [InlineData(-30f, 400f, 720f, 330f, 40f, 0f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    public void EulerAnglesOutsideTheirRangeReadBackAsTheSameRotationInRange(float x, float y, float z, float readX, float readY, float readZ)
    {
        var transform = new SceneObject().Transform;

        transform.LocalEulerAngles = new Vector3(x, y, z);

        AssertAngles(new Vector3(readX, readY, readZ), transform.LocalEulerAngles);
        AssertSameRotation(transform.LocalRotation, RotationOf(new Vector3(readX, readY, readZ)));
    }

    /// <summary>
    /// With X at a quarter turn, Y and Z turn about the same line, so many pairs of them describe
    /// one rotation. The angles read may therefore differ from those set, and only the rotation is
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(270f, 30f, 40f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90.002f, 10f, 20f)]
    public void AtAQuarterTurnAboutXTheAnglesReadBackAsTheSameRotation(float x, float y, float z)
    {
        var transform = new SceneObject().Transform;
        transform.LocalEulerAngles = new Vector3(x, y, z);

        Vector3 read = transform.LocalEulerAngles;

        AssertSameRotation(transform.LocalRotation, RotationOf(read));
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        var transform = new SceneObject().Transform;

        transform.LocalEulerAngles = new Vector3(0f, 90f, 90f);

        // Z first turns +x to +y, which the turn about y leaves alone; y first would give -z.
        AssertVector(new Vector3(0f, 1f, 0f), transform.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void WorldPositionFollowsTheParentsPositionRotationAndScale()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1f, 0f, 0f);

        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and then
        // moved by the parent's (10, 0, 0).
        AssertVector(new Vector3(10f, 2f, 0f), child.Position);

        child.Position = new Vector3(10f, 4f, 0f);
        // The same steps undone in reverse: subtracting the parent's position leaves (0, 4, 0),
        // turning back gives (4, 0, 0), and halving gives (2, 0, 0).
        AssertVector(new Vector3(2f, 0f, 0f), child.LocalPosition);
    }

    [Fact]
    public void WorldRotationComposesWithTheParents()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);

        child.EulerAngles = new Vector3(0f, 0f, 30f);

        // A world angle of 30 under a parent at 90 needs a local angle of -60, which reads back as
        // 300.
        AssertAngles(new Vector3(0f, 0f, 300f), child.LocalEulerAngles);
        AssertAngles(new Vector3(0f, 0f, 30f), child.EulerAngles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPlacementOrTheLocalOneAsAsked(bool worldPositionStays)
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(100f, 50f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(3f, 4f, 0f);
        child.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        // Read before the reparenting. The child has no parent yet, so both values are (3, 4, 0)
        // here and only differ afterwards.
        Vector3 worldBefore = child.Position;
        Vector3 localBefore = child.LocalPosition;

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
        // A parented object must leave the runtime's list of roots, whichever way it was placed.
        Assert.DoesNotContain(child.SceneObject, EngineRuntime.Current.Roots);
        if (worldPositionStays)
        {
            AssertVector(worldBefore, child.Position);
            AssertAngles(new Vector3(0f, 0f, 10f), child.EulerAngles);
            // The world scale stays at 1 although the parent scales X and Y by 2, so the child's
            // local scale has to make up for it.
            AssertVector(new Vector3(1f, 1f, 1f), child.LossyScale);
        }
        else
        {
            AssertVector(localBefore, child.LocalPosition);
            AssertAngles(new Vector3(0f, 0f, 10f), child.LocalEulerAngles);
        }
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);

        // The child already sits under the parent, so this would close a loop in which neither has
        // a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// Goes through a second transform's own setter, so the angles are combined in the order the
    /// engine uses and no second formula is needed here.
    /// </summary>
    private static Quaternion RotationOf(Vector3 euler)
    {
        var transform = new SceneObject().Transform;
        transform.LocalEulerAngles = euler;
        return transform.LocalRotation;
    }

    /// <summary>
    /// Compares where the three unit axes end up and not the quaternion components, because a
    /// quaternion and its negation stand for the same rotation.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            AssertVector(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), 1e-4f);
        }
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        Assert.True(
            AngleGap(expected.X, actual.X) < AngleTolerance && AngleGap(expected.Y, actual.Y) < AngleTolerance && AngleGap(expected.Z, actual.Z) < AngleTolerance,
            $"Expected angles {expected}, read {actual}.");
        // The gap check alone would accept -30 for 330, so the range is checked separately; 360
        // itself is let through.
        Assert.All([actual.X, actual.Y, actual.Z], angle => Assert.InRange(angle, 0f, 360f));
    }

    /// <summary>
    /// The shorter way round the circle: 359.9 and 0.1 differ by 359.8, which gives a gap of 0.2.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        float gap = MathF.Abs(a - b) % 360f;
        return MathF.Min(gap, 360f - gap);
    }

    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");
}
