/*
 * Checks that rich text typed out letter by letter counts visible letters only and stays well
 * formed at each tested cut.
 */
using Hedgerow.Game.LiveEvents;

namespace Hedgerow.Game.Tests.LiveEvents;

public sealed class RichTextTypingTests
{
    private const string Text = "Reach <color=#FFD72D>10</color> levels <b>first</b>!";

    /// <summary>
    /// The 7 cuts between the coloured digits, so the closing tag is supplied; 99 exceeds the 22
    /// visible letters and gives the whole text.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(6, "Reach ")]
    [InlineData(7, "Reach <color=#FFD72D>1</color>")]
    [InlineData(8, "Reach <color=#FFD72D>10</color>")]
    [InlineData(9, "Reach <color=#FFD72D>10</color> ")]
    [InlineData(17, "Reach <color=#FFD72D>10</color> levels <b>f</b>")]
    [InlineData(99, Text)]
    public void TagsAppearWholeAndOpenOnesAreClosed(int letters, string expected) =>
        Assert.Equal(expected, RichTextTyping.Prefix(Text, letters));

    [Fact]
    public void VisibleLettersLeaveTagsOutAndPlainAnglesIn()
    {
        Assert.Equal("Reach 10 levels first!".Length, RichTextTyping.VisibleLength(Text));
        // These angles form no tag, so all nine characters count.
        Assert.Equal(9, RichTextTyping.VisibleLength("a < b > c"));
        Assert.Equal("a < b", RichTextTyping.Prefix("a < b > c", 5));
    }
}
