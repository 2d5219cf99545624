/*
 * Checks lane rings and headings, two-way walkway links, animator damping and the locomotion
 * driver, each on a tiny network or a lone animator built inside the test.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Traffic;

public class TrafficPackageTests
{
    [Fact]
    public void LanePointsWithinARingLeaveOutDeadEndsAndHeadAlongTheirLane()
    {
        var lanes = new LaneNetwork();
        int a = lanes.Add(new Vector3(0f, 0f, 0f)), b = lanes.Add(new Vector3(0f, 0f, 50f)), c = lanes.Add(new Vector3(50f, 0f, 50f));
        lanes.Link(a, b);
        lanes.Link(b, c);
        var found = new List<int>();
        // From the origin b lies at 50 and c at about 70.7, so c is inside the ring of 40 to 100
        // and only its missing onward link leaves it out.
        lanes.Within(Vector3.Zero, 40f, 100f, found);

        Assert.Equal([b], found); // c is a dead end, a too near
        Assert.Equal(Vector3.UnitZ, lanes.Heading(a));
        Assert.Equal(Vector3.UnitX, lanes.Heading(c)); // a dead end keeps the heading it was reached with
        Assert.Throws<ArgumentException>(() => lanes.Link(a, a));
    }

    [Fact]
    public void WalkwayLinksRunBothWaysAndCrossingsAreMarked()
    {
        var walkways = new WalkwayNetwork();
        int a = walkways.Add(Vector3.Zero), b = walkways.Add(new Vector3(20f, 0f, 0f));
        walkways.Link(a, b, crossing: true);
        // Linking the pair again in reverse, without the crossing flag, must neither add a second
        // link nor clear the mark.
        walkways.Link(b, a);

        Assert.Single(walkways.Links(a));
        Assert.True(walkways.IsCrossing(b, a));
        Assert.Equal(b, walkways.Nearest(new Vector3(18f, 0f, 3f)));
    }

    /// <summary>
    /// The share covered is 1 − e^(−dt/damp): equal times give 1 − e^−1 = 0.632, and five damp
    /// times give 0.993. A zero damp time jumps straight to the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.25f, 0.25f, 0.632f)]
    [InlineData(0.1f, 0.5f, 0.993f)]
    public void DampedParametersMoveMostOfTheWayWithinTheirDampTime(float damp, float dt, float reached)
    {
        _ = new GameEngine();
        Animator animator = new GameObject("Walker").AddComponent<Animator>();
        animator.SetFloat("Speed", 1f, damp, dt);
        Assert.Equal(reached, animator.GetFloat("Speed"), 3);
    }

    [Fact]
    public void TheLocomotionDriverSetsSpeedDirectionAndTheTurnInRadians()
    {
        _ = new GameEngine();
        Animator animator = new GameObject("Walker").AddComponent<Animator>();
        // Zero damp times let a single 0.02 s step reach the targets.
        var driver = new LocomotionDriver(animator) { SpeedDampTime = 0f, DirectionDampTime = 0f };
        driver.Do(5.5f, -6f, 0.02f);

        Assert.Equal(5.5f, animator.GetFloat("Speed"));
        Assert.Equal(-6f, animator.GetFloat("Direction"));
        Assert.Equal(-6f * Mathf.Deg2Rad, animator.GetFloat("AngularSpeed"), 5);
    }
}
