/*
 * Turns arrays and textures into text lines that go both to the log and into the returned list.
 * Apart from the prefix form, the dump overloads hold no loops: they hand Dump a header, a size, a
 * delegate that fetches one cell and one that formats it. A fetch outside the data gives null,
 * which prints as nothing or a blank, so a size larger than the data only shortens the output.
 * CharsToString and FloatsToString build a string and log nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Writes two-dimensional data to the log for debugging. A flat array is read as rows of
/// <c>width</c> elements; a two-dimensional one is indexed [row, column]. Dumps return the lines
/// they wrote, and never read outside the data.
/// </summary>
public static class PrintData
{
    /// <summary>
    /// The trailing space is part of the numeric format and separates the cells: 1.5 prints as
    /// "1.500 ".
    /// </summary>
    private const string F3 = "{0:0.000 } ";
    private const string F2 = "{0:0.00 } ";

    /// <summary>One line per row: the prefix, then each element followed by the separator.</summary>
    public static List<string> BufTostring(int[]? a, int width, int height, string prefix, char separator)
    {
        var lines = new List<string>();
        for (int r = 0; r < height; r++)
        {
            var sb = new StringBuilder(prefix ?? "");
            for (int c = 0; c < width; c++)
            {
                int i = r * width + c;
                // Ends a row early when the size overstates the data. With 5 elements, width 2 and
                // height 4, row 2 prints one element and row 3, starting at index 6, none.
                if (a == null || i < 0 || i >= a.Length) break;
                sb.Append(a[i].ToString(CultureInfo.InvariantCulture)).Append(separator);
            }
            // A row without elements still prints its prefix; with an empty or null prefix it is
            // left out, so the list can be shorter than height.
            if (sb.Length > 0) Write(lines, sb.ToString());
        }
        return lines;
    }

    public static List<string> BufTostring(int[]? a, int width, int height)
        => Dump("int[] buffer", width, height, (r, c) => Flat(a, width, r, c), Int);
    /// <summary>
    /// Row and column both reach Dump non-null, so it prints just that row and that column. An
    /// index out of range drops only its own line: -1 for row shows the column alone.
    /// </summary>
    public static List<string> BufTostring(int[]? a, int width, int height, int row, int column)
        => Dump("int[] buffer", width, height, (r, c) => Flat(a, width, r, c), Int, row, column);
    /// <summary>
    /// A null array gets size 0 by 0, so the fetch delegate with its a! never runs and only the
    /// header is written.
    /// </summary>
    public static List<string> BufTostring(int[,]? a)
        => Dump("int[,] buffer", a?.GetLength(1) ?? 0, a?.GetLength(0) ?? 0, (r, c) => a![r, c], Int);
    public static List<string> BufTostring(long[]? a, int width, int height)
        => Dump("long [] buffer", width, height, (r, c) => Flat(a, width, r, c), Int);
    public static List<string> BufTostring(long[,]? a)
        => Dump("long [,] buffer", a?.GetLength(1) ?? 0, a?.GetLength(0) ?? 0, (r, c) => a![r, c], Int);
    public static List<string> BufTostring(byte[,]? a)
        => Dump("byte [,] buffer", a?.GetLength(1) ?? 0, a?.GetLength(0) ?? 0, (r, c) => a![r, c], Int);
    public static List<string> BufTostring(float[]? a, int width, int height)
        => Dump("float [] buffer", width, height, (r, c) => Flat(a, width, r, c), v => Fmt(F3, v));
    public static List<string> BufTostring(float[]? a, int width, int height, int row, int column)
        => Dump("float [] buffer", width, height, (r, c) => Flat(a, width, r, c), v => Fmt(F3, v), row, column);
    public static List<string> BufTostring(float[,]? a)
        => Dump("float [,] buffer", a?.GetLength(1) ?? 0, a?.GetLength(0) ?? 0, (r, c) => a![r, c], v => Fmt(F2, v));
    public static List<string> BufTostring(double[]? a, int width, int height)
        => Dump("double [] buffer", width, height, (r, c) => Flat(a, width, r, c), v => Fmt(F3, v));
    public static List<string> BufTostring(Vector2[]? a, int width, int height)
        => Dump("Vector2 [] buffer", width, height, (r, c) => Flat(a, width, r, c),
            v => v is Vector2 p ? "(" + Fmt("{0:0.000}", p.X) + ", " + Fmt("{0:0.000}", p.Y) + ") " : "");

    /// <summary>A texture's pixels row by row, as red, green, blue and alpha bytes.</summary>
    public static List<string> Texture2DToString(Texture? a)
        => Dump("texture plot", a?.Width ?? 0, a?.Height ?? 0, (r, c) => Pixel(a!, r, c), v => v + " ");
    /// <summary>
    /// The number of ints picks the meaning: one is a colour component, two are row and column,
    /// three are component, row and column.
    /// </summary>
    public static List<string> Texture2DToString(Texture? a, int row, int column)
        => Dump("texture plot", a?.Width ?? 0, a?.Height ?? 0, (r, c) => Pixel(a!, r, c), v => v + " ", row, column, "texture");

    /// <summary>One colour component (0 red .. 3 alpha) of every pixel, from 0 to 1.</summary>
    public static List<string> Texture2DToString(Texture? a, int component)
        => Dump("texture component plot", a?.Width ?? 0, a?.Height ?? 0, (r, c) => Component(a!, r, c, component), v => Fmt(F3, v));
    public static List<string> Texture2DToString(Texture? a, int component, int row, int column)
        => Dump("texture component plot", a?.Width ?? 0, a?.Height ?? 0, (r, c) => Component(a!, r, c, component), v => Fmt(F3, v), row, column, "texture");

    /// <summary>
    /// The divider goes between characters only: a and b with divider "," and end ";" give "a,b;".
    /// Null or empty chars give just endChar.
    /// </summary>
    public static string CharsToString(char[]? chars, char[]? divider, char endChar)
    {
        var sb = new StringBuilder();
        if (chars != null)
            for (int i = 0; i < chars.Length; i++)
            {
                sb.Append(chars[i]);
                if (i < chars.Length - 1 && divider != null) sb.Append(divider);
            }
        return sb.Append(endChar).ToString();
    }

    public static string FloatsToString(float[]? floats, char[]? divider, char endChar)
    {
        var sb = new StringBuilder();
        if (floats != null)
            for (int i = 0; i < floats.Length; i++)
            {
                sb.Append(floats[i].ToString("f", CultureInfo.InvariantCulture));
                if (i < floats.Length - 1 && divider != null) sb.Append(divider);
            }
        return sb.Append(endChar).ToString();
    }

    /// <summary>
    /// With width 4, row 2, column 1 is index 9. The null for a missing array or element lets Dump
    /// carry on with the next cell.
    /// </summary>
    private static object? Flat<T>(T[]? a, int width, int r, int c)
    {
        int i = r * width + c;
        return a != null && i >= 0 && i < a.Length ? a[i] : null;
    }

    /// <summary>
    /// Four bytes per pixel: with width 4, row 1, column 2 starts at byte (4 + 2) * 4 = 24. The
    /// last of the four is checked, so a pixel cut off by the end of the data gives null. Dump
    /// passes rows and columns from 0 up, so the lower end needs no test.
    /// </summary>
    private static object? Pixel(Texture t, int r, int c)
    {
        int i = (r * t.Width + c) * 4;
        return i + 3 < t.Pixels.Length ? $"({t.Pixels[i]},{t.Pixels[i + 1]},{t.Pixels[i + 2]},{t.Pixels[i + 3]})" : null;
    }

    /// <summary>
    /// Clamping keeps the read inside the pixel: component 7 reads alpha. Byte 51 becomes 0.2.
    /// </summary>
    private static object? Component(Texture t, int r, int c, int component)
    {
        int i = (r * t.Width + c) * 4 + Math.Clamp(component, 0, 3);
        return i < t.Pixels.Length ? t.Pixels[i] / 255f : null;
    }

    private static string Int(object? v) => v == null ? "" : Convert.ToString(v, CultureInfo.InvariantCulture) + " ";
    private static string Fmt(string format, object? v) => v == null ? "" : string.Format(CultureInfo.InvariantCulture, format, v);

    /// <summary>
    /// Without row and column it writes one line per row, blank where a row has no data; with
    /// either, it writes only what was asked for, a column being gathered on a single line.
    /// </summary>
    private static List<string> Dump(string header, int width, int height, Func<int, int, object?> at, Func<object?, string> fmt,
        int? row = null, int? column = null, string what = "buffer")
    {
        var lines = new List<string>();
        Write(lines, header);
        string Row(int r)
        {
            var sb = new StringBuilder();
            for (int c = 0; c < width; c++) sb.Append(fmt(at(r, c)));
            return sb.ToString();
        }
        if (row == null && column == null)
        {
            for (int r = 0; r < height; r++) Write(lines, Row(r));
            return lines;
        }
        if (row is int rr && rr >= 0 && rr < height) Write(lines, what + " row: " + rr + " " + Row(rr));
        if (column is int cc && cc >= 0 && cc < width)
        {
            var sb = new StringBuilder(what + " column: " + cc + " ");
            for (int r = 0; r < height; r++) sb.Append(fmt(at(r, cc)));
            Write(lines, sb.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Lines must go through here to keep the log and the returned list the same.
    /// </summary>
    private static void Write(List<string> lines, string line)
    {
        lines.Add(line);
        Log.Info(line);
    }
}
