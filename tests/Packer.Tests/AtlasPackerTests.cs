/*
 * Packs seeded random sizes into pages of at most 1024 with padding 2, then checks each box
 * against its page and against the other boxes. A fixed seed makes a failure repeatable.
 */
namespace MergeDefense.Packer.Tests;

public sealed class AtlasPackerTests
{
    [Theory]
    [InlineData(1, 40, 200)]
    [InlineData(2, 300, 64)]
    [InlineData(3, 12, 900)]
    public void PlacesNeverOverlapAndKeepThePaddingInsideThePage(int seed, int count, int maxSide)
    {
        var rng = new Random(seed);
        // The upper bound is exclusive, so the largest side is 899, which fits a page with its
        // padding.
        var sizes = Enumerable.Range(0, count).Select(_ => (rng.Next(1, maxSide), rng.Next(1, maxSide))).ToList();
        var layout = AtlasPacker.Pack(sizes, 1024, 2);

        var boxes = sizes.Select((s, i) => (layout.Places[i].Page, layout.Places[i].X, layout.Places[i].Y, s.Item1, s.Item2)).ToList();
        foreach (var (page, x, y, w, h) in boxes)
        {
            var (pw, ph) = layout.Pages[page];
            Assert.True(x >= 2 && y >= 2 && x + w + 2 <= pw && y + h + 2 <= ph && pw <= 1024 && ph <= 1024);
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                // Boxes on one page need two free pixels on either axis: one at x 2 with width 10
                // allows the next at 14.
                bool apart = a.Page != b.Page || a.X + a.Item4 + 2 <= b.X || b.X + b.Item4 + 2 <= a.X || a.Y + a.Item5 + 2 <= b.Y || b.Y + b.Item5 + 2 <= a.Y;
                Assert.True(apart, "sprites " + i + " and " + j + " touch");
            }
        }
    }
}
