namespace Parkside.Desktop;

/// <summary>Ear clipping for simple polygons, convex or not, given as x1 y1 x2 y2 …</summary>
public static class Triangulator
{
    /// <summary>Vertex indices, three per triangle; empty for fewer than three points or a degenerate outline.</summary>
    public static int[] Triangulate(ReadOnlySpan<float> xy)
    {
        var n = xy.Length / 2;
        if (n < 3)
        {
            return [];
        }
        var remaining = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            remaining.Add(i);
        }
        // Work in one winding so that "convex corner" has one sign.
        if (SignedArea(xy) < 0)
        {
            remaining.Reverse();
        }
        var result = new List<int>((n - 2) * 3);
        var guard = 0;
        var at = 0;
        while (remaining.Count > 3 && guard < remaining.Count)
        {
            var count = remaining.Count;
            var a = remaining[(at + count - 1) % count];
            var b = remaining[at % count];
            var c = remaining[(at + 1) % count];
            if (IsEar(xy, remaining, a, b, c))
            {
                result.Add(a);
                result.Add(b);
                result.Add(c);
                remaining.RemoveAt(at % count);
                guard = 0;
            }
            else
            {
                at = (at + 1) % count;
                guard++;
            }
        }
        if (remaining.Count == 3)
        {
            result.AddRange(remaining);
        }
        else
        {
            // A self-crossing outline has no ear left: fill what is left as a fan rather than drop it.
            for (var i = 1; i + 1 < remaining.Count; i++)
            {
                result.Add(remaining[0]);
                result.Add(remaining[i]);
                result.Add(remaining[i + 1]);
            }
        }
        return [.. result];
    }

    private static float SignedArea(ReadOnlySpan<float> xy)
    {
        var n = xy.Length / 2;
        var sum = 0f;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            sum += (xy[2 * j] * xy[2 * i + 1]) - (xy[2 * i] * xy[2 * j + 1]);
        }
        return sum / 2f;
    }

    private static float Cross(ReadOnlySpan<float> xy, int a, int b, int c) =>
        ((xy[2 * b] - xy[2 * a]) * (xy[2 * c + 1] - xy[2 * a + 1])) - ((xy[2 * b + 1] - xy[2 * a + 1]) * (xy[2 * c] - xy[2 * a]));

    private static bool IsEar(ReadOnlySpan<float> xy, List<int> remaining, int a, int b, int c)
    {
        if (Cross(xy, a, b, c) <= 0)
        {
            return false;
        }
        foreach (var p in remaining)
        {
            if (p != a && p != b && p != c && Inside(xy, p, a, b, c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Inside(ReadOnlySpan<float> xy, int p, int a, int b, int c) =>
        Cross(xy, a, b, p) >= 0 && Cross(xy, b, c, p) >= 0 && Cross(xy, c, a, p) >= 0
        && !(SamePoint(xy, p, a) || SamePoint(xy, p, b) || SamePoint(xy, p, c));

    private static bool SamePoint(ReadOnlySpan<float> xy, int p, int q) => xy[2 * p] == xy[2 * q] && xy[2 * p + 1] == xy[2 * q + 1];
}
