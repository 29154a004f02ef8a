namespace MergeDefense.Packer;

/// <summary>
/// Places rectangles on atlas pages with a skyline (bottom-left) packer: each rectangle goes where its top edge ends
/// lowest, then leftmost. The order of the input decides the result, so callers sort it first.
/// </summary>
public static class AtlasPacker
{
    /// <summary>The largest page side.</summary>
    public const int MaxPage = 2048;

    /// <summary>Transparent pixels kept around every sprite.</summary>
    public const int Padding = 2;

    /// <summary>Places sizes (index order kept in the result) on pages at most <paramref name="max"/> square; picks the page width giving the fewest pages, then the least area.</summary>
    public static Layout Pack(IReadOnlyList<(int W, int H)> sizes, int max = MaxPage, int pad = Padding)
    {
        Layout? best = null;
        int widest = sizes.Count == 0 ? 1 : sizes.Max(s => s.W) + (2 * pad);
        for (int w = 64; w <= max; w *= 2)
        {
            if (w < widest)
            {
                continue;
            }

            var layout = PackWidth(sizes, w, max, pad);
            if (best == null || layout.Pages.Count < best.Pages.Count || (layout.Pages.Count == best.Pages.Count && layout.Area < best.Area))
            {
                best = layout;
            }
        }

        return best ?? throw new ArgumentException("a sprite is wider than a page");
    }

    private static Layout PackWidth(IReadOnlyList<(int W, int H)> sizes, int width, int max, int pad)
    {
        var places = new (int Page, int X, int Y)[sizes.Count];
        var pages = new List<(int W, int H)>();
        var skyline = NewSkyline(width, pad);
        int used = 0;
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = (sizes[i].W + pad, sizes[i].H + pad);
            if (!TryPlace(skyline, w, h, width, max, out int x, out int y))
            {
                pages.Add((width, RoundUp(used)));
                skyline = NewSkyline(width, pad);
                used = 0;
                if (!TryPlace(skyline, w, h, width, max, out x, out y))
                {
                    throw new ArgumentException("a sprite is taller than a page");
                }
            }

            places[i] = (pages.Count, x, y);
            used = Math.Max(used, y + h);
        }

        pages.Add((width, RoundUp(used)));
        return new Layout(places, pages);
    }

    private static int RoundUp(int v) => Math.Max(4, (v + 3) / 4 * 4);

    private static List<Segment> NewSkyline(int width, int pad) => [new Segment(pad, pad, width - pad)];

    private static bool TryPlace(List<Segment> sky, int w, int h, int width, int max, out int px, out int py)
    {
        int bestIndex = -1, bestTop = int.MaxValue, bestX = 0, bestY = 0;
        for (int i = 0; i < sky.Count; i++)
        {
            int x = sky[i].X;
            if (x + w > width)
            {
                break;
            }

            int y = 0, span = 0;
            for (int j = i; j < sky.Count && span < w; j++)
            {
                y = Math.Max(y, sky[j].Y);
                span = sky[j].X + sky[j].W - x;
            }

            if (span < w || y + h > max)
            {
                continue;
            }

            if (y + h < bestTop)
            {
                (bestIndex, bestTop, bestX, bestY) = (i, y + h, x, y);
            }
        }

        (px, py) = (bestX, bestY);
        if (bestIndex < 0)
        {
            return false;
        }

        // raise the skyline over [x, x + w)
        int end = bestX + w;
        var next = new List<Segment>();
        foreach (var s in sky)
        {
            int sEnd = s.X + s.W;
            if (sEnd <= bestX || s.X >= end)
            {
                next.Add(s);
                continue;
            }

            if (s.X < bestX)
            {
                next.Add(s with { W = bestX - s.X });
            }

            if (s.X <= bestX && sEnd >= bestX)
            {
                next.Add(new Segment(bestX, bestTop, w));
            }

            if (sEnd > end)
            {
                next.Add(new Segment(end, s.Y, sEnd - end));
            }
        }

        sky.Clear();
        foreach (var s in next)
        {
            if (sky.Count > 0 && sky[^1].Y == s.Y)
            {
                sky[^1] = sky[^1] with { W = sky[^1].W + s.W };
            }
            else
            {
                sky.Add(s);
            }
        }

        return true;
    }

    /// <summary>Where each input rectangle went (page index and top-left pixel), and each page's size.</summary>
    public sealed record Layout((int Page, int X, int Y)[] Places, List<(int W, int H)> Pages)
    {
        /// <summary>The summed area of the pages.</summary>
        public long Area => Pages.Sum(p => (long)p.W * p.H);
    }

    private readonly record struct Segment(int X, int Y, int W);
}
