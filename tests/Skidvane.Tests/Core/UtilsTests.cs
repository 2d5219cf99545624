/*
 * Checks the pure helpers in Utils against fixed tables, then the pacing of adverts and the screen
 * rectangle of a UI element. The level tests tie three functions together: LevelGetXP gives a
 * threshold, LevelFromXP reverses it, and LevelToText turns the level into a rank number. An
 * engine is created only where random numbers, configuration or UI objects are involved; the
 * remaining tests are plain calls.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

public class UtilsTests
{
    /// <summary>
    /// The thresholds fit 10000 × level + 500 × level²: level 3 starts at 30000 + 4500 = 34500.
    /// Reaching a threshold exactly is enough, experience below zero counts as level 0, and levels
    /// stop at 11.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(10499.5f, 0, 1)]
    [InlineData(10500f, 1, 2)]
    [InlineData(22000f, 2, 3)]
    [InlineData(34500f, 3, 4)]
    [InlineData(48000f, 4, 5)]
    [InlineData(62500f, 5, 6)]
    [InlineData(78000f, 6, 7)]
    [InlineData(94500f, 7, 8)]
    [InlineData(112000f, 8, 9)]
    [InlineData(130500f, 9, 10)]
    [InlineData(150000f, 10, 11)]
    [InlineData(170500f, 11, 12)]
    [InlineData(500000f, 11, 12)]
    [InlineData(-50f, 0, 1)]
    public void LevelAndRankFollowExperienceAndThresholdsAlreadyCount(float xp, int level, int rank)
    {
        Assert.Equal(level, Utils.LevelFromXP(xp));
        Assert.Equal(rank, Utils.LevelToText(Utils.LevelFromXP(xp)));
    }

    [Fact]
    public void LevelFromExperienceInvertsEveryThreshold()
    {
        for (int level = 0; level <= 11; level++)
        {
            Assert.Equal(level, Utils.LevelFromXP(Utils.LevelGetXP(level)));
            // Half a point below a threshold must still give the level before it, which catches a
            // lookup that rounds up.
            if (level > 0) Assert.Equal(level - 1, Utils.LevelFromXP(Utils.LevelGetXP(level) - 0.5f));
        }
        // LevelGetXP goes one step past the top level: 120000 + 72000 = 192000. It has no inverse,
        // as LevelFromXP stops at 11, so the loop ends there too.
        Assert.Equal(192000, Utils.LevelGetXP(12));
    }

    /// <summary>
    /// The rank is the level plus one, held between 1 and 12, so 40 gives 12 and -3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(40, 12)]
    [InlineData(5, 6)]
    public void RankNumberIsClamped(int level, int rank) => Assert.Equal(rank, Utils.LevelToText(level));

    /// <summary>
    /// Values beyond 180 either way move by 360, so 540 becomes 180. Both 180 and -180 are left as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(45f, 45f)]
    public void Angle180AppliesOneCorrection(float angle, float expected) => Assert.Equal(expected, Utils.Angle180(angle));

    [Fact]
    public void FastDistancesAreManhattanOnTheGroundPlane()
    {
        Assert.Equal(0f, Utils.DistanceFast(new Vector3(1, 0, 2), new Vector3(1, 50, 2)));
        // |1 - (-2)| + |2 - 6| = 3 + 4 = 7; the height difference of 9 is ignored.
        Assert.Equal(7f, Utils.DistanceFast(new Vector3(1, 0, 2), new Vector3(-2, 9, 6)));
        Assert.Equal(7f, Utils.DistanceFastXY(new Vector2(1, 2), new Vector2(-2, 6)));
        // The second component of the result is Z, not Y.
        Assert.Equal(new Vector2(3, 5), Utils.V3ToV2(new Vector3(3, 4, 5)));
    }

    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(4400, "4,400")]
    [InlineData(1234567, "1,234,567")]
    public void CoinsAreGroupedWithAtLeastTwoDigits(int amount, string shown) => Assert.Equal(shown, Utils.FormatCoins(amount));

    [Fact]
    public void RandomHelpersStayInRangeAndUseBothSigns()
    {
        using var engine = ContentEngine.Create();
        // A fixed seed makes the 200 draws repeatable, so seeing both signs does not depend on
        // luck.
        Skidvane.Platform.Rng.Seed(7);
        var signs = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int n = Utils.nbRandom(5);
            Assert.InRange(n, 0, 4);
            signs.Add(Utils.nbRandomSens());
        }
        Assert.Equal(new[] { -1, 1 }, signs.OrderBy(s => s));
    }
}

public class InterstitialCadenceTests
{
    [Theory]
    [InlineData(2, 0, true, 1, 1)] // due and shown: counter moves on
    [InlineData(2, 0, false, 0, 1)] // due but not ready: counter stays, tried again next time
    [InlineData(2, 1, true, 2, 0)] // not due: counter moves on, no advert asked for
    [InlineData(-1, 5, true, 6, 1)] // -1: every opportunity is due
    [InlineData(0, 0, true, 1, 1)] // 0: due only while the counter is 0, never a division by zero
    [InlineData(0, 3, true, 4, 0)]
    public void AdvertsArePacedByPubHz(int pubHz, int counter, bool advertReady, int counterAfter, int requests)
    {
        using var engine = ContentEngine.Create();
        Config.PubHz = pubHz;
        int asked = 0;
        // The callback reports whether an advert was shown, and the counter is changed through the
        // ref. Counting the calls separates "not due", which asks for nothing, from "due but not
        // ready", which asks once and leaves the counter alone.
        InterstitialCadence.Opportunity(ref counter, () =>
        {
            asked++;
            return advertReady;
        });
        Assert.Equal(counterAfter, counter);
        Assert.Equal(requests, asked);
    }

    [Theory]
    [InlineData(0f, 1f, 100f, 50f, 300f, 120f)]     // an element on the canvas: its own place and size
    [InlineData(0f, 2f, 420f, 240f, 60f, 80f)]      // inside a parent drawn at twice the size
    [InlineData(180f, 1f, 440f, 260f, -30f, -40f)]  // turned half round: the bottom-left corner is now top-right
    public void TheScreenRectangleRunsFromTheBottomLeftCornerToTheTopRightOne(float turn, float parentScale,
        float x, float y, float width, float height)
    {
        _ = ContentEngine.Create();
        Canvas canvas = UiFactory.Canvas("HUD");
        RectTransform element;
        if (parentScale == 1f && turn == 0f)
        {
            element = UiFactory.Element(canvas, "Area");
            element.Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(300f, 120f));
        }
        else
        {
            RectTransform parent = UiFactory.Element(canvas, "Parent");
            parent.Place(Vector2.Zero, new Vector2(400f, 200f), new Vector2(500f, 500f));
            parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
            element = UiFactory.Element(parent, "Area");
            // Under a parent at (400, 200) with scale 2, the corner lands at 400 + 2 × 10 = 420
            // and 200 + 2 × 20 = 240, and the size doubles to 60 by 80.
            element.Place(Vector2.Zero, new Vector2(10f, 20f), new Vector2(30f, 40f));
            if (turn != 0f)
            {
                // Turned about its own centre: at the parent's scale 1 the element spans (410, 220) to (440, 260).
                element.Pivot = new Vector2(0.5f, 0.5f);
                // With the pivot at the centre the position names the centre, so half the size is
                // added: 10 + 15 = 25 and 20 + 20 = 40. After the half turn the original
                // bottom-left corner is at (440, 260), hence the negative width and height.
                element.AnchoredPosition = new Vector2(25f, 40f);
                element.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
            }
        }

        Rect rect = Utils.GetScreenCoordinates(element);

        Assert.Equal(x, rect.X, 2);
        Assert.Equal(y, rect.Y, 2);
        Assert.Equal(width, rect.Width, 2);
        Assert.Equal(height, rect.Height, 2);
    }
}
