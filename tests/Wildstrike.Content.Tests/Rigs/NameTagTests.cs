/*
 * Checks NameTag.Arrange, which takes the wanted rectangles and returns the placed ones in the
 * same order, clearing overlaps by moving tags upwards, towards smaller y.
 */
using Wildstrike.Content.Rigs;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Tests.Rigs;

public sealed class NameTagTests
{
    /// <summary>
    /// Takes the centre of the tag, while Rect holds its top left corner.
    /// </summary>
    static Rect Tag(float x, float y, float width = 80) => new(x - width / 2, y - NameTag.TagHeight / 2, width, NameTag.TagHeight);

    /// <summary>
    /// The comparisons are strict, so tags whose edges only meet do not count as touching.
    /// </summary>
    static bool Touch(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void TagsApart_StayWhereTheyWant()
    {
        var wanted = new[] { Tag(100, 100), Tag(300, 100), Tag(100, 100 + NameTag.TagHeight + NameTag.Gap) };
        Assert.Equal(wanted, NameTag.Arrange(wanted));
    }

    [Fact]
    public void OverlappingTags_TheLowerStays_TheHigherMovesUpAboveIt_WithAGap()
    {
        var low = Tag(200, 300);
        var high = Tag(230, 290);
        var placed = NameTag.Arrange([high, low]);
        Assert.Equal(low, placed[1]);
        Assert.Equal(high.X, placed[0].X);
        Assert.Equal(low.Y - NameTag.Gap - NameTag.TagHeight, placed[0].Y, 3);
    }

    [Fact]
    public void ACrowd_EndsWithNoTwoTouching_AndEmptyTagsLeftOut()
    {
        // A row of tags bunched over one another, as a dense gallery row gives, and one off-screen (empty).
        var wanted = new List<Rect>();
        // At 90 wide and 30 apart, each tag overlaps the next two sideways and only meets the edge
        // of the third, so one move can cause another overlap.
        for (int i = 0; i < 8; i++)
            wanted.Add(Tag(300 + i * 30, 400 - i * 4, 90));
        wanted.Add(default);
        var placed = NameTag.Arrange(wanted);
        for (int i = 0; i < 8; i++)
            for (int j = i + 1; j < 8; j++)
                Assert.False(Touch(placed[i], placed[j]), $"{i} and {j} touch");
        Assert.Equal(default, placed[8]);
        // Nobody moved sideways or down.
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(placed[i].X == wanted[i].X && placed[i].Y <= wanted[i].Y));
    }
}
