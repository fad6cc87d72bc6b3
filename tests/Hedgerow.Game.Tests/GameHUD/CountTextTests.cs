/*
 * Checks that CountText.Get gives the formatted text of a count, returns the same string object
 * when a count from 0 to 4096 is asked for again, and has the smaller counts ready once a larger
 * one was requested.
 */
using Hedgerow.Game.GameHUD;

namespace Hedgerow.Game.Tests.GameHUD;

public sealed class CountTextTests
{
    // Counts seen in turn (a full magazine first, then down, a bigger one, odd values); each must read as formatted.
    [Theory]
    [InlineData(new[] { 30, 29, 10, 0 })]
    [InlineData(new[] { 5, 72, 71, 6, 4 })]
    [InlineData(new[] { 63, 64, 200, 130 })]
    [InlineData(new[] { -3, 4096, 4097, 0 })]
    public void EveryCount_ReadsAsFormatted_AndAKnownOneIsTheSameString(int[] counts)
    {
        var text = new CountText("x{0}");
        foreach (var n in counts)
        {
            var s = text.Get(n);
            Assert.Equal("x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), s);
            // Identity is asked only from 0 to 4096, so -3 and 4097 are checked for their text
            // alone.
            if (n is >= 0 and <= 4096) Assert.Same(s, text.Get(n));
        }
    }

    [Fact]
    public void AFullCount_MakesEverySmallerOneWithIt()
    {
        var text = new CountText("{0}");
        var full = text.Get(40);
        var shown = new string[40];
        // Read after the array and Get(40), so one new string in the loop fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 39; n >= 0; n--) shown[n] = text.Get(n);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal(Enumerable.Range(0, 40).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        Assert.Equal("40", full);
    }
}
