namespace Wobble.PictureGen;

/// <summary>Inside tests of the shapes the pictures are made of (pixels, y down).</summary>
internal static class Shapes
{
    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corners of radius r.</summary>
    public static Func<double, double, bool> RoundRect(double x0, double y0, double x1, double y1, double r) => (x, y) =>
    {
        var cx = Math.Clamp(x, x0 + r, x1 - r);
        var cy = Math.Clamp(y, y0 + r, y1 - r);
        var dx = x - cx;
        var dy = y - cy;
        return x >= x0 && x <= x1 && y >= y0 && y <= y1 && ((dx * dx) + (dy * dy) <= r * r);
    };

    public static Func<double, double, bool> Circle(double cx, double cy, double r) =>
        (x, y) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r;

    /// <summary>A ring between two radii, limited to the angles (degrees, 0 along +x, y down) from a0 to a1.</summary>
    public static Func<double, double, bool> Arc(double cx, double cy, double r0, double r1, double a0, double a1) => (x, y) =>
    {
        var d = Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
        var a = Math.Atan2(y - cy, x - cx) * 180 / Math.PI;
        return d >= r0 && d <= r1 && a >= a0 && a <= a1;
    };

    /// <summary>A polygon by the even-odd rule.</summary>
    public static Func<double, double, bool> Polygon(params (double X, double Y)[] p) => (x, y) =>
    {
        var inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            if ((p[i].Y > y) != (p[j].Y > y) && x < ((p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y)) + p[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    };

    /// <summary>A thick segment from a to b with round ends.</summary>
    public static Func<double, double, bool> Stroke(double ax, double ay, double bx, double by, double halfWidth) => (x, y) =>
    {
        var vx = bx - ax;
        var vy = by - ay;
        var t = Math.Clamp((((x - ax) * vx) + ((y - ay) * vy)) / ((vx * vx) + (vy * vy)), 0, 1);
        var dx = x - (ax + (t * vx));
        var dy = y - (ay + (t * vy));
        return (dx * dx) + (dy * dy) <= halfWidth * halfWidth;
    };

    /// <summary>A five-pointed star about (cx, cy), tip up.</summary>
    public static Func<double, double, bool> Star(double cx, double cy, double outer, double inner)
    {
        var p = new (double, double)[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-90 + (36 * i)) * Math.PI / 180;
            p[i] = (cx + (r * Math.Cos(a)), cy + (r * Math.Sin(a)));
        }

        return Polygon(p);
    }

    public static Func<double, double, bool> Or(params Func<double, double, bool>[] shapes) => (x, y) =>
    {
        foreach (var s in shapes)
        {
            if (s(x, y))
            {
                return true;
            }
        }

        return false;
    };

    public static Func<double, double, bool> Minus(Func<double, double, bool> a, Func<double, double, bool> b) => (x, y) => a(x, y) && !b(x, y);
}
