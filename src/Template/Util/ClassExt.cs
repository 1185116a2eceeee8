/*
 * Builds plain-text tables by padding values to a field width, and offers an element-wise product
 * for float rows. SetRow fills cells of a string grid and TableToString prints the grid through
 * the same padding that the ToString overloads use. Numbers are formatted with the invariant
 * culture, so the output does not vary with the device's language.
 */
using System.Globalization;
using System.Text;

namespace Vornel;

public enum FieldAllign { Left, Right, Center }

/// <summary>Fixed-width text fields for the statistics tables.</summary>
public static class ClassExt
{
    /// <summary>
    /// The width goes into a composite format item: 3.14159 with "F2" and 8 gives four spaces and
    /// "3.14". A negative width aligns left, and longer text is kept whole, which pushes later
    /// columns along.
    /// </summary>
    public static string ToString(float f, string format, int field)
        => string.Format(CultureInfo.InvariantCulture, "{0," + field + ":" + format + "}", f);

    public static string ToString(string s, int field)
        => string.Format(CultureInfo.InvariantCulture, "{0," + field + "}", s ?? "");

    /// <summary>
    /// Left and Center fill with asterisks, while Right goes through the composite format and fills
    /// with spaces. Text that already fills the field comes back uncut.
    /// </summary>
    public static string ToString(string s, int field, FieldAllign allign)
    {
        s ??= "";
        if (s.Length < field && allign == FieldAllign.Left) return s.PadRight(field, '*');
        if (s.Length < field && allign == FieldAllign.Center)
        {
            // An odd remainder goes to the right: "abc" in 8 has pad 5 and left 2, giving
            // "**abc***".
            int pad = field - s.Length, left = pad / 2;
            return new string('*', left) + s + new string('*', pad - left);
        }
        return ToString(s, field);
    }

    public static string ToStrings(IEnumerable<string>? texts, int field, FieldAllign allign = FieldAllign.Right)
    {
        var sb = new StringBuilder();
        if (texts != null) foreach (var t in texts) sb.Append(ToString(t, field, allign)).Append(' ');
        return sb.ToString();
    }

    public static string ToStrings(IEnumerable<float>? values, string format, int field)
    {
        var sb = new StringBuilder();
        if (values != null) foreach (var v in values) sb.Append(ToString(v, format, field)).Append(' ');
        return sb.ToString();
    }

    /// <summary>Element-by-element product; null when the lengths differ.</summary>
    public static float[]? Mul(float[]? a, float[]? b)
    {
        if (a == null || b == null || a.Length != b.Length) return null;
        var r = new float[a.Length];
        for (int i = 0; i < a.Length; i++) r[i] = a[i] * b[i];
        return r;
    }

    /// <summary>Writes a row's texts into the table from a column on; cells outside the table are skipped.</summary>
    public static void SetRow<T>(string[,] table, IReadOnlyList<T>? row, int beginColumn, int rowNumber)
    {
        if (table == null || row == null || rowNumber < 0 || rowNumber >= table.GetLength(0)) return;
        for (int i = 0; i < row.Count; i++)
        {
            int c = beginColumn + i;
            // Skips single cells instead of stopping, so with beginColumn -1 the first item is
            // dropped and the second lands in column 0.
            if (c < 0 || c >= table.GetLength(1)) continue;
            table[rowNumber, c] = Convert.ToString(row[i], CultureInfo.InvariantCulture) ?? "";
        }
    }

    /// <summary>The table as text: one line per row, cells in fixed-width fields.</summary>
    public static string TableToString(string[,] table, int field)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < table.GetLength(0); r++)
        {
            // Cells of a new string array are null until set; they print as blanks and keep the
            // columns aligned.
            for (int c = 0; c < table.GetLength(1); c++) sb.Append(ToString(table[r, c] ?? "", field)).Append(' ');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
