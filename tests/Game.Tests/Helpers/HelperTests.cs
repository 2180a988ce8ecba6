/*
 * Checks the small extension methods for numbers, lists and colours, mostly at their edges:
 * swapped bounds, empty ranges, a predicate that refuses everything. The random helpers draw from
 * the shared Rand, so each test that uses them seeds it first to be repeatable.
 */
using Engine;

namespace Game.Tests.Helpers;

public class HelperTests
{
    /// <summary>
    /// The smaller edge is the lower bound whichever comes first: with edges 3 and 1 the value 5
    /// becomes 3 and 0 becomes 1. Equal edges leave a single possible result.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 1f, 3f)]
    [InlineData(0f, 3f, 1f, 1f)]
    [InlineData(2f, 1f, 3f, 2f)]
    [InlineData(7f, 1f, 3f, 3f)]
    [InlineData(2f, 2f, 2f, 2f)]
    public void ClampAcceptsEdgesInEitherOrder(float value, float edge1, float edge2, float expected) =>
        Assert.Equal(expected, value.Clamp(edge1, edge2));

    [Fact]
    public void RejectingPredicateStillYieldsAnElementAfter101Draws()
    {
        Rand.Seed(7);
        var list = new List<int> { 1, 2, 3 };
        var calls = 0;
        var pick = list.GetRandomElement(_ =>
        {
            calls++;
            return false;
        });
        // The search gives up after 100 refusals and returns an element regardless, so a caller
        // cannot take it for granted that the result satisfies the predicate.
        Assert.Equal(100, calls);
        Assert.Contains(pick, list);
    }

    [Fact]
    public void RandomElementWithinBoundsAndAcceptedByPredicate()
    {
        Rand.Seed(3);
        var list = Enumerable.Range(0, 10).ToList();
        for (var i = 0; i < 50; i++)
        {
            // The upper bound is exclusive: bounds 2 and 5 yield 2, 3 or 4, and InRange includes
            // both its ends.
            Assert.InRange(list.GetRandomElement(2, 5), 2, 4);
            Assert.Equal(0, list.GetRandomElement(x => x % 2 == 0) % 2);
        }
    }

    [Fact]
    public void ShuffleKeepsElementsAndIsSeeded()
    {
        Rand.Seed(11);
        var a = Enumerable.Range(0, 20).ToList();
        a.Shuffle();
        // Seeding again with the same number replays the same draws, so the second list must end
        // up in the same order as the first.
        Rand.Seed(11);
        var b = Enumerable.Range(0, 20).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        // Sorting brings back the original sequence, so nothing was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        var one = new List<int> { 9 };
        one.Shuffle();
        Assert.Equal([9], one);
    }

    /// <summary>
    /// The end is exclusive: 2 to 5 gives three elements, not five. A start at or beyond the end
    /// gives an empty list and does not throw.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { 2, 3, 4 })]
    [InlineData(0, 2, new[] { 0, 1 })]
    [InlineData(5, 5, new int[0])]
    [InlineData(6, 5, new int[0])]
    public void SubsetTreatsThirdArgumentAsEndIndex(int start, int end, int[] expected) =>
        Assert.Equal(expected, Enumerable.Range(0, 8).ToList().Subset(start, end));

    [Fact]
    public void IndexOfMatchesIdentityNotEquality()
    {
        // Building the strings at run time gives two separate objects with equal text; two equal
        // literals would be one and the same object.
        var a = new string('x', 3);
        var b = new string('x', 3);
        var list = new List<string> { a };
        // It has to be called through its class, because list.IndexOf(a) would pick the list's own
        // method, which compares by equality.
        Assert.Equal(0, ListExtensions.IndexOf(list, a));
        Assert.Equal(-1, ListExtensions.IndexOf(list, b));

        // Identity means nothing for value types (each argument is boxed afresh and never matches), so the search
        // takes lists of references only.
        var element = typeof(ListExtensions).GetMethod(nameof(ListExtensions.IndexOf))!.GetGenericArguments()[0];
        Assert.True(element.GenericParameterAttributes.HasFlag(System.Reflection.GenericParameterAttributes.ReferenceTypeConstraint));
    }

    [Fact]
    public void AlphaKeepsRgb() =>
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f, 1f).Alpha(0.5f));
}
